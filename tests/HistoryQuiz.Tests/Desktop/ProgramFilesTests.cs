using System.Diagnostics;
using System.Text.RegularExpressions;
using HistoryQuiz.Tests.Storage;

namespace HistoryQuiz.Tests.Desktop;

/// <summary>
/// The built game on damaged copies of its own files, and asked to stop while it cannot: it ends
/// either way, with one line, never spinning on.
/// </summary>
public sealed partial class ProgramFilesTests
{
    public static TheoryData<string, string, string> Damage => new()
    {
        // file, what replaces the first match of the pattern, the field the line must name
        { "Scenes/Start.json", "padding:1e309", "text padding" },
        { "Scenes/Intro.json", "borderWidth:1e39", "borderWidth" },
        { "Scenes/Start.json", "value:3000000", "text value" },
        { "Scenes/Review.json", "spacing:1e309", "layout spacing" },
        { "Scenes/levelMenu.json", "radius:-1e309", "radius" },
    };

    [SkippableTheory]
    [MemberData(nameof(Damage))]
    public void AnOutOfRangeNumberOrAHugeTextEndsTheStartWithOneLine(string file, string damage, string field)
    {
        RealWindowTests.RequireTools();
        using var copy = CopyOfTheGame();
        var path = Path.Combine(copy.Path, file);
        var (key, value) = (damage.Split(':')[0], damage.Split(':')[1]);
        var text = File.ReadAllText(path);
        var damaged = key == "value"
            ? ValuePattern().Replace(text, $"\"value\": \"{new string('x', int.Parse(value, System.Globalization.CultureInfo.InvariantCulture))}\"", 1)
            : new Regex($"\"{key}\": -?[0-9.]+").Replace(text, $"\"{key}\": {value}", 1);
        Assert.NotEqual(text, damaged);
        File.WriteAllText(path, damaged);
        using var display = XvfbDisplay.Start();

        var clock = Stopwatch.StartNew();
        using var run = GameRun.Start(["--data-dir", copy.File("data")], display.Name, gameDll: Path.Combine(copy.Path, "HistoryQuiz.dll"));

        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(30)), $"the game did not stop\n{run.Describe()}");
        Assert.Equal(1, run.Process.ExitCode);
        var line = Assert.Single(run.Errors.TrimEnd('\n').Split('\n'));
        Assert.Contains(Path.GetFileName(file), line, StringComparison.Ordinal);
        Assert.Contains(field, line, StringComparison.Ordinal);
        Assert.True(line.Length < 600, $"a line of {line.Length} characters");
        Console.WriteLine($"{file} {damage}: exit 1 after {clock.Elapsed.TotalSeconds:F2} s: {line}");
    }

    /// <summary>
    /// A frozen X server holds the frame (and the window's closing) inside the display's calls,
    /// which is as busy as a frame can get: the signal must still end the game.
    /// </summary>
    [SkippableTheory]
    [InlineData(Signals.SIGTERM, 143)]
    [InlineData(Signals.SIGINT, 130)]
    public void ASignalEndsTheGameWhileAFrameDoesNotReturn(int signal, int code)
    {
        RealWindowTests.RequireTools();
        using var session = WindowSession.Open();
        session.Display.Freeze(true);
        // The intro moves on by itself after three seconds; that frame is drawn into the frozen display.
        Thread.Sleep(TimeSpan.FromSeconds(3.5));

        var clock = Stopwatch.StartNew();
        Signals.Send(session.Game.Process.Id, signal);

        Assert.True(session.Game.WaitForExit(TimeSpan.FromSeconds(15)), $"the game ignored the signal\n{session.Game.Describe()}");
        Assert.Equal(code, session.Game.Process.ExitCode);
        Console.WriteLine($"signal {signal}: ended after {clock.Elapsed.TotalSeconds:F2} s with exit {code}");
    }

    private static TempFolder CopyOfTheGame()
    {
        var copy = new TempFolder();
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy.Path, Path.GetRelativePath(AppContext.BaseDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        return copy;
    }

    [GeneratedRegex("\"value\": \"[^\"]*\"")]
    private static partial Regex ValuePattern();
}
