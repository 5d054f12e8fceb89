using HistoryQuiz.Server.Tests.Support;

namespace HistoryQuiz.Server.Tests;

public sealed class SettingsTests
{
    [SkippableTheory]
    [InlineData("--RateLimits:PerAddress:Permits=0", "RateLimits:PerAddress needs Permits of at least 1")]
    [InlineData("--RateLimits:PerAccount:WindowSeconds=-5", "RateLimits:PerAccount needs Permits of at least 1 and WindowSeconds from 1")]
    [InlineData("--Sessions:LifetimeDays=0", "Sessions:LifetimeDays must be a number of days above 0")]
    [InlineData("--Proxies:KnownProxies:0=balancer.example", "Proxies:KnownProxies \"balancer.example\" is not an IP address")]
    [InlineData("--Proxies:KnownNetworks:0=10.0.0.0/33", "Proxies:KnownNetworks \"10.0.0.0/33\" is not a network in CIDR form")]
    [InlineData("--SignIns:ConcurrentHashes=0", "SignIns needs ConcurrentHashes from 1 to 1024")]
    [InlineData("--Bank:Path=/nonexistent/questions.json", "The question bank /nonexistent/questions.json cannot be read")]
    public void ABadSettingStopsTheServerWithOneLineNamingIt(string argument, string expected)
    {
        using var database = TestPostgres.CreateDatabase();
        using var server = ServerProcess.Launch($"http://127.0.0.1:{ServerProcess.FreePort()}", database.ConnectionString, [argument]);

        Assert.True(server.WaitForExit(TimeSpan.FromSeconds(30)), "the server kept running");
        Assert.Equal(2, server.ExitCode);
        Assert.Contains(expected, server.Output);
        Assert.DoesNotContain("Unhandled exception", server.Output);
    }
}
