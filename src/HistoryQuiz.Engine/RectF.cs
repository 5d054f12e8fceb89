namespace HistoryQuiz.Platform.Engine;

/// <summary>A rectangle in reference-layout units (480×800 portrait).</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;

    public bool Intersects(RectF other) => X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;

    public bool Contains(float px, float py) => px >= X && px < X + W && py >= Y && py < Y + H;

    public RectF Offset(float dx, float dy) => new(X + dx, Y + dy, W, H);

    /// <summary>The smallest rectangle holding both.</summary>
    public RectF Union(RectF other)
    {
        var left = Math.Min(X, other.X);
        var top = Math.Min(Y, other.Y);
        return new RectF(left, top, Math.Max(Right, other.Right) - left, Math.Max(Bottom, other.Bottom) - top);
    }
}
