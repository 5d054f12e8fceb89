using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Tests.GamesService;

/// <summary>A button action for the test menu that only counts its taps.</summary>
public sealed class TapCounter : Component
{
    public int Taps { get; private set; }

    public void Count() => Taps++;
}
