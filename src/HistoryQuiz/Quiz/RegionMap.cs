using System.Numerics;
using System.Runtime.CompilerServices;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

/// <summary>
/// The regional map as screen elements: coasts, today's borders and the rivers as light lines, a pin
/// with the place's name, and today's country names small and neutral. Longitude is squeezed by the
/// cosine of the middle latitude, so shapes look as they do on an atlas page of the region.
/// </summary>
public static class RegionMap
{
    public const float PinSize = 10;

    // The same map at the same size draws the same lines: built once, shared by every panel.
    private static readonly ConditionalWeakTable<MapContent, Dictionary<(float, float), LineArt>> Drawn = [];

    /// <summary>
    /// The map filling <paramref name="rect"/> (kept to the map's shape, centred), with a pin at
    /// <paramref name="place"/>. Children: <c>{name}.Lines</c>, <c>{name}.Pin</c>, <c>{name}.Place</c>,
    /// <c>{name}.Paper</c>, <c>{name}.Country.{country}</c>.
    /// </summary>
    public static GameObject Build(string name, RectF rect, MapContent map, Place? place, bool countries = true, bool nameByPin = true)
    {
        // The frame keeps the room it was given; the paper is the map's own shape, centred in it.
        var frame = new GameObject(name) { Rect = rect };
        var projection = Projection.Fit(map, rect.W, rect.H);
        var paper = new RectF(projection.Left, projection.Top, projection.Width, projection.Height);
        frame.AddChild(new GameObject($"{name}.Paper") { Rect = paper, Fill = Theme.MapPaper, Border = Theme.MapEdge, BorderWidth = 1, CornerRadius = 3 });
        frame.AddChild(new GameObject($"{name}.Lines") { Rect = paper, Lines = LinesFor(map, projection) });

        if (countries)
        {
            foreach (var country in map.Countries)
            {
                var (cx, cy) = projection.ToLocal(country.At.Lon, country.At.Lat);
                var at = new RectF(projection.Left + cx - 45, projection.Top + cy - 8, 90, 16);
                if (at.X < paper.X || at.Right > paper.Right || at.Y < paper.Y || at.Bottom > paper.Bottom)
                {
                    continue;
                }

                var label = Ui.Text($"{name}.Country.{country.Name}", at, country.Name, TextRole.Caption, Theme.MapCountryInk, align: TextAlign.Center);
                label.Label!.ShrinkToFit = true;
                frame.AddChild(label);
            }
        }

        // The pin and its name go over everything else, and a country's name never sits under them.
        frame.AddChild(new GameObject($"{name}.Pin") { Fill = Theme.MapPin, Border = Theme.MapPinEdge, BorderWidth = 2, CornerRadius = PinSize / 2 });
        if (nameByPin)
        {
            var placeName = Ui.Text($"{name}.Place", default, "", TextRole.Hint, Theme.Ink, bold: true);
            placeName.Label!.ShrinkToFit = true;
            frame.AddChild(placeName);
        }

        if (Show(frame, map, place) is { } taken)
        {
            foreach (var c in frame.Children.Where(c => c.Name.StartsWith($"{name}.Country.", StringComparison.Ordinal) && c.Rect.Intersects(taken)))
            {
                c.SetActive(false);
            }
        }

        return frame;
    }

    /// <summary>Moves a built map's pin and name to <paramref name="place"/>, or hides them; returns where the name went.</summary>
    public static RectF? Show(GameObject frame, MapContent map, Place? place)
    {
        var pin = frame.Children.Single(c => c.Name == $"{frame.Name}.Pin");
        var label = frame.Children.SingleOrDefault(c => c.Name == $"{frame.Name}.Place");
        pin.SetActive(place is not null);
        label?.SetActive(place is not null);
        if (place is null)
        {
            return null;
        }

        var rect = frame.Rect;
        var projection = Projection.Fit(map, rect.W, rect.H);
        var (px, py) = projection.ToLocal(place.Lon, place.Lat);
        px += projection.Left;
        py += projection.Top;
        pin.Rect = new RectF(px - (PinSize / 2), py - (PinSize / 2), PinSize, PinSize);
        if (label is null)
        {
            return null;
        }


        // The name goes beside the pin, on whichever side has the room.
        var width = Math.Min(150, rect.W * 0.45f);
        var height = Math.Min(20, rect.H * 0.3f);
        var rightOfPin = px + (PinSize / 2) + 3 + width <= rect.W;
        var left = rightOfPin ? px + (PinSize / 2) + 3 : px - (PinSize / 2) - 3 - width;
        var at = new RectF(left, Math.Clamp(py - (height / 2), 0, rect.H - height), width, height);
        label.Rect = at;
        label.Label!.Text = place.Name;
        label.Label.Align = rightOfPin ? TextAlign.Left : TextAlign.Right;
        return at;
    }

    private static LineArt LinesFor(MapContent map, Projection projection)
    {
        var cache = Drawn.GetOrCreateValue(map);
        lock (cache)
        {
            if (!cache.TryGetValue((projection.Width, projection.Height), out var art))
            {
                IEnumerable<LineStroke> Strokes(IEnumerable<IReadOnlyList<GeoPoint>> lines, Rgba colour, float width) =>
                    lines.Select(l => new LineStroke(l.Select(p => projection.Point(p)).ToArray(), colour, width));

                art = new LineArt(Strokes(map.Borders, Theme.MapBorder, 0.8f)
                    .Concat(Strokes(map.Coast, Theme.MapCoast, 1))
                    .Concat(Strokes(map.Rivers.Select(r => r.Line), Theme.MapRiver, 1.5f)));
                cache[(projection.Width, projection.Height)] = art;
            }

            return art;
        }
    }

    /// <summary>Degrees to the map's own units: the box fitted inside a frame, centred, kept to its shape.</summary>
    public readonly record struct Projection(MapContent Map, float Left, float Top, float Width, float Height)
    {
        public static Projection Fit(MapContent map, float width, float height)
        {
            var squeeze = Math.Cos((map.South + map.North) / 2 * Math.PI / 180);
            var shape = (map.East - map.West) * squeeze / (map.North - map.South);
            var (w, h) = width / height > shape ? ((float)(height * shape), height) : (width, (float)(width / shape));
            return new Projection(map, (width - w) / 2, (height - h) / 2, w, h);
        }

        /// <summary>Where a point falls, from the top-left of the map's own area.</summary>
        public (float X, float Y) ToLocal(double lon, double lat) =>
            ((float)((lon - Map.West) / (Map.East - Map.West) * Width), (float)((Map.North - lat) / (Map.North - Map.South) * Height));

        public Vector2 Point(GeoPoint p)
        {
            var (x, y) = ToLocal(p.Lon, p.Lat);
            return new Vector2(x, y);
        }
    }
}
