using System.Numerics;

namespace HistoryQuiz.Platform.Engine;

/// <summary>One polyline: points in its element's own layout units (top-left is 0, 0), a colour and a width.</summary>
public sealed record LineStroke(IReadOnlyList<Vector2> Points, Rgba Colour, float Width);

/// <summary>
/// Lines an element draws over its fill, such as a map's coasts. Never changed once made: a new
/// drawing is a new instance, so the redraw rule and the repaint of changed areas see it by reference.
/// </summary>
public sealed class LineArt
{
    public LineArt(IEnumerable<LineStroke> strokes)
    {
        Strokes = [.. strokes];
        if (Strokes.Any(s => s.Points.Count < 2 || s.Width <= 0))
        {
            throw new ArgumentException("every stroke needs two points and a width above zero", nameof(strokes));
        }

        var (left, top, right, bottom) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var stroke in Strokes)
        {
            var half = stroke.Width / 2;
            foreach (var p in stroke.Points)
            {
                (left, top) = (Math.Min(left, p.X - half), Math.Min(top, p.Y - half));
                (right, bottom) = (Math.Max(right, p.X + half), Math.Max(bottom, p.Y + half));
            }
        }

        Bounds = Strokes.Count == 0 ? default : new RectF(left, top, right - left, bottom - top);
        PointCount = Strokes.Sum(s => s.Points.Count);
    }

    public IReadOnlyList<LineStroke> Strokes { get; }

    /// <summary>Every pixel the strokes may touch, in the element's own units.</summary>
    public RectF Bounds { get; }

    public int PointCount { get; }
}
