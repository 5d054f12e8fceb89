using System.Globalization;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

/// <summary>
/// The strip from the first settlements to today. Each era is a band as wide as its share of the
/// questions, not of the years, so the twentieth century is not a sliver beside the Stone Age;
/// within a band the years run evenly.
/// </summary>
public sealed class Timeline
{
    private Timeline(IReadOnlyList<TimelineBand> bands) => Bands = bands;

    public IReadOnlyList<TimelineBand> Bands { get; }

    public static Timeline Of(BankContent bank) => Of(bank.Eras, bank.Rows);

    public static Timeline Of(IReadOnlyList<Era> eras, IReadOnlyList<QuestionRow> rows)
    {
        ArgumentOutOfRangeException.ThrowIfZero(eras.Count);

        // An era without questions keeps a thin band, so a year in it still has a place.
        var weights = eras.Select(e => Math.Max(0.5, rows.Count(r => r.Era == e.Id))).ToList();
        var total = weights.Sum();
        var bands = new List<TimelineBand>();
        var at = 0.0;
        for (var i = 0; i < eras.Count; i++)
        {
            var share = weights[i] / total;
            bands.Add(new TimelineBand(eras[i], i, (float)at, (float)(at + share), rows.Count(r => r.Era == eras[i].Id)));
            at += share;
        }

        bands[^1] = bands[^1] with { To = 1 };
        return new Timeline(bands);
    }

    /// <summary>Where <paramref name="year"/> falls along the strip, from 0 (left) to 1 (right).</summary>
    public float At(int year)
    {
        var band = BandOf(year);
        var span = band.Era.To + 1 - band.Era.From;
        var within = Math.Clamp((year - band.Era.From) / (double)span, 0, 1);
        return (float)(band.From + (within * (band.To - band.From)));
    }

    /// <summary>The band holding <paramref name="year"/>, or the nearest end for a year off the strip.</summary>
    public TimelineBand BandOf(int year) =>
        Bands.FirstOrDefault(b => year >= b.Era.From && year <= b.Era.To)
        ?? (year < Bands[0].Era.From ? Bands[0] : Bands[^1]);

    /// <summary>"331 BC", "AD 72", "1187", "1595–1155 BC", "164 BC–AD 224", "1923–1929".</summary>
    public static string YearText(int year, int? yearTo = null)
    {
        if (yearTo is not { } to || to == year)
        {
            return One(year, year < 1000);
        }

        if (year < 0 && to < 0)
        {
            return $"{Number(-year)}–{Number(-to)} BC";
        }

        if (year < 0)
        {
            return $"{Number(-year)} BC–{One(to, true)}";
        }

        return year < 1000 ? $"AD {Number(year)}–{Number(to)}" : $"{Number(year)}–{Number(to)}";
    }

    private static string One(int year, bool markEra) => year < 0 ? $"{Number(-year)} BC" : markEra ? $"AD {Number(year)}" : Number(year);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The strip as screen elements inside <paramref name="rect"/>; see <see cref="Show"/>.
    /// </summary>
    public GameObject Build(string name, RectF rect, QuestionRow row)
    {
        var strip = new GameObject(name) { Rect = rect };
        Show(strip, row);
        return strip;
    }

    /// <summary>
    /// Lays the strip out in <paramref name="strip"/>'s rectangle, whatever its size now, and puts its
    /// marker at the row's year, or a bar over its span. A strip at least <see cref="CaptionedHeight"/>
    /// tall names the era and the year above the bands. Children (made on first use):
    /// <c>{name}.Band0</c>…, <c>{name}.Marker</c>, <c>{name}.Era</c>, <c>{name}.Year</c>.
    /// </summary>
    public void Show(GameObject strip, QuestionRow row)
    {
        var name = strip.Name;
        if (strip.Children.All(c => c.Name != $"{name}.Marker"))
        {
            foreach (var band in Bands)
            {
                strip.AddChild(Ui.Box($"{name}.Band{band.Index.ToString(CultureInfo.InvariantCulture)}", default, Theme.EraBands[band.Index % Theme.EraBands.Count]));
            }

            strip.AddChild(Ui.Box($"{name}.Marker", default, Theme.TimelineMarker, radius: 1));
            var eraLabel = Ui.Text($"{name}.Era", default, "", TextRole.Caption, Theme.MutedInk);
            eraLabel.Label!.ShrinkToFit = true;
            var yearLabel = Ui.Text($"{name}.Year", default, "", TextRole.Caption, Theme.Ink, bold: true, align: TextAlign.Right);
            yearLabel.Label!.ShrinkToFit = true;
            strip.AddChild(eraLabel);
            strip.AddChild(yearLabel);
        }

        GameObject Child(string part) => strip.Children.Single(c => c.Name == $"{name}.{part}");
        var (w, h) = (strip.Rect.W, strip.Rect.H);
        var captions = h >= CaptionedHeight;
        var (bandTop, bandHeight) = BandRow(h, captions);
        foreach (var band in Bands)
        {
            Child($"Band{band.Index.ToString(CultureInfo.InvariantCulture)}").Rect = new RectF(band.From * w, bandTop, (band.To - band.From) * w, bandHeight);
        }

        var x0 = At(row.Year) * w;
        var x1 = row.YearTo is { } to ? At(to) * w : x0;
        const float MarkerWidth = 3;
        var (left, width) = x1 - x0 >= MarkerWidth ? (x0, x1 - x0) : (x0 - (MarkerWidth / 2), MarkerWidth);
        Child("Marker").Rect = new RectF(Math.Clamp(left, 0, Math.Max(0, w - width)), bandTop - Math.Min(3, bandTop), width, bandHeight + Math.Min(3, bandTop) + 3);

        const float YearWidth = 130;
        var era = Child("Era");
        var year = Child("Year");
        era.SetActive(captions);
        year.SetActive(captions);
        era.Rect = new RectF(0, 0, Math.Max(0, w - YearWidth - 6), bandTop - 3);
        year.Rect = new RectF(w - YearWidth, 0, YearWidth, bandTop - 3);
        era.Label!.Text = Bands.First(b => b.Era.Id == row.Era).Era.Name;
        year.Label!.Text = YearText(row.Year, row.YearTo);
    }

    /// <summary>
    /// The chapters screen's strip, laid out in both layouts at once: the era bands, each with its
    /// chapter's number, the first and last years at the ends, and under the marked chapter's band
    /// (index <paramref name="here"/>) a bar as wide as it and the caption saying the player is
    /// there. Children: <c>{name}.Band1</c>…, <c>{name}.From</c>, <c>{name}.To</c>,
    /// <c>{name}.HereBar</c>, <c>{name}.Here</c>. A tap on a band calls <paramref name="choose"/>
    /// with its era's index; the focus passes the bands by, since each stands for a stop it reaches.
    /// </summary>
    public void ShowChapters(GameObject strip, int? here, Action<int>? choose = null)
    {
        const float EndsHeight = 18;
        const float BandTop = 20;
        const float BandHeight = 22;
        const float BarTop = BandTop + BandHeight + 1;
        const float BarHeight = 3;
        const float HereTop = BarTop + BarHeight + 1;
        const float HereWidth = 140;
        const float EndWidth = 160;
        ArgumentNullException.ThrowIfNull(strip);
        var name = strip.Name;
        foreach (var band in Bands)
        {
            var number = (band.Index + 1).ToString(CultureInfo.InvariantCulture);
            var box = Ui.Box($"{name}.Band{number}", default, Theme.EraBands[band.Index % Theme.EraBands.Count]);
            box.Label = Ui.Label(number, TextRole.Caption, Theme.Ink, bold: true, padding: 0);
            box.Label.ShrinkToFit = true;
            if (choose is not null)
            {
                var index = band.Index;
                box.Button = new Tappable { HoverFill = Towards(box.Fill!.Value, Theme.White), PressedFill = Towards(box.Fill!.Value, Theme.Ink), Focusable = false };
                box.Button.Actions.Add(() => choose(index));
            }

            Place(box, r => new RectF(band.From * r.W, BandTop, (band.To - band.From) * r.W, BandHeight));
        }

        var first = Bands[0].Era;
        var last = Bands[^1].Era;
        var from = Math.Abs(first.From).ToString(CultureInfo.InvariantCulture) + (first.From < 0 ? " BCE" : "");
        Place(Caption($"{name}.From", from, TextAlign.Left, Theme.Sand), _ => new RectF(0, 0, EndWidth, EndsHeight));
        Place(Caption($"{name}.To", last.To.ToString(CultureInfo.InvariantCulture), TextAlign.Right, Theme.Sand), r => new RectF(r.W - EndWidth, 0, EndWidth, EndsHeight));
        if (here is { } at)
        {
            var band = Bands[at];
            Place(Ui.Box($"{name}.HereBar", default, Theme.PathHere, radius: 1), r => new RectF(band.From * r.W, BarTop, (band.To - band.From) * r.W, BarHeight));
            Place(Caption($"{name}.Here", HereText, TextAlign.Center, Theme.PathHere, bold: true), r =>
            {
                var centre = (band.From + band.To) / 2 * r.W;
                return new RectF(Math.Clamp(centre - (HereWidth / 2), 0, Math.Max(0, r.W - HereWidth)), HereTop, HereWidth, Math.Max(0, r.H - HereTop));
            });
        }

        static GameObject Caption(string caption, string text, TextAlign align, Rgba colour, bool bold = false)
        {
            var label = Ui.Text(caption, default, text, TextRole.Caption, colour, bold, align);
            label.Label!.ShrinkToFit = true;
            return label;
        }

        // Both layouts' rectangles at once, so a change of the window's shape needs no new strip.
        void Place(GameObject part, Func<RectF, RectF> inside)
        {
            part.SetRects(inside(strip.PortraitRect), strip.WideRect is { } wide ? inside(wide) : null);
            strip.AddChild(part);
        }
    }

    // A band under the pointer or pressed, a quarter of the way to white or to ink.
    private static Rgba Towards(Rgba from, Rgba to) => new(
        (byte)(from.R + ((to.R - from.R) / 4)),
        (byte)(from.G + ((to.G - from.G) / 4)),
        (byte)(from.B + ((to.B - from.B) / 4)),
        from.A);

    /// <summary>The caption under the marked chapter's band.</summary>
    public const string HereText = "You are here";

    /// <summary>Below this height a strip is bands and a marker only.</summary>
    public const float CaptionedHeight = 30;

    private static (float Top, float Height) BandRow(float height, bool captions)
    {
        var top = captions ? Math.Min(20, height * 0.5f) + 3 : 0;
        return (top, Math.Max(2, height - top - (captions ? 3 : 0)));
    }
}

/// <summary>One era's band: its place along the strip (0 to 1) and how many questions it holds.</summary>
public sealed record TimelineBand(Era Era, int Index, float From, float To, int Questions);
