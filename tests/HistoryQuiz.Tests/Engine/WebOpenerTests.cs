using System.Diagnostics;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Tests.Engine;

public sealed class WebOpenerTests
{
    [Theory]
    [InlineData("https://example.org/book?id=1&x=2")]
    [InlineData("http://example.org")]
    public void WebAddresses_GoToXdgOpen_AsOneArgument(string address)
    {
        var log = new RecordingLog();
        ProcessStartInfo? started = null;
        var opener = new XdgWebOpener(log, info => { started = info; return true; });

        Assert.True(opener.Open(address));

        Assert.Equal("xdg-open", started!.FileName);
        Assert.False(started.UseShellExecute);
        Assert.Equal([address], started.ArgumentList);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "scheme 'file'")]
    [InlineData("javascript:alert(1)", "scheme 'javascript'")]
    [InlineData("--help", "not an absolute web address")]
    [InlineData("/usr/bin/xterm", "scheme 'file'")]
    [InlineData("https://example.org/a b", "spaces")]
    [InlineData("https://example.org/\n--x", "control characters")]
    [InlineData("", "empty")]
    [InlineData("smb://host/share", "scheme 'smb'")]
    public void AnythingElse_IsRefused_WithALogLine(string address, string reason)
    {
        var log = new RecordingLog();
        var launched = false;
        var opener = new XdgWebOpener(log, _ => launched = true);

        Assert.False(opener.Open(address));

        Assert.False(launched);
        Assert.Contains(reason, Assert.Single(log.Lines));
    }

    [Fact]
    public void MissingOpener_IsLogged_NotThrown()
    {
        var log = new RecordingLog();
        var opener = new XdgWebOpener(log, _ => throw new System.ComponentModel.Win32Exception(2, "No such file"));

        Assert.False(opener.Open("https://example.org"));
        Assert.Contains("xdg-open is not available", Assert.Single(log.Lines));
    }
}
