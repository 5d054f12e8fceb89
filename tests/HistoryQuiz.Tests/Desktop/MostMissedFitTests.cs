using HistoryQuiz.Platform.Desktop;
using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Quiz;
using HistoryQuiz.Tests.Quiz;
using HistoryQuiz.Tests.Storage;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Desktop;

/// <summary>The finish panel's most-missed list measured with the installed fonts at each text size.</summary>
[Collection(QuizCollection.Name)]
public sealed class MostMissedFitTests
{
    private static readonly FontChoice Fonts = FontLocator.Find(new GlyphSet().ToArray()) ?? throw new InvalidOperationException("no usable font is installed");

    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void TheWidestEntries_AllKeepTheFullSize_AndEveryCountStaysOneWholeLine(int textSize)
    {
        var scale = textSize / 100f;
        var bank = QuestionBank.Load(QuestionBank.DefaultPath);
        var (length, _) = FinishPanel.MissedLayout(textSize);
        var widest = Enumerable.Range(0, bank.Count)
            .Where(i => i != 42)
            .OrderByDescending(i => Fonts.Regular.Measure(FinishPanel.Shorten(bank[i].Question, length), 16))
            .Take(3)
            .ToList();
        var store = new TestStore();
        store.AnswerAllBut(42);
        for (var k = 0; k < widest.Count; k++)
        {
            for (var miss = 0; miss < 12 - k; miss++)
            {
                QuestionStats.Record(store, widest[k], right: false, DateTimeOffset.UnixEpoch, 0);
            }
        }

        var preferences = new Preferences(new MemorySettingsStore()) { TextSize = textSize };
        using var h = new GameHarness(store, new ScriptedRandom(3).Then(42), preferences: preferences).Boot("levelMenu");
        h.Host.Tap(h.RightButton());
        h.Host.Advance(0.3);

        var fitted = new[] { "1", "2", "3" }.SelectMany(n => new[] { $"FinishPanel.Missed{n}", $"FinishPanel.Missed{n}.Count" })
            .Select(name =>
            {
                var o = h.Host.Find(name);
                var label = o.Label!;
                var face = label.Bold && Fonts.Bold is not null ? Fonts.Bold : Fonts.Regular;
                var fit = TextFitter.Fit(TextRenderer.Request(label, TextRenderer.Inner(label, o.WorldRect), scale), face.Measure);
                return (name, label.Text, fit.Size, fit.Lines.Count, fit.Fits);
            })
            .ToList();

        Assert.Equal(["12\u00a0misses", "11\u00a0misses", "10\u00a0misses"], fitted.Where(f => f.name.EndsWith(".Count", StringComparison.Ordinal)).Select(f => f.Text));
        Assert.All(fitted, f => Assert.True(f.Fits && f.Size == 16 * scale, $"{f.name} \"{f.Text}\" drawn at {f.Size}, not {16 * scale}"));
        Assert.All(fitted.Where(f => f.name.EndsWith(".Count", StringComparison.Ordinal)), f => Assert.Equal(1, f.Count));
    }
}
