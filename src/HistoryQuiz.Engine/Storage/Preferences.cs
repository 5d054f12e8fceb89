namespace HistoryQuiz.Platform.Storage;

/// <summary>
/// The player's preferences, in a store of their own so that erasing progress never touches them.
/// Values are read once and kept: the player changes them from one place, and a second game on
/// the same folder picks them up at its next start.
/// </summary>
public sealed class Preferences
{
    public const string StudyPaceKey = "studyPace";
    public const string VolumeKey = "volume";
    public const string MutedKey = "muted";
    public const string FullscreenKey = "fullscreen";
    public const string ShowBannerKey = "showBanner";
    public const string ReduceMotionKey = "reduceMotion";
    public const string TextSizeKey = "textSize";
    public const string SignedOutKey = "signedOut";
    public const string DailyGoalKey = "dailyGoal";
    public const string PracticeSizeKey = "practiceSize";

    public const int DefaultVolume = 80;
    public const int DefaultTextSize = 100;

    public const int DefaultDailyGoal = 10;
    public const int DefaultPracticeSize = 10;

    public static readonly IReadOnlyList<int> TextSizes = [100, 125, 150];

    /// <summary>Answers a day the goal asks for; 0 turns the goal off.</summary>
    public static readonly IReadOnlyList<int> DailyGoals = [5, 10, 20, 0];

    public static readonly IReadOnlyList<int> PracticeSizes = [5, 10, 20];

    private readonly ISettingsStore store;
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public Preferences(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.store = store;
    }

    /// <summary>Raised after a preference changes, with its key.</summary>
    public event Action<string>? Changed;

    /// <summary>After each answer, a panel with the right answer and its explanation waits for the player.</summary>
    public bool StudyPace
    {
        get => Read(StudyPaceKey, 0) == 1;
        set => Write(StudyPaceKey, value ? 1 : 0);
    }

    /// <summary>True once the player has said how to play (Quick or Study), here or by turning study pace on or off.</summary>
    public bool PaceChosen => store.HasKey(StudyPaceKey);

    /// <summary>Answers a day towards the goal: 5, 10 or 20, or 0 for off; anything else stored reads as 10.</summary>
    public int DailyGoal
    {
        get => Read(DailyGoalKey, DefaultDailyGoal) is var v && DailyGoals.Contains(v) ? v : DefaultDailyGoal;
        set => Write(DailyGoalKey, DailyGoals.Contains(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The daily goal is 5, 10, 20 or 0 (off)."));
    }

    /// <summary>How many due cards one practice session takes: 5, 10 or 20.</summary>
    public int PracticeSize
    {
        get => Read(PracticeSizeKey, DefaultPracticeSize) is var v && PracticeSizes.Contains(v) ? v : DefaultPracticeSize;
        set => Write(PracticeSizeKey, PracticeSizes.Contains(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A practice session is 5, 10 or 20 cards."));
    }

    /// <summary>Sound volume in percent, 0 to 100.</summary>
    public int Volume
    {
        get => Math.Clamp(Read(VolumeKey, DefaultVolume), 0, 100);
        set => Write(VolumeKey, Math.Clamp(value, 0, 100));
    }

    public bool Muted
    {
        get => Read(MutedKey, 0) == 1;
        set => Write(MutedKey, value ? 1 : 0);
    }

    public bool Fullscreen
    {
        get => Read(FullscreenKey, 0) == 1;
        set => Write(FullscreenKey, value ? 1 : 0);
    }

    public bool ShowBanner
    {
        get => Read(ShowBannerKey, 1) == 1;
        set => Write(ShowBannerKey, value ? 1 : 0);
    }

    public bool ReduceMotion
    {
        get => Read(ReduceMotionKey, 0) == 1;
        set => Write(ReduceMotionKey, value ? 1 : 0);
    }

    /// <summary>The player signed out of the games service and has not signed in since: start-up does not sign them in.</summary>
    public bool SignedOut
    {
        get => Read(SignedOutKey, 0) == 1;
        set => Write(SignedOutKey, value ? 1 : 0);
    }

    /// <summary>Text size in percent: 100, 125 or 150; anything else stored reads as 100.</summary>
    public int TextSize
    {
        get => Read(TextSizeKey, DefaultTextSize) is var v && TextSizes.Contains(v) ? v : DefaultTextSize;
        set => Write(TextSizeKey, TextSizes.Contains(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Text size is 100, 125 or 150 percent."));
    }

    private int Read(string key, int fallback)
    {
        if (!values.TryGetValue(key, out var value))
        {
            value = store.HasKey(key) ? store.GetInt(key) : fallback;
            values[key] = value;
        }

        return value;
    }

    private void Write(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value && store.HasKey(key))
        {
            return;
        }

        store.SetInt(key, value);
        values[key] = value;
        Changed?.Invoke(key);
    }
}
