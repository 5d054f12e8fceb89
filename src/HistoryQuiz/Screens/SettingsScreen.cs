using System.Globalization;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Screens;

/// <summary>
/// The settings screen: every preference in one place, each row saying its state in words. The
/// values live in the preference store, so they outlast the session and a reset of progress; the
/// window and the sound follow the store's change event, not this screen.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const string SceneName = "Settings";
    public const int VolumeStep = 10;

#pragma warning disable IDE1006 // field names are bound by name from the scene file
    public GameObject? volumeValue;
    public GameObject? muteValue;
    public GameObject? studyPaceValue;
    public GameObject? fullscreenValue;
    public GameObject? bannerValue;
    public GameObject? motionValue;
    public GameObject? textSizeValue;
    public GameObject? goalValue;
    public GameObject? practiceSizeValue;

    /// <summary>Hidden when the game runs offline, as there is no banner to show.</summary>
    public GameObject? bannerRow;

    /// <summary>The line under the rows that says what the focused or pointed-at row does.</summary>
    public GameObject? help;

    /// <summary>The rows that stack (a grid in a landscape window), so a hidden one leaves no hole.</summary>
    public GameObject? rowsBox;

    /// <summary>What stands under the rows in a portrait window (the help line, the way back), moved up with them.</summary>
    public GameObject[] belowRows = [];
#pragma warning restore IDE1006

    /// <summary>What each row does, by the name of the row in the scene.</summary>
    public static readonly IReadOnlyDictionary<string, string> RowHelp = new Dictionary<string, string>
    {
        ["VolumeRow"] = "Volume: how loud the game's sounds are; − and + change it in steps of 10%.",
        ["MuteButton"] = "Sound: turns every sound off or on; M does the same on any screen.",
        ["StudyPaceButton"] = StudyPaceHelp,
        ["FullscreenButton"] = "Full screen: the game fills the whole screen; F11 switches it on any screen.",
        ["BannerButton"] = "Advert banner: shows or hides the advert strip while you play.",
        ["MotionButton"] = "Reduce motion: screens and buttons change at once, with no fading, sliding or popping.",
        ["TextSizeButton"] = "Text size: makes the game's text 100%, 125% or 150% of its usual size.",
        ["GoalButton"] = "Daily goal: how many answers a day keep your day streak going; 5, 10, 20 or off.",
        ["PracticeSizeButton"] = "Practice session: how many due questions one practice asks; 5, 10 or 20.",
        ["BackButton"] = "Back to the menu. Every change here is saved at once.",
    };

    public const string StudyPaceHelp = "Study pace: after each answer the quiz waits, showing the right answer, until you go on.";

    /// <summary>Shown while no row is focused or pointed at.</summary>
    public const string NoRowHelp = "Tab or the arrows pick a setting, Enter changes it; a click does both.";

    // Where a row's own explanation goes in a landscape window: beside the volume's name and
    // buttons, which stay at the left so the arrows go straight up to them; under a toggle's name and state.
    private const float ExplanationBeside = 520;
    private const float ExplanationTop = 58;

    private readonly List<(GameObject Row, string Text)> rows = [];
    private readonly List<GameObject> explanations = [];
    private readonly TextSizeGroup explanationSize = new("SettingsScreen.Explanations");
    private bool pointerLast;

    private Preferences Preferences => Game.Services.Preferences;

    protected internal override void OnEnable()
    {
        Game.Services.Preferences.Changed += OnChanged;
        Game.Focus.Moved += OnFocusMoved;
        Game.PointerMoved += OnPointerMoved;
        Game.ShapeChanged += OnShapeChanged;
    }

    protected internal override void OnDisable()
    {
        Game.Services.Preferences.Changed -= OnChanged;
        Game.Focus.Moved -= OnFocusMoved;
        Game.PointerMoved -= OnPointerMoved;
        Game.ShapeChanged -= OnShapeChanged;
    }

    protected internal override void Start()
    {
        bannerRow?.SetActive(!Game.Services.Settings.Offline);
        FollowRows();
        rows.Clear();
        explanations.Clear();
        foreach (var (name, text) in RowHelp)
        {
            if (Owner.SelfAndDescendants().FirstOrDefault(o => o.Name == name) is { } row)
            {
                rows.Add((row, text));
                if (name != "BackButton")
                {
                    explanations.Add(Explain(row, text));
                }
            }
        }

        Refresh();
        OnShapeChanged();
    }

    /// <summary>The name of the line on a row that says what it does, in a landscape window.</summary>
    public static string ExplanationName(string row) => row + ".Explanation";

    /// <summary>A row's help without the row's name in front, as it stands on the row under that name.</summary>
    internal static string WithoutName(string text)
    {
        var colon = text.IndexOf(": ", StringComparison.Ordinal);
        if (colon < 0)
        {
            return text;
        }

        var rest = text[(colon + 2)..];
        return rest.Length == 0 ? rest : char.ToUpperInvariant(rest[0]) + rest[1..];
    }

    private GameObject Explain(GameObject row, string text)
    {
        // Read at the size of running text and all at one size, so the wide rows are filled
        // evenly rather than each shrinking its own line to a different size.
        var line = Ui.Text(ExplanationName(row.Name), default, WithoutName(text), TextRole.Body, Theme.Sand, wrap: true);
        line.Label!.SizeGroup = explanationSize;
        if (row.Button is null)
        {
            line.WideRect = new RectF(ExplanationBeside, 4, (row.WideRect?.W ?? 0) - ExplanationBeside - 20, 56);
        }
        else
        {
            line.WideRect = new RectF(20, ExplanationTop, (row.WideRect?.W ?? 0) - 40, (row.WideRect?.H ?? 0) - ExplanationTop - 8);
            line.Label!.VAlign = TextVAlign.Top;
        }

        row.AddChild(line);
        return line;
    }

    private void OnShapeChanged()
    {
        foreach (var line in explanations)
        {
            line.SetActive(Game.Wide);
        }

        ShowHelp();
    }

    /// <summary>
    /// In a portrait window the help line and the way back sit under the last shown row, so a
    /// row hidden offline takes its room with it rather than leaving a gap above them.
    /// </summary>
    private void FollowRows()
    {
        if (rowsBox?.PortraitLayout is not { Kind: LayoutKind.Vertical } stack || belowRows.Length == 0)
        {
            return;
        }

        var shown = rowsBox.Children.Where(r => r.ActiveSelf).ToList();
        var height = shown.Sum(r => r.PortraitRect.H) + (stack.Spacing * Math.Max(0, shown.Count - 1)) + (2 * stack.Padding);
        var box = rowsBox.PortraitRect;
        var up = box.H - height;
        rowsBox.SetRects(box with { H = height }, rowsBox.WideRect);
        foreach (var below in belowRows)
        {
            below.SetRects(below.PortraitRect with { Y = below.PortraitRect.Y - up }, below.WideRect);
        }
    }

    public void volumeDown()
    {
        FocusOn("VolumeDown");
        Preferences.Volume = Math.Max(0, Preferences.Volume - VolumeStep);
    }

    public void volumeUp()
    {
        FocusOn("VolumeUp");
        Preferences.Volume = Math.Min(100, Preferences.Volume + VolumeStep);
    }

    public void toggleMute()
    {
        FocusOn("MuteButton");
        Preferences.Muted = !Preferences.Muted;
    }

    public void toggleStudyPace()
    {
        FocusOn("StudyPaceButton");
        Preferences.StudyPace = !Preferences.StudyPace;
    }

    public void toggleFullscreen()
    {
        FocusOn("FullscreenButton");
        Preferences.Fullscreen = !Preferences.Fullscreen;
    }

    public void toggleBanner()
    {
        FocusOn("BannerButton");
        Preferences.ShowBanner = !Preferences.ShowBanner;
    }

    public void toggleReduceMotion()
    {
        FocusOn("MotionButton");
        Preferences.ReduceMotion = !Preferences.ReduceMotion;
    }

    /// <summary>100, 125, 150, then back to 100.</summary>
    public void nextTextSize()
    {
        FocusOn("TextSizeButton");
        var sizes = Preferences.TextSizes;
        var at = sizes.ToList().IndexOf(Preferences.TextSize);
        Preferences.TextSize = sizes[(at + 1) % sizes.Count];
    }

    /// <summary>5, 10, 20, off, then back to 5.</summary>
    public void nextDailyGoal()
    {
        FocusOn("GoalButton");
        var goals = Preferences.DailyGoals;
        Preferences.DailyGoal = goals[(goals.ToList().IndexOf(Preferences.DailyGoal) + 1) % goals.Count];
    }

    /// <summary>5, 10, 20, then back to 5.</summary>
    public void nextPracticeSize()
    {
        FocusOn("PracticeSizeButton");
        var sizes = Preferences.PracticeSizes;
        Preferences.PracticeSize = sizes[(sizes.ToList().IndexOf(Preferences.PracticeSize) + 1) % sizes.Count];
    }

    /// <summary>
    /// A row changed by a click takes the keyboard focus, even where none was shown, so its help
    /// stays under the rows and Tab goes on from it.
    /// </summary>
    private void FocusOn(string button)
    {
        if (Owner.SelfAndDescendants().FirstOrDefault(o => o.Name == button) is { } found)
        {
            Game.Focus.Set(found);
        }
    }

    private void OnChanged(string key) => Refresh();

    private void Refresh()
    {
        var p = Preferences;
        Show(volumeValue, p.Volume.ToString(CultureInfo.InvariantCulture) + "%");
        Show(muteValue, p.Muted ? "Muted" : "On");
        Show(studyPaceValue, OnOff(p.StudyPace));
        Show(fullscreenValue, OnOff(p.Fullscreen));
        Show(bannerValue, p.ShowBanner ? "Shown" : "Hidden");
        Show(motionValue, OnOff(p.ReduceMotion));
        Show(textSizeValue, p.TextSize.ToString(CultureInfo.InvariantCulture) + "%");
        Show(goalValue, p.DailyGoal == 0 ? "Off" : p.DailyGoal.ToString(CultureInfo.InvariantCulture) + " a day");
        Show(practiceSizeValue, p.PracticeSize.ToString(CultureInfo.InvariantCulture) + " cards");
    }

    private void OnFocusMoved()
    {
        pointerLast = false;
        ShowHelp();
    }

    private void OnPointerMoved()
    {
        pointerLast = true;
        ShowHelp();
    }

    /// <summary>
    /// The row under a pointer that has just moved; else the row holding the focus. Whichever the
    /// player used last wins, so Tab still explains its row while the mouse rests on another.
    /// </summary>
    private void ShowHelp()
    {
        var row = (pointerLast ? PointedRow() : null) ?? FocusedRow();

        // A row that says what it does on itself needs no line at the foot saying it again.
        var text = row is { } r && !(Game.Wide && r.Row.Children.Any(c => c.Name == ExplanationName(r.Row.Name))) ? r.Text : NoRowHelp;
        Show(help, text);
    }

    private (GameObject Row, string Text)? PointedRow()
    {
        if (Game.Pointer is not { } at || Game.TopModal is not null)
        {
            return null;
        }

        var found = rows.FindIndex(r => r.Row.ActiveInHierarchy && r.Row.WorldRect.Contains(at.X, at.Y));
        return found < 0 ? null : rows[found];
    }

    private (GameObject Row, string Text)? FocusedRow()
    {
        for (var o = Game.Focus.Current; o is not null; o = o.Parent)
        {
            foreach (var entry in rows)
            {
                if (ReferenceEquals(entry.Row, o))
                {
                    return entry;
                }
            }
        }

        return null;
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    private static void Show(GameObject? element, string text)
    {
        if (element?.Label is { } label)
        {
            label.Text = text;
        }
    }
}
