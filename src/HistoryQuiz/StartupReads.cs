using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Quiz;

namespace HistoryQuiz;

/// <summary>
/// The start's reads that need neither the player's files nor a window (the question bank, the
/// map, every scene) begun on other threads as soon as what they need is known, while the command
/// line is read and the window opens. <see cref="GameComposition.Launch"/> takes their results in
/// the order it would have read them itself, so a damaged file still stops the start with the same
/// message before any of the player's files is opened.
/// </summary>
public sealed class StartupReads
{
    private readonly string bankPath;
    private readonly string mapPath;
    private readonly Task<IReadOnlyList<QuestionRow>> bank;
    private readonly Task map;
    private Task? scenes;
    private (SceneLibrary Library, string First)? scenesFor;

    private StartupReads(string bankPath, string mapPath)
    {
        this.bankPath = bankPath;
        this.mapPath = mapPath;
        bank = Task.Run(() => SharedBank.Rows(bankPath));
        map = Task.Run(() => { _ = SharedMap.Get(mapPath); });

        // SQLite and the stores' expected shapes, so opening the stores later does only the files' own work.
        _ = Task.Run(SettingsStoreOpener.Prepare);
    }

    /// <summary>Starts reading the bank and the map the game ships with.</summary>
    public static StartupReads Begin() => new(wordsPics.BankPath, MapContent.DefaultPath);

    /// <summary>Starts checking every scene, <paramref name="first"/> the one the game opens on.</summary>
    public void CheckScenes(SceneLibrary library, string first)
    {
        scenesFor = (library, first);
        scenes = Task.Run(() => SceneCheck.All(library, GameComponents.Registry(), first, GameComposition.NeededScenes));
    }

    /// <summary>The rows of the bank at <paramref name="path"/>; what reading it threw is thrown here.</summary>
    internal IReadOnlyList<QuestionRow> Bank(string path) =>
        path == bankPath ? bank.GetAwaiter().GetResult() : SharedBank.Rows(path);

    /// <summary>Returns once the map at <paramref name="path"/> was read; what reading it threw is thrown here.</summary>
    internal void MapRead(string path)
    {
        if (path == mapPath)
        {
            map.GetAwaiter().GetResult();
        }
        else
        {
            _ = SharedMap.Get(path);
        }
    }

    /// <summary>
    /// Returns once the scenes were checked; what the check threw is thrown here. Checks them here
    /// when no check was started for this library and first scene.
    /// </summary>
    internal void ScenesChecked(SceneLibrary library, string first)
    {
        if (scenes is { } started && scenesFor is { } those && ReferenceEquals(those.Library, library) && those.First == first)
        {
            started.GetAwaiter().GetResult();
            return;
        }

        SceneCheck.All(library, GameComponents.Registry(), first, GameComposition.NeededScenes);
    }
}
