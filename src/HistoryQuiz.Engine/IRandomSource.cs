namespace HistoryQuiz.Platform.Engine;

public interface IRandomSource
{
    /// <summary>A uniformly drawn whole number from 0 up to, not including, <paramref name="count"/>.</summary>
    int Index(int count);
}
