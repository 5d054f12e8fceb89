using HistoryQuiz.Server.Hosting;

namespace HistoryQuiz.Server.Tests;

public sealed class ListenPolicyTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://127.5.5.5:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("https://0.0.0.0:443", true)]
    [InlineData("https://*:443", true)]
    [InlineData("https://games.example.org", true)]
    [InlineData("http://0.0.0.0:5080", false)]
    [InlineData("http://*:5080", false)]
    [InlineData("http://+:5080", false)]
    [InlineData("http://[::]:5080", false)]
    [InlineData("http://[::ffff:127.0.0.1]:5080", false)]
    [InlineData("https://[::ffff:10.0.0.1]:443", false)]
    [InlineData("http://192.168.1.20:5080", false)]
    [InlineData("http://games.example.org", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("not an address", false)]
    public void PlainHttpIsOnlyForLoopback(string address, bool allowed) =>
        Assert.Equal(allowed, ListenPolicy.Refusal(address) is null);
}
