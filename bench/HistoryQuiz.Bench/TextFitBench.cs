using BenchmarkDotNet.Attributes;
using HistoryQuiz.Platform.Desktop;

namespace HistoryQuiz.Bench;

/// <summary>Wrapping and shrinking a long question into an answer-card sized box, with the real font's widths.</summary>
[MemoryDiagnoser]
public class TextFitBench
{
    private const string Question =
        "In which year did the short-lived Republic of Mahabad, proclaimed in the town's central square by Qazi Muhammad "
        + "with the support of Mustafa Barzani’s fighters, come to an end — and which two powers’ withdrawal and advance sealed its fate?";

    private TextMeasure measure = null!;

    [GlobalSetup]
    public void Setup()
    {
        var fonts = FontLocator.Find(new GlyphSet().ToArray()) ?? throw new InvalidOperationException("No font covers the game's glyphs; install fonts-dejavu-core.");
        measure = fonts.Regular.Measure;
    }

    [Benchmark]
    public FittedText FitLongQuestion() => TextFitter.Fit(new TextFitRequest(Question, 420, 150, 30), measure);
}
