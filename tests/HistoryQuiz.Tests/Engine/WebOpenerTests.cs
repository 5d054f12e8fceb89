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
    [InlineData("https://good.example@evil.example/", "user name or password")]
    [InlineData("https://good.example:secret@evil.example/", "user name or password")]
    [InlineData("http://good.example%40x@evil.example", "user name or password")]
    [InlineData("https://example.org/\u202Egpj.exe", "U+202E")]
    [InlineData("https://exa\u200Bmple.org/", "U+200B")]
    [InlineData("https://example.org/\u2066x\u2069", "U+2066")]
    [InlineData("https://example.org/\uFEFF", "U+FEFF")]
    [InlineData("https://example.org/\u2028", "spaces")]
    public void AnythingElse_IsRefused_WithALogLine(string address, string reason)
    {
        address = System.Text.RegularExpressions.Regex.Unescape(address);
        var log = new RecordingLog();
        var launched = false;
        var opener = new XdgWebOpener(log, _ => launched = true);

        Assert.False(opener.Open(address));

        Assert.False(launched);
        var line = Assert.Single(log.Lines);
        Assert.Contains(reason, line);
        Assert.DoesNotContain(line, c => char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format);
    }

    public static TheoryData<string, string> MisleadingHosts => new()
    {
        { "https://\u0430pple.com/", "mixes scripts (Cyrillic and Latin" },
        { "https://xn--pple-43d.com/", "mixes scripts (Cyrillic and Latin" },
        { "https://paypa\u0406.example/", "mixes scripts" },
        { "https://example.org\u3002evil.example/", "U+3002" },
        { "https://example.org\uFF0Eevil.example/", "U+FF0E" },
        { "https://example.org\uFF61evil.example/", "U+FF61" },
        { "https:/\\evil.example/", "backslash" },
        { "https://example.org\\@evil.example/", "backslash" },
        { "https://[fe80::1%eth0]/", "zone id" },
        { "https://[fe80::1%25eth0]/", "zone id" },
        { "https://0x7f.1/", "four decimal numbers (it opens 127.0.0.1)" },
        { "https://2130706433/", "four decimal numbers (it opens 127.0.0.1)" },
        { "https://0177.0.0.1/", "four decimal numbers" },
        { "https://127.1/", "four decimal numbers" },
        { "https://example.0x10/", "four decimal numbers" },
        { "https://example.org:0/", "port is 0" },
        { "https://example.org:00/", "port is 0" },
    };

    [Theory]
    [MemberData(nameof(MisleadingHosts))]
    public void MisleadingHosts_AreRefused_WithTheOneLine(string address, string reason)
    {
        var log = new RecordingLog();
        var launched = false;
        var opener = new XdgWebOpener(log, _ => launched = true);

        Assert.False(opener.Open(address));

        Assert.False(launched);
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("Refused to open the web address", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> HandedInAscii => new()
    {
        { "https://b\u00FCcher.example/\u00E4?q=1", "https://xn--bcher-kva.example/\u00E4?q=1" },
        { "https://\u043F\u0440\u0438\u043C\u0435\u0440.\u0440\u0444/", "https://xn--e1afmkfd.xn--p1ai/" },
        { "https://\u4F8B\u3048.jp/", "https://xn--r8jz45g.jp/" },
        { "https://\uFF45xample.org/", "https://example.org/" },
        { "https://127.0.0.1:8080/x", "https://127.0.0.1:8080/x" },
        { "https://[::1]:8443/", "https://[::1]:8443/" },
        { "http://10.0.0.255/", "http://10.0.0.255/" },
    };

    [Theory]
    [MemberData(nameof(HandedInAscii))]
    public void Hosts_AreHandedOnInAscii(string address, string handed)
    {
        var log = new RecordingLog();
        ProcessStartInfo? started = null;
        var opener = new XdgWebOpener(log, info => { started = info; return true; });

        Assert.True(opener.Open(address), string.Join("\n", log.Lines));

        Assert.Equal([handed], started!.ArgumentList);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(2048, true)]
    [InlineData(2049, false)]
    [InlineData(100_000, false)]
    public void AddressesLongerThanTheLimit_AreRefused_AndTheLogLineStaysShort(int length, bool opens)
    {
        var address = "https://example.org/" + new string('a', length - "https://example.org/".Length);
        var log = new RecordingLog();
        var opener = new XdgWebOpener(log, _ => true);

        Assert.Equal(opens, opener.Open(address));

        Assert.All(log.Lines, l => Assert.True(l.Length < 400, l));
        Assert.Equal(opens ? 0 : 1, log.Lines.Count);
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
