using System.Globalization;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

public enum ReviewFilter
{
    All,
    Answered,
    Missed,
}

/// <summary>
/// The review screen's list: a page of fixed slots over the bank, moved by rows or pages. An
/// answered question shows its answer and why; one not yet answered shows only how often it was
/// missed, so the review never hands out points.
/// </summary>
public sealed class ReviewList : Component
{
#pragma warning disable IDE1006 // bound by name from the scene file
    public GameObject[] slots = [];
    public GameObject? range;

    /// <summary>How many questions are new, being learnt and mastered in practice.</summary>
    public GameObject? states;
    public GameObject? filterAll;
    public GameObject? filterAnswered;
    public GameObject? filterMissed;
    public GameObject? orderByTime;
    public GameObject? previous;
    public GameObject? next;
#pragma warning restore IDE1006

    private IReadOnlyList<QuestionRow> rows = [];
    private List<int> shown = [];
    private Timeline? timeline;
    private MapContent? map;
    private readonly List<(GameObject Strip, GameObject? Map, float TextWidth, bool Wide)> extras = [];

    public ReviewFilter Filter { get; private set; }

    /// <summary>Answered questions in the order of their years instead of the bank's; open ones follow in bank order.</summary>
    public bool ByTime { get; private set; }

    public int Offset { get; private set; }

    /// <summary>The bank indices the filter lets through, in bank order.</summary>
    public IReadOnlyList<int> Shown => shown;

    protected internal override void Awake()
    {
        var bank = QuizModel.Of(Game.Services).Bank;
        rows = bank.Rows;
        timeline = Timeline.Of(bank);
        map = SharedMap.Get(wordsPics.MapPath);
    }

    /// <summary>How many slots a page shows: fewer, taller ones when the text is set larger.</summary>
    public int PageSize { get; private set; }

    protected internal override void OnEnable() => Game.ShapeChanged += Arrange;

    protected internal override void OnDisable() => Game.ShapeChanged -= Arrange;

    protected internal override void Start()
    {
        if (PortraitPageSize < slots.Length)
        {
            Grow();
        }

        // Each layout gets its own timeline and map, sized for its cards; only the one in use is shown.
        foreach (var slot in slots)
        {
            AddPlaceAndTime(slot, wide: false);
            if (slot.WideRect is not null)
            {
                AddPlaceAndTime(slot, wide: true);
            }
        }

        Arrange();
    }

    /// <summary>The portrait layout shows fewer, taller slots when the text is set larger.</summary>
    private int PortraitPageSize
    {
        get
        {
            var textSize = Game.Services.Preferences.TextSize;
            return Math.Min(slots.Length, textSize >= 150 ? 2 : textSize >= 125 ? 3 : 4);
        }
    }

    /// <summary>Fits the page to the layout: the landscape one has room for every slot at any text size, in two columns.</summary>
    private void Arrange()
    {
        PageSize = Game.Wide ? slots.Length : PortraitPageSize;
        Refresh();
    }

    public void ShowAll() => Choose(ReviewFilter.All);

    public void ShowAnswered() => Choose(ReviewFilter.Answered);

    public void ShowMissed() => Choose(ReviewFilter.Missed);

    public void OrderByTime()
    {
        ByTime = !ByTime;
        Offset = 0;
        Refresh();
    }

    public void NextPage() => MoveTo(Offset + PageSize);

    public void PreviousPage() => MoveTo(Offset - PageSize);

    public void RowDown() => MoveTo(Offset + 1);

    public void FirstPage() => MoveTo(0);

    public void LastPage() => MoveTo(int.MaxValue);

    public void RowUp() => MoveTo(Offset - 1);

    private void Choose(ReviewFilter filter)
    {
        Filter = filter;
        Offset = 0;
        Refresh();
    }

    private void MoveTo(int offset)
    {
        Offset = offset;
        Refresh();
    }

    private void Refresh()
    {
        var store = Game.Services.Store;
        var progress = StoredProgress.Read(store, rows.Count);
        var answered = Enumerable.Range(0, rows.Count).Select(i => progress.Score(i) == StoredProgress.AnsweredValue).ToArray();
        var records = QuestionStats.ReadAll(store, rows.Count);
        var cards = QuizModel.Of(Game.Services).ReadCards();

        shown = Enumerable.Range(0, rows.Count).Where(i => Filter switch
        {
            ReviewFilter.Answered => answered[i],
            ReviewFilter.Missed => records[i].Misses > 0,
            _ => true,
        }).ToList();
        if (ByTime)
        {
            // An open question's year could give its answer away, so only answered ones are put in time order.
            shown = [.. shown.Where(i => answered[i]).OrderBy(i => rows[i].Year).ThenBy(i => rows[i].YearTo ?? rows[i].Year).ThenBy(i => i), .. shown.Where(i => !answered[i])];
        }

        Offset = Math.Clamp(Offset, 0, Math.Max(0, shown.Count - PageSize));

        for (var k = 0; k < slots.Length; k++)
        {
            var at = Offset + k;
            slots[k].SetActive(k < PageSize && at < shown.Count);
            if (at < shown.Count)
            {
                Fill(slots[k], shown[at], answered[shown[at]], records[shown[at]], cards[shown[at]].State);
            }
        }

        if (range?.Label is { } rangeLabel)
        {
            var visible = Math.Min(PageSize, shown.Count - Offset);
            rangeLabel.Text = shown.Count == 0
                ? Filter == ReviewFilter.Missed ? "No misses yet." : "No questions answered yet."
                : $"{Offset + 1}–{Offset + visible} of {shown.Count}";
        }

        if (states?.Label is { } statesLabel)
        {
            string Count(CardState state) => cards.Count(c => c.State == state).ToString(CultureInfo.InvariantCulture);
            statesLabel.Text = $"{Count(CardState.New)} new · {Count(CardState.Learning)} learning · {Count(CardState.Mastered)} mastered";
        }

        Usable(previous, Offset > 0);
        Usable(next, Offset + PageSize < shown.Count);
        Mark(filterAll, "All", Filter == ReviewFilter.All);
        Mark(filterAnswered, "Answered", Filter == ReviewFilter.Answered);
        Mark(filterMissed, "Missed", Filter == ReviewFilter.Missed);
        Mark(orderByTime, "By time", ByTime);
    }

    /// <summary>Shares the portrait list's height among the slots in use, and each slot's among its texts.</summary>
    private void Grow()
    {
        var pageSize = PortraitPageSize;
        var area = slots[0].Parent?.PortraitRect.H ?? 0;
        var spacing = slots[0].Parent?.PortraitLayout?.Spacing ?? 0;
        var height = (area - (spacing * (pageSize - 1))) / pageSize;
        var scale = height / slots[0].PortraitRect.H;
        foreach (var slot in slots.Take(pageSize))
        {
            slot.SetRects(slot.PortraitRect with { H = height }, slot.WideRect);
            foreach (var text in slot.Children)
            {
                text.SetRects(text.PortraitRect with { Y = text.PortraitRect.Y * scale, H = text.PortraitRect.H * scale }, text.WideRect);
            }
        }
    }

    /// <summary>
    /// Gives a slot a thin timeline along its bottom and a small map at its right, made once and moved
    /// to each question shown; the texts make room for them.
    /// </summary>
    private void AddPlaceAndTime(GameObject slot, bool wide)
    {
        var texts = slot.Children.Where(c => c.Label is not null).ToList();
        if (texts.Count < 3)
        {
            return;
        }

        RectF In(GameObject o) => wide ? o.WideRect ?? o.PortraitRect : o.PortraitRect;

        // The strip sits in the card's bottom margin, so the texts lose as little room as can be,
        // but high enough that its marker (which reaches 3 below it) stays clear of the rounded
        // edge; the landscape card has room for a larger map.
        const float Inset = 14, StripHeight = 5, BelowStrip = 7;
        var mapWidth = wide ? 200f : 84f;
        var (w, h) = (In(slot).W, In(slot).H);
        var stripTop = h - StripHeight - BelowStrip;
        foreach (var text in texts.Skip(1).Take(2))
        {
            // The answer and the detail end above the strip.
            var cut = In(text) with { H = Math.Min(In(text).H, stripTop - 2 - In(text).Y) };
            text.SetRects(wide ? text.PortraitRect : cut, wide ? cut : text.WideRect);
        }

        // The landscape set is named apart, so the names stay unique in the scene.
        var suffix = wide ? "Wide" : "";
        var strip = timeline!.Build($"{slot.Name}{suffix}Timeline", new RectF(Inset, stripTop, w - (2 * Inset), StripHeight), rows[0]);
        slot.AddChild(strip);
        GameObject? mini = null;
        if (map is not null)
        {
            // A map this small has no room for a name beside its pin: the answer line carries it.
            var top = In(texts[1]).Y;
            mini = RegionMap.Build($"{slot.Name}{suffix}Map", new RectF(w - Inset - mapWidth, top, mapWidth, stripTop - 3 - top), map, null, countries: false);
            slot.AddChild(mini);
        }

        extras.Add((strip, mini, In(texts[1]).W, wide));
    }

    /// <summary>A card is new until practice has a memory of it, mastered once it is remembered for three weeks.</summary>
    public static string StateWord(CardState state) => state switch
    {
        CardState.Mastered => "Mastered",
        CardState.Learning => "Learning",
        _ => "New",
    };

    private void Fill(GameObject slot, int index, bool answered, QuestionRecord record, CardState state)
    {
        var labels = slot.Children.Where(c => c.Label is not null).Select(c => c.Label!).ToList();
        if (labels.Count < 3)
        {
            throw new InvalidOperationException($"'{slot.Name}': a review slot needs three texts (question, answer, detail).");
        }

        var misses = record.Misses switch
        {
            0 => "",
            1 => "missed once",
            _ => $"missed {record.Misses.ToString(CultureInfo.InvariantCulture)} times",
        };
        labels[0].Text = (index + 1).ToString(CultureInfo.InvariantCulture) + ". " + rows[index].Question;
        if (answered)
        {
            // The map beside the card has no room for a name by its pin, so the answer line names the place.
            var where = map is not null && rows[index].Place is { } place && !rows[index].Options[0].Contains(place.Name, StringComparison.Ordinal) ? " · " + place.Name : "";
            labels[1].Text = "✓ " + rows[index].Options[0] + where + (misses.Length > 0 ? " · " + misses : "") + " · " + StateWord(state);
            labels[1].Colour = Theme.AnswerInk;
            labels[2].Text = rows[index].Explanation;
        }
        else
        {
            labels[1].Text = "Not answered yet · " + StateWord(state);
            labels[1].Colour = Theme.PendingInk;
            labels[2].Text = misses.Length > 0 ? char.ToUpperInvariant(misses[0]) + misses[1..] + " so far." : "Not tried yet.";
        }

        // Where and when come with the answer: for some questions the year or the place is the answer.
        foreach (var other in extras.Where(e => ReferenceEquals(e.Strip.Parent, slot) && e.Wide != Game.Wide))
        {
            other.Strip.SetActive(false);
            other.Map?.SetActive(false);
        }

        if (extras.Find(e => ReferenceEquals(e.Strip.Parent, slot) && e.Wide == Game.Wide) is { Strip: not null } extra)
        {
            var row = rows[index];
            extra.Strip.SetActive(answered);
            timeline!.Show(extra.Strip, row);
            var withMap = answered && row.Place is not null && extra.Map is not null;
            extra.Map?.SetActive(withMap);
            if (withMap)
            {
                RegionMap.Show(extra.Map!, map!, row.Place);
            }

            var room = withMap ? extra.TextWidth - extra.Map!.Rect.W - 8 : extra.TextWidth;
            foreach (var text in slot.Children.Where(c => c.Label is not null).Skip(1).Take(2))
            {
                text.Rect = text.Rect with { W = room };
            }
        }
    }

    private static void Mark(GameObject? button, string name, bool chosen)
    {
        if (button is null)
        {
            return;
        }

        button.Fill = chosen ? Theme.Amber : Theme.Panel;
        if (button.Button is { } tappable)
        {
            tappable.HoverFill = chosen ? Theme.AmberHover : Theme.PanelHover;
        }

        if (button.Label is { } label)
        {
            label.Text = chosen ? "● " + name : name;
            label.Colour = chosen ? Theme.AmberInk : Theme.PanelInk;
        }
    }

    /// <summary>A page button with nowhere to go is shown faded; pressing it does nothing.</summary>
    private static void Usable(GameObject? button, bool usable)
    {
        if (button?.Label is { } label)
        {
            label.Colour = usable ? Theme.PanelInk : Theme.PanelInkFaded;
        }
    }
}
