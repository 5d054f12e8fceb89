namespace HistoryQuiz.Platform.Engine;

/// <summary>A scene file that cannot be loaded; the message names the file and the faulty entry.</summary>
public sealed class SceneLoadException(string file, string problem, Exception? inner = null)
    : Exception($"{file}: {problem}", inner)
{
    public string File { get; } = file;

    public string Problem { get; } = problem;
}
