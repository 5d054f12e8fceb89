using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Tests.Storage;

namespace HistoryQuiz.Tests.Engine;

/// <summary>Every scene file is read and built at start; one that is damaged or missing stops the start.</summary>
public sealed class SceneCheckTests
{
    /// <summary>Ways a scene file goes wrong, each applied to every one of the game's scenes in turn.</summary>
    /// <summary>Each also with the check begun ahead on another thread, as the desktop game begins it while its window opens.</summary>
    public static TheoryData<string, string, bool> Damages()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var scene in SceneLibrary.Default().Names())
        {
            foreach (var damage in new[] { "cut short", "missing", "not UTF-8", "unknown component", "renamed" })
            {
                data.Add(scene, damage, false);
                data.Add(scene, damage, true);
            }
        }

        return data;
    }

    [Fact]
    public void TheGamesOwnScenes_AllPass()
    {
        SceneCheck.All(SceneLibrary.Default(), GameComponents.Registry(), GameComposition.FirstScene, GameComposition.NeededScenes);
        Assert.Superset(GameComposition.NeededScenes.ToHashSet(), SceneLibrary.Default().Names().ToHashSet());
    }

    [Fact]
    public void TheListOfTheGamesComponents_MissesNone()
    {
        // A component left off the list would fail only in the native build, where scenes naming it stop the start.
        var scanned = ComponentRegistry.FromAssemblies(typeof(Game).Assembly, typeof(GameComponents).Assembly).Types.Select(t => t.FullName).Order();
        Assert.Equal(scanned, GameComponents.Registry().Types.Select(t => t.FullName).Order());
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedOrMissingScene_StopsTheStart_WithOneLineNamingTheFile(string scene, string damage, bool readAhead)
    {
        using var folder = CopyOfTheScenes();
        var file = Path.Combine(folder.Path, scene + ".json");
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "cut short":
                File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
                break;
            case "missing":
                File.Delete(file);
                break;
            case "not UTF-8":
                var at = Array.IndexOf(bytes, (byte)'"');
                File.WriteAllBytes(file, [.. bytes[..(at + 1)], 0xC3, 0x28, .. bytes[(at + 1)..]]);
                break;
            case "unknown component":
                File.WriteAllText(file, File.ReadAllText(file).Replace("\"objects\": [", "\"objects\": [ { \"name\": \"Stray\", \"components\": [ { \"type\": \"NoSuchThing\" } ] },", StringComparison.Ordinal));
                break;
            case "renamed":
                File.WriteAllText(file, File.ReadAllText(file).Replace($"\"name\": \"{scene}\"", "\"name\": \"Elsewhere\"", StringComparison.Ordinal));
                break;
        }

        using var data = new TempFolder();
        var log = new RecordingLog();

        var library = new SceneLibrary(folder.Path);
        StartupReads? early = null;
        if (readAhead)
        {
            early = StartupReads.Begin();
            early.CheckScenes(library, GameComposition.FirstScene);
        }

        var e = Assert.Throws<SceneLoadException>(() => GameComposition.Launch(new LaunchOptions { Offline = true }, data.Path, log, library, early));

        Assert.StartsWith($"Scenes/{scene}.json: ", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFileSystemEntries(data.Path));
    }

    [Fact]
    public void ABackSceneWithoutAFile_StopsTheStart()
    {
        using var folder = CopyOfTheScenes();
        var file = Path.Combine(folder.Path, "Review.json");
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"back\": \"Start\"", "\"back\": \"Nowhere\"", StringComparison.Ordinal));

        var e = Assert.Throws<SceneLoadException>(() => SceneCheck.All(new SceneLibrary(folder.Path), GameComponents.Registry(), GameComposition.FirstScene, GameComposition.NeededScenes));

        Assert.Equal("Scenes/Review.json: its back scene \"Nowhere\" has no scene file.", e.Message);
    }

    private static TempFolder CopyOfTheScenes()
    {
        var folder = new TempFolder();
        foreach (var file in Directory.GetFiles(SceneLibrary.Default().Folder, "*.json"))
        {
            File.Copy(file, Path.Combine(folder.Path, Path.GetFileName(file)));
        }

        return folder;
    }
}
