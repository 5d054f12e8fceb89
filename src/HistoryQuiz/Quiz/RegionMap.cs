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
    /// <paramref name="place"/> and, with <paramref name="countries"/>, today's country names; see <see cref="Show"/>.
    /// </summary>
    public static GameObject Build(string name, RectF rect, MapContent map, Place? place, bool countries = true)
    {
        var frame = new GameObject(name) { Rect = rect };
        Show(frame, map, null);
        var lines = Layer(frame);
        if (countries)
        {
            var projection = Projection.Fit(map, rect.W, rect.H);
            foreach (var country in map.Countries)
            {
                var (cx, cy) = projection.ToLocal(country.At.Lon, country.At.Lat);
                // About as wide as the name at the caption size; larger text shrinks to fit it.
                var width = 10 + (country.Name.Length * 7.5f);
                var at = new RectF(cx - (width / 2), cy - 8, width, 16);
                // A name that would run off the paper or into another one is left out; the first listed wins.
                if (at.X < 0 || at.Right > projection.Width || at.Y < 0 || at.Bottom > projection.Height
                    || lines.Children.Any(c => c.Label is not null && c.Rect.Intersects(at)))
                {
                    continue;
                }

                var label = Ui.Text($"{name}.Country.{country.Name}", at, country.Name, TextRole.Caption, Theme.MapCountryInk, align: TextAlign.Center);
                label.Label!.ShrinkToFit = true;
                lines.AddChild(label);
            }
        }

        // The pin and its name go over everything else, and a country's name never sits under them.
        var pin = lines.Children.Single(c => c.Name == $"{name}.Pin");
        var placeName = lines.Children.Single(c => c.Name == $"{name}.Place");
        pin.SetAsLastSibling();
        placeName.SetAsLastSibling();
        Show(frame, map, place);
        if (place is not null)
        {
            var taken = placeName.ActiveSelf ? pin.Rect.Union(placeName.Rect) : pin.Rect;
            foreach (var c in lines.Children.Where(c => c.Name.StartsWith($"{name}.Country.", StringComparison.Ordinal) && c.Rect.Intersects(taken)))
            {
                c.SetActive(false);
            }
        }

        return frame;
    }

    /// <summary>
    /// Lays the map out in <paramref name="frame"/>'s rectangle, whatever its size now, and moves the
    /// pin and its name to <paramref name="place"/>, or hides them. A frame under <see cref="NamedWidth"/>
    /// wide has no room for the name beside the pin. Children (made on first use): <c>{name}.Paper</c>,
    /// <c>{name}.Lines</c>, <c>{name}.Pin</c>, <c>{name}.Place</c>. Returns where the name went.
    /// </summary>
    public static RectF? Show(GameObject frame, MapContent map, Place? place)
    {
        // Paper, then its lines, then what is written on them: each inside the one before, so a name
        // drawn over the lines belongs to them and covers nothing of another element.
        var name = frame.Name;
        if (frame.Children.All(c => c.Name != $"{name}.Paper"))
        {
            var paperObject = new GameObject($"{name}.Paper") { Fill = Theme.MapPaper, Border = Theme.MapEdge, BorderWidth = 1, CornerRadius = 3 };
            var linesObject = new GameObject($"{name}.Lines");
            frame.AddChild(paperObject);
            paperObject.AddChild(linesObject);
            linesObject.AddChild(new GameObject($"{name}.Pin") { Fill = Theme.MapPin, Border = Theme.MapPinEdge, BorderWidth = 2, CornerRadius = PinSize / 2 });
            var placeName = Ui.Text($"{name}.Place", default, "", TextRole.Hint, Theme.Ink, bold: true);
            placeName.Label!.ShrinkToFit = true;
            linesObject.AddChild(placeName);
        }

        var rect = frame.Rect;
        var projection = Projection.Fit(map, rect.W, rect.H);
        frame.Children.Single(c => c.Name == $"{name}.Paper").Rect = new RectF(projection.Left, projection.Top, projection.Width, projection.Height);
        var lines = Layer(frame);
        lines.Rect = new RectF(0, 0, projection.Width, projection.Height);
        lines.Lines = projection.Width > 0 && projection.Height > 0 ? LinesFor(map, projection) : null;

        var pin = lines.Children.Single(c => c.Name == $"{name}.Pin");
        var label = lines.Children.Single(c => c.Name == $"{name}.Place");
        var named = place is not null && rect.W >= NamedWidth;
        pin.SetActive(place is not null);
        label.SetActive(named);
        if (place is null)
        {
            return null;
        }

        // Positions from here on are on the paper.
        var (px, py) = projection.ToLocal(place.Lon, place.Lat);
        pin.Rect = new RectF(px - (PinSize / 2), py - (PinSize / 2), PinSize, PinSize);
        if (!named)
        {
            return null;
        }

        // The name goes beside the pin, on whichever side has the room in the frame.
        var width = Math.Min(150, rect.W * 0.45f);
        var height = Math.Min(20, rect.H * 0.3f);
        var rightOfPin = projection.Left + px + (PinSize / 2) + 3 + width <= rect.W;
        var left = rightOfPin ? px + (PinSize / 2) + 3 : px - (PinSize / 2) - 3 - width;
        var at = new RectF(left, Math.Clamp(py - (height / 2), -projection.Top, rect.H - projection.Top - height), width, height);
        label.Rect = at;
        label.Label!.Text = place.Name;
        label.Label.Align = rightOfPin ? TextAlign.Left : TextAlign.Right;
        return at;
    }

    private static GameObject Layer(GameObject frame) =>
        frame.Children.Single(c => c.Name == $"{frame.Name}.Paper").Children.Single(c => c.Name == $"{frame.Name}.Lines");

    /// <summary>A map narrower than this shows its pin without the name beside it.</summary>
    public const float NamedWidth = 150;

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
