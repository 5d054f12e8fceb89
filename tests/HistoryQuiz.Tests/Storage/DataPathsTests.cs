using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Tests.Storage;

public sealed class DataPathsTests
{
    [Theory]
    [InlineData("/games/hq", "/xdg", "/home/ada", "/games/hq")]
    [InlineData(null, "/xdg", "/home/ada", "/xdg/history-quiz")]
    [InlineData(null, "relative/xdg", "/home/ada", "/home/ada/.local/share/history-quiz")]
    [InlineData(null, "", "/home/ada", "/home/ada/.local/share/history-quiz")]
    [InlineData(null, null, "/home/ada", "/home/ada/.local/share/history-quiz")]
    public void DataFolderFollowsOverrideThenXdgThenHome(string? overrideDir, string? xdg, string home, string expected)
    {
        Assert.Equal(expected, DataPaths.DataDirectory(overrideDir, xdg, home));
        Assert.Equal(expected + "/settings.db", DataPaths.SettingsFile(expected));
    }

    [Fact]
    public void RelativeOverrideIsTakenFromTheCurrentFolder()
    {
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "hq-data"), DataPaths.DataDirectory("hq-data", null, "/home/ada"));
    }
}
