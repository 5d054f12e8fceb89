using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Tests.Engine;

public sealed class GameSettingsFileTests
{
    [Theory]
    [InlineData("""{ "bookAddress": "https://books.test/b" }""", "https://books.test/b", null)]
    [InlineData("""{ "bookAddress": "file:///etc/shadow" }""", null, "\"bookAddress\" is refused because its scheme 'file'")]
    [InlineData("""{ "bookAddress": 12 }""", null, "\"bookAddress\" is refused because it is empty")]
    [InlineData("""{ "bookAddress": """, null, "line 1")]
    [InlineData("""[1, 2]""", null, "expected an object of settings")]
    public void Overrides_AreTakenOnlyWhenSafe(string json, string? expected, string? problem)
    {
        var dir = Path.Combine(Path.GetTempPath(), "hq-cfg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, GameSettingsFile.FileName);
            File.WriteAllText(path, json);
            var defaults = new GameSettings();
            var log = new RecordingLog();
            var problems = new List<string>();

            var settings = GameSettingsFile.Load(dir, defaults, log, problems);

            Assert.Equal(expected ?? defaults.BookAddress, settings.BookAddress);
            Assert.Equal(defaults.RateAddress, settings.RateAddress);
            if (problem is null)
            {
                Assert.Empty(problems);
            }
            else
            {
                Assert.Contains(problem, Assert.Single(problems));
                Assert.Contains(path, problems[0]);
                Assert.Equal(problems, log.Lines);
            }

            Assert.Equal(json, File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
