using System.Runtime.CompilerServices;
using HistoryQuiz.Platform.Desktop;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Quiz;

namespace HistoryQuiz;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        // Reads every start needs, whatever the command line says, go ahead on other threads where
        // code is compiled as it first runs, which makes building the game take longer than opening
        // the window; compiled ahead, the game is built well before, and they would only slow the window.
        var early = RuntimeFeature.IsDynamicCodeCompiled ? StartupReads.Begin() : null;
        var scenes = SceneLibrary.Default();
        var stop = GameCommandLine.Parse(args, scenes, Console.Out, Console.Error, out var options);
        if (stop is { } code)
        {
            return code;
        }

        early?.CheckScenes(scenes, options.Scene);

        StartupTrace.Mark("command line read");
        string dataDir;
        try
        {
            dataDir = DataPaths.DataDirectory(options.DataDir);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException or PathTooLongException)
        {
            Console.Error.WriteLine($"history-quiz: --data-dir: {e.Message}");
            return 2;
        }

        // Before anything is opened: without a display there is nothing to play on. The checked
        // connection stays open while the game runs (see DisplayCheck.Open).
        using var display = DisplayCheck.Open(Environment.GetEnvironmentVariable("DISPLAY"), out var noWindow);
        if (noWindow is not null)
        {
            Console.Error.WriteLine($"history-quiz: {noWindow}");
            return 1;
        }

        StartupTrace.Mark("display checked");
        // The game is built while the window opens; a damaged file closes the window again.
        LaunchedGame? launched = null;
        try
        {
            return DesktopHost.Run(() => (launched = GameComposition.Launch(options, dataDir, new ConsoleLog(), scenes, early)).Game, new DesktopOptions { Fullscreen = options.Fullscreen, Monitor = display?.MonitorSize() });
        }
        catch (Exception e) when (e is SceneLoadException or QuestionBankException or MapContentException)
        {
            // Cut to a readable line: the message may quote a name as long as the file let it be.
            Console.Error.WriteLine($"history-quiz: a game file is damaged: {LogText.Shorten(e.Message, 500)}");
            return 1;
        }
        finally
        {
            launched?.Dispose();
        }
    }
}
