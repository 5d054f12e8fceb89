using HistoryQuiz.Platform.Desktop;

namespace HistoryQuiz.Tests.Desktop;

/// <summary>Uses the fonts fontconfig really finds (fonts-dejavu-core is installed by .ci/run).</summary>
public sealed class FontTests
{
    private static readonly int[] Required = new GlyphSet().ToArray();

    [Fact]
    public void FindsFontsThatCoverEveryGlyphTheGameNeeds()
    {
        var fonts = FontLocator.Find(Required);

        Assert.NotNull(fonts);
        Assert.Empty(FontLocator.Missing(fonts.Regular, Required));
        Assert.NotNull(fonts.Bold);
        Assert.Empty(FontLocator.Missing(fonts.Bold, Required));
        Assert.Contains("Bold", Path.GetFileName(fonts.Bold.Path), StringComparison.Ordinal);
        foreach (var mark in "✓✗★▶’–—ŞşĞğ")
        {
            Assert.True(fonts.Regular.Has(mark), $"regular lacks {mark}");
        }
    }

    [Fact]
    public void MeasuresWithTheFontsOwnWidths()
    {
        var face = FontLocator.Find(Required)!.Regular;

        Assert.True(face.Measure("WWW", 20) > face.Measure("iii", 20) * 2);
        Assert.Equal(face.Measure("ab", 30), face.Measure("a", 30) + face.Measure("b", 30), 3);
        Assert.Equal(face.Measure("History", 48), face.Measure("History", 24) * 2, 3);
        // A codepoint the font lacks measures as the '?' drawn in its place.
        Assert.False(face.Has(0x10FFFD));
        Assert.Equal(face.Measure("?", 20), face.Measure(char.ConvertFromUtf32(0x10FFFD), 20), 3);
    }

    [Fact]
    public void AFaceThatLetItsPagesGoReadsTheSameFileAfter()
    {
        var face = FontLocator.Find(Required)!.Regular;
        var bytes = face.Data.ToArray();
        var width = face.Measure("History", 24);

        face.Forget();

        Assert.True(face.Data.Span.SequenceEqual(bytes));
        Assert.Equal(width, face.Measure("History", 24));
    }

    [Fact]
    public void RejectsFilesThatAreNotFontsNamingThem()
    {
        var dir = Directory.CreateTempSubdirectory("hq-font-");
        try
        {
            var real = File.ReadAllBytes(FontLocator.Find(Required)!.Regular.Path);
            var cut = Path.Combine(dir.FullName, "cut.ttf");
            File.WriteAllBytes(cut, real[..200]);
            var text = Path.Combine(dir.FullName, "notes.ttf");
            File.WriteAllText(text, "not a font at all");

            foreach (var path in new[] { cut, text, Path.Combine(dir.FullName, "missing.ttf") })
            {
                var e = Assert.Throws<InvalidDataException>(() => FontFace.Load(path));
                Assert.Contains(path, e.Message, StringComparison.Ordinal);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void NoFontWhenFontconfigOffersNothingUsable()
    {
        var asked = new List<string>();

        var fonts = FontLocator.Find(Required, (tool, args) =>
        {
            asked.Add(tool);
            return tool == "fc-match" ? "/nonexistent/font.ttf" : "";
        }, fontDirectories: []);

        Assert.Null(fonts);
        Assert.Equal(["fc-match", "fc-list"], asked);
    }

    [Fact]
    public void DejaVuInAFolderTheConfigurationNamesIsFoundWithoutRunningATool()
    {
        var dir = Directory.CreateTempSubdirectory("hq-fontconf-");
        try
        {
            // fonts.conf names one folder itself and includes conf.d, whose file names another.
            var installed = FontLocator.Find(Required)!;
            var own = Directory.CreateDirectory(Path.Combine(dir.FullName, "own", "deeper"));
            File.Copy(installed.Regular.Path, Path.Combine(own.FullName, "DejaVuSans.ttf"));
            var extra = Directory.CreateDirectory(Path.Combine(dir.FullName, "home", ".fonts"));
            File.Copy(installed.Bold!.Path, Path.Combine(extra.FullName, "DejaVuSans-Bold.ttf"));
            var confD = Directory.CreateDirectory(Path.Combine(dir.FullName, "conf.d"));
            File.WriteAllText(Path.Combine(confD.FullName, "10-home.conf"), "<?xml version=\"1.0\"?>\n<fontconfig><dir>~/.fonts</dir></fontconfig>\n");
            var config = Path.Combine(dir.FullName, "fonts.conf");
            File.WriteAllText(config, $"<?xml version=\"1.0\"?>\n<!DOCTYPE fontconfig SYSTEM \"urn:fontconfig:fonts.dtd\">\n<fontconfig>\n  <dir>{dir.FullName}/own</dir>\n  <!-- <dir>/nowhere</dir> -->\n  <include ignore_missing=\"yes\">conf.d</include>\n  <include ignore_missing=\"yes\">missing.d</include>\n</fontconfig>\n");

            var folders = FontDirectories.Read(config, home: Path.Combine(dir.FullName, "home"), dataHome: Path.Combine(dir.FullName, "data"));
            var fonts = FontLocator.Find(Required, (tool, _) => throw new InvalidOperationException($"{tool} was run"), folders);

            Assert.Equal([Path.Combine(dir.FullName, "own"), extra.FullName], folders);
            Assert.Equal(Path.Combine(own.FullName, "DejaVuSans.ttf"), fonts!.Regular.Path);
            Assert.Equal(Path.Combine(extra.FullName, "DejaVuSans-Bold.ttf"), fonts.Bold!.Path);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void AConfigurationThatCannotBeReadNamesNoFolders()
    {
        var dir = Directory.CreateTempSubdirectory("hq-fontconf-");
        try
        {
            var broken = Path.Combine(dir.FullName, "fonts.conf");
            File.WriteAllText(broken, "<fontconfig><dir>/usr/share/fonts</dir>");

            Assert.Empty(FontDirectories.Read(broken));
            Assert.Empty(FontDirectories.Read(Path.Combine(dir.FullName, "missing.conf")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void CharsetPatternUsesRanges()
    {
        Assert.Equal("20-22 41 2713", FontLocator.CharsetPattern([0x41, 0x20, 0x21, 0x22, 0x2713, 0x41]));
    }

    [Fact]
    public void GlyphSetGrowsOnlyByDrawableCodepointsAndReportsOthersOnce()
    {
        var set = new GlyphSet();
        var refused = new List<int>();
        var before = set.Count;

        Assert.False(set.Absorb("Plain ASCII – and ‘quotes’", _ => true));
        Assert.True(set.Absorb("Ձ and ☃ and ☃", c => c == 'Ձ', refused.Add));
        Assert.False(set.Absorb("☃ again", c => c == 'Ձ', refused.Add));

        Assert.Equal(before + 1, set.Count);
        Assert.True(set.Contains('Ձ'));
        Assert.Equal([0x2603], refused);
        Assert.Equal(1, set.Generation);
    }
}
