namespace HistoryQuiz.Tests.Desktop;

/// <summary>Under software GL the game draws with two threads, unless the player set their number.</summary>
public sealed class SoftwareGlTests
{
    [SkippableTheory]
    [InlineData(null, 2)]
    [InlineData("3", 3)]
    public void TheGameDrawsWithTwoSoftwareGlThreadsUnlessTold(string? chosen, int expected)
    {
        RealWindowTests.RequireTools();
        using var session = WindowSession.Open(chosen is null ? null : _ => new Dictionary<string, string> { ["LP_NUM_THREADS"] = chosen });

        var task = $"/proc/{session.Game.Process.Id}/task";
        var drawing = Directory.EnumerateDirectories(task)
            .Select(t => File.ReadAllText(Path.Combine(t, "comm")).Trim())
            .Count(name => name.StartsWith("llvmpipe-", StringComparison.Ordinal));

        if (drawing == 0 && !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
        {
            WindowSkips.Skip("this display's GL is not Mesa's llvmpipe");
        }

        Assert.Equal(expected, drawing);
    }
}
