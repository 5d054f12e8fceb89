using HistoryQuiz.Platform.Desktop;

namespace HistoryQuiz.Tests.Desktop;

public sealed class TextFitterTests
{
    // Every character is half the size wide: easy to reason about, like a monospaced font.
    private static readonly TextMeasure Mono = (text, size) => text.Length * size * 0.5f;

    private static List<string> Lines(FittedText fit) => fit.Lines.Select(l => l.Text).ToList();

    [Fact]
    public void WrapsAtSpacesWithoutLosingOrAddingWords()
    {
        // Size 10: 5 units a character, so 60 units hold 12 characters.
        var fit = TextFitter.Fit(new TextFitRequest("the cat sat on the warm mat", 60, 100, 10) { ShrinkToFit = false }, Mono);

        Assert.Equal(["the cat sat", "on the warm", "mat"], Lines(fit));
        Assert.All(fit.Lines, l => Assert.True(l.Width <= 60, $"'{l.Text}' is {l.Width} wide"));
        Assert.Equal(10, fit.Size);
        Assert.True(fit.Fits);
    }

    [Fact]
    public void BreaksAWordTooLongForOneLine()
    {
        var fit = TextFitter.Fit(new TextFitRequest("to Mesopotamians now", 30, 200, 10) { ShrinkToFit = false }, Mono);

        // 30 units hold 6 characters; the long word is cut into full pieces, its tail shares a line.
        Assert.Equal(["to", "Mesopo", "tamian", "s now"], Lines(fit));
        Assert.Equal("toMesopotamiansnow", string.Concat(Lines(fit)).Replace(" ", ""));
    }

    [Fact]
    public void ShrinksToTheLargestSizeThatFits()
    {
        var request = new TextFitRequest("Which river runs through the ancient city of Hasankeyf?", 200, 60, 30);

        var fit = TextFitter.Fit(request, Mono);

        Assert.True(fit.Fits);
        Assert.True(fit.Size < 30);
        Assert.True(fit.BlockHeight <= 60);
        Assert.All(fit.Lines, l => Assert.True(l.Width <= 200));
        var oneUp = TextFitter.Fit(request with { Size = fit.Size + 1, ShrinkToFit = false }, Mono);
        Assert.False(oneUp.Fits);
    }

    [Fact]
    public void NeverShrinksBelowTheFloor()
    {
        var text = string.Join(' ', Enumerable.Repeat("overflowing", 40));

        var fit = TextFitter.Fit(new TextFitRequest(text, 100, 30, 24) { FloorSize = 12 }, Mono);

        Assert.Equal(12, fit.Size);
        Assert.False(fit.Fits);
    }

    [Fact]
    public void WithoutWrapKeepsOneLineAndShrinksItToTheWidth()
    {
        var fit = TextFitter.Fit(new TextFitRequest("Score: 87 of 100", 80, 100, 20) { Wrap = false }, Mono);

        Assert.Equal(["Score: 87 of 100"], Lines(fit));
        Assert.Equal(10, fit.Size); // 16 characters × 5 = 80
    }

    [Fact]
    public void KeepsExplicitLineBreaksAndNeverSplitsASurrogatePair()
    {
        var fit = TextFitter.Fit(new TextFitRequest("ab\n𓀀𓀀𓀀", 10, 100, 10) { ShrinkToFit = false }, Mono);

        Assert.Equal("ab", fit.Lines[0].Text);
        Assert.All(fit.Lines.Skip(1), l => Assert.Equal("𓀀", l.Text));
    }
}
