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

    // Each width holds the path's longest name (5 units a character at size 10) but not the whole path.
    public static TheoryData<string, float> Paths => new()
    {
        { "/home/player/.local/share/history-quiz/settings.db.damaged-20261222-193012", 180 },
        { "/home/player/.local/share/history-quiz/games-service.db.damaged-20261222-193012-2", 215 },
        { "/tmp/hq-storage-0b2b664705b24f629d2a243da6e69aa9/preferences.db.damaged-20270101-000000", 230 },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void APathTooLongForOneLine_IsCutOnlyAfterItsSeparators(string path, float width)
    {
        var fit = TextFitter.Fit(new TextFitRequest($"moved to {path}", width, 400, 10) { ShrinkToFit = false }, Mono);

        var lines = Lines(fit);
        Assert.True(lines.Count > 2, string.Join(" | ", lines));
        Assert.Equal("moved to", lines[0]);
        Assert.Equal(path, string.Concat(lines.Skip(1)));
        Assert.All(lines.Skip(1).SkipLast(1), l => Assert.EndsWith("/", l, StringComparison.Ordinal));
        Assert.Equal(path[(path.LastIndexOf('/') + 1)..], lines[^1]);
    }

    public static TheoryData<int, bool, bool, float, float> Overflows()
    {
        var data = new TheoryData<int, bool, bool, float, float>();
        foreach (var length in new[] { 1, 80, 2_000, 50_000 })
        {
            foreach (var wrap in new[] { true, false })
            {
                foreach (var shrink in new[] { true, false })
                {
                    data.Add(length, wrap, shrink, 200, 60);
                    data.Add(length, wrap, shrink, 37, 9);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Overflows))]
    public void TextOfAnyLength_StaysInsideItsBox_AndACutIsMarked(int length, bool wrap, bool shrink, float width, float height)
    {
        var random = new Random(length);
        var words = string.Concat(Enumerable.Range(0, length).Select(i => random.Next(9) switch
        {
            0 => ' ',
            1 => '\n',
            2 => 'ﬃ',
            _ => (char)('a' + random.Next(26)),
        }));
        var request = new TextFitRequest(words + "💡" + new string('w', length), width, height, 24) { Wrap = wrap, ShrinkToFit = shrink, FloorSize = 10 };

        var fit = TextFitter.Fit(request, Mono);

        Assert.True(fit.BlockHeight <= height + 0.01f, $"{fit.Lines.Count} lines of {fit.Size} are {fit.BlockHeight} high");
        Assert.All(fit.Lines, l => Assert.True(l.Width <= width + 0.01f, $"'{l.Text}' is {l.Width} wide"));
        Assert.All(fit.Lines, l => Assert.Equal(Mono(l.Text, fit.Size), l.Width));
        if (!fit.Fits && fit.Lines.Count > 0)
        {
            Assert.EndsWith("…", string.Concat(fit.Lines.Select(l => l.Text)), StringComparison.Ordinal);
        }

        Assert.DoesNotContain(fit.Lines, l => l.Text.Any(char.IsSurrogate) && !l.Text.Contains("💡", StringComparison.Ordinal));
    }

    public static TheoryData<float, float, float> OutOfScale => new()
    {
        // size, box width, box height: none may keep the fitter stepping forever
        { float.PositiveInfinity, 200, 60 },
        { 1e30f, 200, 60 },
        { float.NaN, 200, 60 },
        { 5000, 200, 60 },
        { 30, 200, float.PositiveInfinity },
        { 30, float.NaN, float.NaN },
    };

    [Theory]
    [MemberData(nameof(OutOfScale))]
    public void ASizeOrBoxOutOfAllScaleStillEndsInAFit(float size, float width, float height)
    {
        var calls = 0;
        TextMeasure counted = (text, s) =>
        {
            // Bounded by the work of a few hundred steps, not by the size's magnitude.
            Assert.True(++calls < 1_000_000, "the fitter does not stop");
            return Mono(text, s);
        };

        var fit = TextFitter.Fit(new TextFitRequest("Which river runs through the ancient city of Hasankeyf?", width, height, size) { FloorSize = 9 }, counted);

        Assert.NotNull(fit.Lines);
        Assert.All(fit.Lines, l => Assert.False(l.Width > width, $"'{l.Text}' is {l.Width} wide"));
    }
}
