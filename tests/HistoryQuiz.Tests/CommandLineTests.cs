using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Tests;

public sealed class CommandLineTests
{
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    private int? Parse(out LaunchOptions options, params string[] args) =>
        GameCommandLine.Parse(args, SceneLibrary.Default(), output, error, out options);

    [Fact]
    public void NoArgumentsStartsOnTheFirstScene()
    {
        Assert.Null(Parse(out var options));

        Assert.Equal(new LaunchOptions(), options);
        Assert.Equal("Intro", options.Scene);
        Assert.Null(options.Seed);
    }

    [Fact]
    public void ReadsEveryOption()
    {
        Assert.Null(Parse(out var options, "--data-dir", "/tmp/hq", "--fullscreen", "--seed", "-42", "--scene", "Intro", "--offline"));

        Assert.Equal(new LaunchOptions { DataDir = "/tmp/hq", Fullscreen = true, Seed = -42, Scene = "Intro", Offline = true }, options);
        Assert.Empty(error.ToString());
    }

    [Theory]
    [InlineData("--seed=5 --fullscreen false", 5, false)]
    [InlineData("--seed:5 --fullscreen=true", 5, true)]
    [InlineData("--fullscreen TRUE --seed -5 --", -5, true)]
    public void ValuesComeAfterASpaceAnEqualsSignOrAColon(string line, int seed, bool fullscreen)
    {
        Assert.Null(Parse(out var options, line.Split(' ')));

        Assert.Equal(new LaunchOptions { Seed = seed, Fullscreen = fullscreen }, options);
    }

    [Theory]
    [InlineData("--seed abc", "--seed", "abc")]
    [InlineData("--seed 2147483648", "--seed", "2147483648")]
    [InlineData("--seed 1.5", "--seed", "1.5")]
    [InlineData("--scene Nowhere", "--scene", "Nowhere")]
    [InlineData("--scene ../Intro", "--scene", "../Intro")]
    [InlineData("--colour blue", "--colour", "--colour")]
    [InlineData("--seed", "--seed", "missing")]
    [InlineData("--seed 1 --seed 2", "history-quiz: --seed", "given 2 times")]
    [InlineData("--fullscreen maybe", "unexpected argument", "\"maybe\"")]
    [InlineData("-- --seed 3", "--seed", "no such option")]
    [InlineData("--scene Nowhere --seed x", "--seed", "\"x\"")]
    public void ABadValueIsOneLineNamingOptionAndValueWithExitCode2(string line, string option, string value)
    {
        var code = Parse(out _, line.Split(' '));

        Assert.Equal(2, code);
        var message = error.ToString();
        Assert.Single(message.TrimEnd('\n').Split('\n'));
        Assert.Contains(option, message, StringComparison.Ordinal);
        Assert.Contains(value, message, StringComparison.Ordinal);
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void AnEmptyDataDirIsRefused()
    {
        Assert.Equal(2, Parse(out _, "--data-dir", ""));
        Assert.Contains("--data-dir", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void VersionAndHelpPrintAndStop()
    {
        Assert.Equal(0, Parse(out _, "--version"));
        Assert.Equal($"History Quiz {GameCommandLine.Version}{Environment.NewLine}", output.ToString());
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameCommandLine.Version);

        output.GetStringBuilder().Clear();
        Assert.Equal(0, Parse(out _, "--help"));
        foreach (var option in new[] { "--data-dir", "--fullscreen", "--seed", "--scene", "--offline", "--version" })
        {
            Assert.Contains(option, output.ToString(), StringComparison.Ordinal);
        }

        // Every screen --scene takes is named, in the folder's order.
        var names = SceneLibrary.Default().Names();
        Assert.Contains("Intro", names);
        Assert.Contains("levelMenu", names);
        var help = string.Join(' ', output.ToString().Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries));
        Assert.All(names, n => Assert.Contains(n, help, StringComparison.Ordinal));
        Assert.Contains("Start (the menu), levelMenu (the quiz)", help, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--version", 0, "History Quiz 1.0.0", "")]
    [InlineData("--seed twelve", 2, "", "--seed: \"twelve\"")]
    [InlineData("--scene Nowhere", 2, "", "--scene: there is no screen named \"Nowhere\"")]
    public void TheBuiltGameExitsWithTheseCodes(string args, int code, string stdout, string stderr)
    {
        using var run = GameRun.Start(args.Split(' '), display: null);
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop");

        Assert.Equal(code, run.Process.ExitCode);
        Assert.StartsWith(stdout, run.Output.Trim(), StringComparison.Ordinal);
        Assert.Contains(stderr, run.Errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--data-dir", "d\\377\\376", 2)]
    [InlineData("--data-dir=", "d\\377\\376", 2)]
    [InlineData("--data-dir", "\\303\\050x", 2)]
    // U+FFFD itself, as UTF-8: a name like any other, so the start goes on (and stops for want of a display).
    [InlineData("--data-dir", "d\\357\\277\\275", 1)]
    public async Task AFolderNamedInBytesThatAreNotUtf8IsRefusedAndNoFolderIsMade(string option, string printfBytes, int code)
    {
        using var cwd = new Storage.TempFolder();
        var info = new System.Diagnostics.ProcessStartInfo("bash")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = cwd.Path,
        };
        // Only a shell can hand over bytes that are no string: .NET encodes every argument as UTF-8.
        var joined = option.EndsWith('=') ? "\"$2$(printf \"$3\")\"" : "\"$2\" \"$(printf \"$3\")\"";
        foreach (var a in new[] { "-c", $"exec \"$0\" \"$1\" {joined}", Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", GameRun.GameDll, option, printfBytes })
        {
            info.ArgumentList.Add(a);
        }

        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var run = System.Diagnostics.Process.Start(info)!;
        var stderr = run.StandardError.ReadToEndAsync();
        _ = run.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await run.WaitForExitAsync(timeout.Token);

        Assert.Equal(code, run.ExitCode);
        var line = Assert.Single((await stderr).TrimEnd('\n').Split('\n'));
        if (code == 2)
        {
            Assert.Contains("--data-dir", line, StringComparison.Ordinal);
            Assert.Contains("not UTF-8", line, StringComparison.Ordinal);
            Assert.Empty(Directory.EnumerateFileSystemEntries(cwd.Path));
        }
    }
}
