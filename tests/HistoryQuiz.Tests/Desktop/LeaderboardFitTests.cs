using HistoryQuiz.Platform.Desktop;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Games;
using HistoryQuiz.Tests.GamesService;

namespace HistoryQuiz.Tests.Desktop;

/// <summary>The leaderboard's columns measured with the installed fonts at each text size.</summary>
public sealed class LeaderboardFitTests
{
    private const string Board = LeaderboardScreen.Name;
    private static readonly FontChoice Fonts = FontLocator.Find(new GlyphSet().ToArray()) ?? throw new InvalidOperationException("no usable font is installed");

    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void HeadingsRanksBestsAndDates_KeepTheirFullSize_InColumnsThatDoNotTouch(int textSize)
    {
        var folder = GamesHarness.NewFolder();
        try
        {
            using (var storage = new GamesStorage(Path.Combine(folder, GamesStorage.FileName), TimeSpan.FromSeconds(1)))
            {
                for (var i = 0; i < 9; i++)
                {
                    storage.SavePlayer($"p{i}", i == 3 ? "Bakhtiyar Ali Mohammed Saleh of Sulaymaniyah" : $"Player {i}", GamesHarness.Epoch);
                    storage.AddScore(GamesCatalog.BestTotal.Id, $"p{i}", 1000 - (10 * i), GamesHarness.Epoch.AddHours(i));
                }
            }

            using var h = new GamesHarness(bestScore: 10, folder: folder).Boot();
            h.Game.Services.Preferences.TextSize = textSize;
            h.Host.Tap("LeaderboardButton");

            var scale = textSize / 100f;
            var header = Measure(h, $"{Board}.Header", scale);
            Assert.Equal(textSize == 100 ? ["Rank", "Player", "Best", "Date"] : ["Rank", "Player", "Best"], header.Select(p => p.Text));
            var rows = Enumerable.Range(1, 8).Where(i => h.Host.IsShown($"{Board}.Row{i}")).Select(i => Measure(h, $"{Board}.Row{i}", scale)).ToList();
            Assert.True(rows.Count >= 5, $"only {rows.Count} rows shown");
            Assert.Contains(rows, r => r[1].Text == "Ada Lovelace (you)");
            // A name too long for its column stays inside it, cut rather than shrunk (sizes are checked below).
            Assert.Contains(rows, r => r[1].Text.StartsWith("Bakhtiyar", StringComparison.Ordinal) && r[1].TextRight <= r[1].Box.Right);

            foreach (var line in rows.Prepend(header))
            {
                // Larger text may shrink back toward the normal size; at the normal size a long name is cut, not shrunk.
                Assert.All(line.Where(p => p.Name is not "Player" || textSize == 100), p => Assert.True(p.Size == p.Wanted, $"{p.Name} \"{p.Text}\" drawn at {p.Size}, not {p.Wanted}"));
                // Parts on one line, in order, with a clear gap between one's text and the next one's.
                var sameLine = line.Where(p => p.Box.Y == line[0].Box.Y).ToList();
                for (var k = 1; k < sameLine.Count; k++)
                {
                    // A date beside a total needs more than a word space, or the figures read as one number.
                    var gap = sameLine[k].Name == "Date" ? 30 : 8;
                    Assert.True(sameLine[k].TextLeft - sameLine[k - 1].TextRight >= gap, $"\"{sameLine[k - 1].Text}\" and \"{sameLine[k].Text}\" run together");
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheSameTotalSentAgain_IsOneDot_OnTheLineOfItsValue()
    {
        using var h = new GamesHarness(bestScore: 1000).Boot();
        for (var i = 0; i < 3; i++)
        {
            h.Host.Tap("LeaderboardButton");
            h.Host.Back();
            h.Host.Advance(60);
        }

        h.Host.Tap("LeaderboardButton");

        Assert.Equal(4, h.Service.ScoreHistory(GamesCatalog.BestTotal.Id).Count);
        Assert.True(h.Host.IsShown($"{Board}.Plot.Dot1"));
        Assert.False(h.Host.IsShown($"{Board}.Plot.Dot2"));
        var dot = h.Host.Find($"{Board}.Plot.Dot1").WorldRect;
        var line = h.Host.Find($"{Board}.Plot.YMaxLine").WorldRect;
        var label = h.Host.Find($"{Board}.Plot.YMax").WorldRect;
        Assert.Equal("1000", h.Host.Label($"{Board}.Plot.YMax"));
        Assert.Equal(line.Y, dot.Y + (dot.H / 2), 1);
        Assert.Equal(line.Y, label.Y + (label.H / 2), 1);
    }

    private sealed record Part(string Name, string Text, RectF Box, float Size, float Wanted, float TextLeft, float TextRight);

    private static List<Part> Measure(GamesHarness h, string row, float scale) => Measure(h.Host.Find(row), scale);

    private static List<Part> Measure(GameObject row, float scale) => row.Children
        .Where(o => o.Label is { Text.Length: > 0 })
        .Select(o =>
        {
            var label = o.Label!;
            var face = label.Bold && Fonts.Bold is not null ? Fonts.Bold : Fonts.Regular;
            var box = o.WorldRect;
            var fit = TextFitter.Fit(TextRenderer.Request(label, TextRenderer.Inner(label, box), scale), face.Measure);
            var width = fit.BlockWidth;
            var left = label.Align switch { TextAlign.Right => box.Right - width, TextAlign.Center => box.X + ((box.W - width) / 2), _ => box.X };
            return new Part(o.Name[(row.Name.Length + 1)..], label.Text, box, fit.Size, label.Size * scale, left, left + width);
        })
        .ToList();
}
