using System.Globalization;
using System.Numerics;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

/// <summary>
/// The chapters screen: the bank's eras as stops on a path in time order, each with its span of
/// years, how many of its questions are answered, and its stars, under the era timeline whose band
/// of each chapter has its stop's colour and number. The stop the player is at is marked on both.
/// Choosing a stop plays the quiz on that chapter alone.
/// </summary>
public sealed class ChapterList : Component
{
    public const string SceneName = "Chapters";

#pragma warning disable IDE1006 // bound by name from the scene file
    /// <summary>
    /// One button a chapter, in time order; its labels are the name, the span, the count and the
    /// stars, and its child <c>{name}Track</c> holds the bar of its answered share.
    /// </summary>
    public GameObject[] rows = [];

    /// <summary>The strip the era bands are laid out in.</summary>
    public GameObject? timeline;

    /// <summary>The stops' parent; the line joining them is drawn on it, under the stops.</summary>
    public GameObject? path;
#pragma warning restore IDE1006

    // Each stop's round marker sits this far left of its card's edge, in the gutter the path runs in.
    private const float StopSize = 28;
    private const float StopGutter = 24;

    private QuizModel? model;

    /// <summary>The chapter marked as the one the player is at; null when there is none.</summary>
    public Era? Here { get; private set; }

    protected internal override void OnEnable() => Game.ShapeChanged += DrawPath;

    protected internal override void OnDisable() => Game.ShapeChanged -= DrawPath;

    protected internal override void Start()
    {
        model = QuizModel.Of(Game.Services);
        var progress = model.ReadProgress();
        var records = QuestionStats.ReadAll(Game.Services.Store, model.Count);
        var shown = Math.Min(rows.Length, model.Eras.Count);
        var finished = model.Eras.Select(e => model.ChapterIndices(e).All(q => progress.Score(q) == StoredProgress.AnsweredValue)).ToList();
        var here = HereIndex(model.Eras, finished, model.LastChapter);
        if (here >= shown)
        {
            here = -1;
        }

        Here = here >= 0 ? model.Eras[here] : null;
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (i >= shown)
            {
                row.SetActive(false);
                continue;
            }

            var era = model.Eras[i];
            var indices = model.ChapterIndices(era);
            var answered = indices.Count(q => progress.Score(q) == StoredProgress.AnsweredValue);
            var written = row.Children.Where(c => c.Label is not null).ToList();
            string[] texts =
            [
                era.Name,
                SpanBesideName(era),
                $"{answered.ToString(CultureInfo.InvariantCulture)} of {indices.Count.ToString(CultureInfo.InvariantCulture)} answered",
                ChapterPanel.StarText(QuizModel.Stars(indices, progress, records)),
            ];
            for (var k = 0; k < written.Count && k < texts.Length; k++)
            {
                written[k].Label!.Text = texts[k];
            }

            // With no span under it, a name beside the count takes the span's room as well.
            if (texts[1].Length == 0 && written.Count > 1 && written[0].WideRect is { } nameRect && written[1].WideRect is { } spanRect
                && spanRect.X + spanRect.W <= nameRect.X + nameRect.W)
            {
                written[0].WideRect = nameRect with { H = spanRect.Y + spanRect.H - nameRect.Y };
            }

            if (written.Count > 1)
            {
                written[1].SetActive(texts[1].Length > 0);
            }

            // The chapter's own bar, in its colour on the path and the timeline.
            if (row.Children.FirstOrDefault(c => c.Name == $"{row.Name}Track")?.Children.FirstOrDefault() is { } fill)
            {
                fill.Fill = Theme.EraBands[i % Theme.EraBands.Count];
                ProgressBar.Show(fill, null, answered, indices.Count);
            }

            var marked = i == here;
            row.Border = marked ? Theme.PathHere : null;
            row.BorderWidth = 2;
            if (row.Button is { } button)
            {
                // Enter and the first focus go to where the player is.
                button.IsDefault = marked;
                button.Actions.Clear();
                var chosen = era;
                button.Actions.Add(() => Play(chosen));
            }

            PlaceStop(row, i, marked);
        }

        if (timeline is not null && model.Eras.Count > 0)
        {
            // A band is its chapter's stop too: a tap on it plays that chapter, as the card does.
            var eras = model.Eras;
            Timeline.Of(model.Bank).ShowChapters(timeline, here >= 0 ? here : null, i => Play(eras[i]));
        }

        DrawPath();
    }

    /// <summary>Plays the quiz on one era's questions.</summary>
    public void Play(Era era)
    {
        ArgumentNullException.ThrowIfNull(era);
        QuizModel.Of(Game.Services).Chapter = era;
        Game.LoadScene(Screens.GameController.QuizScene);
    }

    /// <summary>
    /// Where the player is: the chapter played last, while it still has open questions; else the
    /// first chapter with open questions; once all are finished, the one played last, else the last.
    /// </summary>
    public static int HereIndex(IReadOnlyList<Era> eras, IReadOnlyList<bool> finished, Era? lastPlayed)
    {
        ArgumentNullException.ThrowIfNull(eras);
        ArgumentNullException.ThrowIfNull(finished);
        var last = lastPlayed is null ? -1 : eras.ToList().FindIndex(e => e.Id == lastPlayed.Id);
        if (last >= 0 && !finished[last])
        {
            return last;
        }

        var open = finished.ToList().IndexOf(false);
        return open >= 0 ? open : last >= 0 ? last : eras.Count - 1;
    }

    /// <summary>"3000–550 BCE", "550 BCE – 650 CE", "1900–1950".</summary>
    public static string Span(Era era)
    {
        ArgumentNullException.ThrowIfNull(era);
        static string Year(int y) => Math.Abs(y).ToString(CultureInfo.InvariantCulture);
        return (era.From < 0, era.To < 0) switch
        {
            (true, true) => $"{Year(era.From)}–{Year(era.To)} BCE",
            (true, false) => $"{Year(era.From)} BCE – {Year(era.To)} CE",
            _ => $"{Year(era.From)}–{Year(era.To)}",
        };
    }

    /// <summary>The span to write under the era's name: none when the name already is the span.</summary>
    public static string SpanBesideName(Era era)
    {
        ArgumentNullException.ThrowIfNull(era);
        var span = Span(era);
        static string Bare(string s) => new([.. s.Where(c => !char.IsWhiteSpace(c)).Select(c => c is '-' or '‒' or '—' ? '–' : c)]);
        return string.Equals(Bare(span), Bare(era.Name), StringComparison.OrdinalIgnoreCase) ? "" : span;
    }

    /// <summary>The name of the round marker on chapter <paramref name="row"/>'s card.</summary>
    public static string StopName(GameObject row) => $"{row?.Name}Stop";

    // The stop is the card's child, left of its edge, so it moves with the card in either layout.
    private static void PlaceStop(GameObject row, int index, bool marked)
    {
        var name = StopName(row);
        var stop = row.Children.FirstOrDefault(c => c.Name == name);
        if (stop is null)
        {
            stop = Ui.Box(name, default, Theme.EraBands[index % Theme.EraBands.Count], radius: StopSize / 2);
            stop.Label = Ui.Label((index + 1).ToString(CultureInfo.InvariantCulture), TextRole.Caption, Theme.Ink, bold: true, padding: 0);
            stop.Label.ShrinkToFit = true;
            row.AddChild(stop);
        }

        RectF At(RectF card) => new(-StopGutter - (StopSize / 2), (card.H - StopSize) / 2, StopSize, StopSize);
        stop.SetRects(At(row.PortraitRect), row.WideRect is { } wide ? At(wide) : null);
        stop.Border = marked ? Theme.PathHere : null;
        stop.BorderWidth = 3;
    }

    /// <summary>
    /// The line through the stops' centres, in the layout now in use: a smooth curve where the stops
    /// wind, walked (up to the marked stop) in one colour and the way ahead in another.
    /// </summary>
    private void DrawPath()
    {
        if (path is null)
        {
            return;
        }

        var centres = rows.Where(r => r.ActiveSelf && r.Parent == path).Select(r =>
        {
            var stop = r.Rect;
            return new Vector2(stop.X - StopGutter, stop.Y + (stop.H / 2));
        }).ToList();
        if (centres.Count < 2)
        {
            path.Lines = null;
            return;
        }

        var here = Here is null ? 0 : Math.Clamp(model!.Eras.ToList().FindIndex(e => e.Id == Here.Id), 0, centres.Count - 1);
        var strokes = new List<LineStroke>();
        if (here > 0)
        {
            strokes.Add(new LineStroke(Curve(centres, 0, here), Theme.PathWalked, 4));
        }

        if (here < centres.Count - 1)
        {
            strokes.Add(new LineStroke(Curve(centres, here, centres.Count - 1), Theme.PathAhead, 4));
        }

        path.Lines = new LineArt(strokes);
    }

    /// <summary>A Catmull-Rom curve through points <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static List<Vector2> Curve(IReadOnlyList<Vector2> p, int from, int to)
    {
        const int Steps = 10;
        var points = new List<Vector2> { p[from] };
        for (var i = from; i < to; i++)
        {
            var (p0, p1, p2, p3) = (p[Math.Max(0, i - 1)], p[i], p[i + 1], p[Math.Min(p.Count - 1, i + 2)]);
            if (MathF.Abs(p1.X - p2.X) < 0.5f && MathF.Abs(p0.X - p1.X) < 0.5f && MathF.Abs(p2.X - p3.X) < 0.5f)
            {
                points.Add(p2);
                continue;
            }

            for (var s = 1; s <= Steps; s++)
            {
                var t = s / (float)Steps;
                var (t2, t3) = (t * t, t * t * t);
                points.Add(0.5f * ((2 * p1) + ((p2 - p0) * t) + (((2 * p0) - (5 * p1) + (4 * p2) - p3) * t2) + (((3 * p1) - p0 - (3 * p2) + p3) * t3)));
            }
        }

        return points;
    }
}
