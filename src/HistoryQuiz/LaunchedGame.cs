using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz;

/// <summary>A booted game and the files it holds open until the session ends.</summary>
public sealed class LaunchedGame(Game game, IReadOnlyList<string> problems, params IDisposable[] resources) : IDisposable
{
    public Game Game { get; } = game;

    /// <summary>What went wrong with the player's files, each already shown as a notice.</summary>
    public IReadOnlyList<string> Problems { get; } = problems;

    public void Dispose()
    {
        foreach (var resource in resources.Reverse())
        {
            resource.Dispose();
        }
    }
}
