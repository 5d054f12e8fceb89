using HistoryQuiz.Platform.Desktop;

namespace HistoryQuiz.Tests.Desktop;

/// <summary>The folder the game names for X's compose cache, and when it names none.</summary>
public sealed class ComposeCacheTests
{
    [Theory]
    [InlineData(1000u, "/home/ann", null, null, false, "/home/ann/.cache/history-quiz/x11-compose")]
    [InlineData(1000u, "/home/ann", "/var/tmp/ann-cache", null, false, "/var/tmp/ann-cache/history-quiz/x11-compose")]
    // A relative XDG_CACHE_HOME is not a cache home at all.
    [InlineData(1000u, "/home/ann", "cache", null, false, "/home/ann/.cache/history-quiz/x11-compose")]
    // The player's own cache, by either of libX11's ways, is left as it is.
    [InlineData(1000u, "/home/ann", null, "/srv/compose", false, null)]
    [InlineData(1000u, "/home/ann", null, null, true, null)]
    // libX11 keeps no per-user cache for root; nowhere sensible to keep one without a home.
    [InlineData(0u, "/root", null, null, false, null)]
    [InlineData(1000u, null, null, null, false, null)]
    [InlineData(1000u, "home", null, null, false, null)]
    public void TheGameNamesItsOwnFolderOnlyWhereLibX11WouldUseItAndHasNone(uint uid, string? home, string? xdgCache, string? composeCache, bool homeCacheExists, string? expected)
    {
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CACHE_HOME"] = xdgCache, [ComposeCache.Variable] = composeCache };

        var folder = ComposeCache.Folder(name => environment.GetValueOrDefault(name), uid, path => homeCacheExists && path == $"{home}/.compose-cache");

        Assert.Equal(expected, folder);
    }
}
