namespace HistoryQuiz.Platform.Desktop;

/// <summary>The size a label is drawn at and its lines; <see cref="Fits"/> is false only when even the floor size overflows.</summary>
public sealed record FittedText(float Size, float LineHeight, IReadOnlyList<FittedLine> Lines, bool Fits)
{
    public float BlockHeight => Lines.Count == 0 ? 0 : Size + ((Lines.Count - 1) * LineHeight);

    public float BlockWidth => Lines.Count == 0 ? 0 : Lines.Max(l => l.Width);
}
