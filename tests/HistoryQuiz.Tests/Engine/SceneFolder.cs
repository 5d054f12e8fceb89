using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Engine;

/// <summary>A temporary folder of hand-written scene files, and a game that loads from it.</summary>
public sealed class SceneFolder : IDisposable
{
    public SceneFolder()
    {
        Directory.CreateDirectory(Path);
    }

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "hq-scenes-" + Guid.NewGuid().ToString("N"));

    public SceneFolder Write(string name, string json)
    {
        File.WriteAllText(System.IO.Path.Combine(Path, name + ".json"), json);
        return this;
    }

    public GameHarness Harness()
    {
        var registry = ComponentRegistry.FromAssemblies(typeof(GameComponents).Assembly, typeof(Probe).Assembly);
        return new GameHarness(library: new SceneLibrary(Path), registry: registry);
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
