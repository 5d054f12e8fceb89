using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Quiz;

[Collection(QuizCollection.Name)]
public sealed class ShuffleFairnessTests
{
    [Fact]
    public void AllTwentyFourOptionOrders_AreEquallyLikely()
    {
        const int Turns = 24_000;
        using var h = new GameHarness(new MemorySettingsStore(), new SeededRandom(20261222)).Boot("levelMenu");
        var quiz = h.Component();
        var counts = new Dictionary<string, int>();

        for (var t = 0; t < Turns; t++)
        {
            quiz.create();
            var row = quiz.words[quiz.globalNumber];
            var order = string.Concat(QuizScreen.Answers.Select(a => row.IndexOf(h.Host.Label(a))));
            counts[order] = counts.GetValueOrDefault(order) + 1;
        }

        // Chi-square over 24 cells (23 degrees of freedom): 49.73 is the 0.1% critical value, so a
        // fair shuffle fails this seeded run only by a 1-in-1000 fluke, while a biased one (for
        // instance drawing below 4 for every button) misses whole orders and fails at once.
        Assert.Equal(24, counts.Count);
        const double Expected = Turns / 24.0;
        var chiSquare = counts.Values.Sum(c => (c - Expected) * (c - Expected) / Expected);
        Assert.True(chiSquare < 49.73, $"chi-square {chiSquare:F1} over {counts.Count} orders");
    }
}
