using HistoryQuiz.Platform.Games;

namespace HistoryQuiz.Tests.GamesService;

public sealed class OsAccountTests
{
    [Theory]
    [InlineData("ada:x:1000:1000:Ada Lovelace,,,:/home/ada:/bin/bash", "Ada Lovelace")]
    [InlineData("root:x:0:0:root:/root:/bin/sh\nada:x:1000:1000: Ada  Byron ,Room 4:/home/ada:/bin/sh", "Ada  Byron")]
    [InlineData("ada:x:1000:1000:& King:/home/ada:/bin/sh", "Ada King")]
    [InlineData("ada:x:1000:1000:,,,:/home/ada:/bin/bash", "ada")]
    [InlineData("bob:x:1001:1001:Bob Builder:/home/bob:/bin/sh", "ada")]
    [InlineData("ada:x:1000", "ada")]
    [InlineData("", "ada")]
    public void TheDisplayName_IsTheGecosFullName_ElseTheAccountName(string passwd, string expected)
    {
        Assert.Equal(expected, OsAccount.DisplayName("ada", passwd.Split('\n')));
    }
}
