using HistoryQuiz.Platform.Desktop;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Quiz;
using HistoryQuiz.Tests.Storage;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Quiz;

[Collection(QuizCollection.Name)]
public sealed class PlaceAndTimeTests
{
    private static readonly BankContent Bank = QuestionBank.Read(QuestionBank.DefaultPath);

    [Fact]
    public void EachEraBand_IsAsWideAsItsShareOfTheQuestions_AndYearsRunInOrderAlongTheStrip()
    {
        var timeline = Timeline.Of(Bank);

        Assert.Equal(Bank.Eras.Select(e => e.Id), timeline.Bands.Select(b => b.Era.Id));
        Assert.All(timeline.Bands, b => Assert.Equal(b.Questions / 100f, b.To - b.From, 3));
        Assert.Equal(0, timeline.Bands[0].From);
        Assert.Equal(1, timeline.Bands[^1].To);

        // Ordering every row by year orders them along the strip too, and each lands in its era's band.
        var years = Bank.Rows.Select(r => r.Year).Distinct().Order().ToList();
        Assert.Equal(years.Select(timeline.At), years.Select(timeline.At).Order());
        Assert.All(Bank.Rows, r =>
        {
            var band = timeline.Bands.Single(b => b.Era.Id == r.Era);
            Assert.InRange(timeline.At(r.Year), band.From, band.To);
        });
    }

    [Theory]
    [InlineData(-331, null, "331 BC")]
    [InlineData(72, null, "AD 72")]
    [InlineData(1187, null, "1187")]
    [InlineData(-1595, -1155, "1595–1155 BC")]
    [InlineData(-164, 224, "164 BC–AD 224")]
    [InlineData(30, 50, "AD 30–50")]
    [InlineData(1923, 1929, "1923–1929")]
    public void Years_AreWrittenAsAReaderExpects(int year, int? yearTo, string expected) =>
        Assert.Equal(expected, Timeline.YearText(year, yearTo));

    [Fact]
    public void TheStudyPanel_ShowsTheRowOnTheTimeline_AndItsPlaceOnTheMap()
    {
        const int Shanidar = 21;
        using var h = OpenStudyPanelOn(Shanidar);
        var row = Bank.Rows[Shanidar];

        var marker = h.Host.Find($"{StudyPanel.TimelineName}.Marker").WorldRect;
        var strip = h.Host.Find(StudyPanel.TimelineName).WorldRect;
        var late20 = Timeline.Of(Bank).Bands.Single(b => b.Era.Id == "late20");
        Assert.InRange(marker.X, strip.X + (late20.From * strip.W) - 0.01f, strip.X + (late20.To * strip.W));
        Assert.True(marker.W > 3, "a span draws as a bar, not a tick");
        Assert.Equal("1951–1960", h.Host.Label($"{StudyPanel.TimelineName}.Year"));
        Assert.Equal("After 1950", h.Host.Label($"{StudyPanel.TimelineName}.Era"));

        var mapRect = h.Host.Find(StudyPanel.MapName).WorldRect;
        var lines = h.Host.Find($"{StudyPanel.MapName}.Lines");
        Assert.True(lines.Lines!.PointCount > 1000);
        var projection = RegionMap.Projection.Fit(h.Component().Map!, mapRect.W, mapRect.H);
        var (px, py) = projection.ToLocal(row.Place!.Lon, row.Place.Lat);
        var pin = h.Host.Find($"{StudyPanel.MapName}.Pin").WorldRect;
        Assert.Equal(mapRect.X + projection.Left + px, pin.X + (pin.W / 2), 2);
        Assert.Equal(mapRect.Y + projection.Top + py, pin.Y + (pin.H / 2), 2);
        Assert.Equal("Shanidar Cave", h.Host.Label($"{StudyPanel.MapName}.Place"));

        // Today's names stay out of the place's way, and everything stays inside the card.
        var place = h.Host.Find($"{StudyPanel.MapName}.Place").WorldRect;
        var countries = h.Host.Find(StudyPanel.MapName).SelfAndDescendants().Where(c => c.Name.StartsWith($"{StudyPanel.MapName}.Country.", StringComparison.Ordinal) && c.ActiveSelf).ToList();
        Assert.Contains(countries, c => c.Label!.Text == "Iraq");
        Assert.DoesNotContain(countries, c => c.WorldRect.Intersects(place));
        var card = h.Host.Find($"{StudyPanel.Name}.Card").WorldRect;
        Assert.True(mapRect.Bottom <= h.Host.Find($"{StudyPanel.Name}.Next").WorldRect.Y, "the map ends above the Next button");
        Assert.True(card.Y >= 0 && card.Bottom <= GameLayout.Height);
    }

    [Fact]
    public void ARowWithoutAPlace_GetsTheTimeline_ButNoMap()
    {
        const int Haldi = 6;
        using var h = OpenStudyPanelOn(Haldi);

        Assert.True(h.Host.IsShown(StudyPanel.TimelineName));
        Assert.Equal("800 BC", h.Host.Label($"{StudyPanel.TimelineName}.Year"));
        Assert.False(h.Host.IsShown(StudyPanel.MapName));
    }

    [Theory]
    [InlineData(21, 100)]
    [InlineData(21, 125)]
    [InlineData(21, 150)]
    [InlineData(27, 150)]
    [InlineData(33, 150)]
    public void InPortrait_TheMapsAndTimelinesTexts_FitTheirBoxes_AndNoneCoversAnotherOrThePin(int index, int textSize)
    {
        var fonts = FontLocator.Find(new GlyphSet().ToArray()) ?? throw new InvalidOperationException("no usable font is installed");
        using var h = OpenStudyPanelOn(index, textSize);
        var parts = new[] { StudyPanel.MapName, StudyPanel.TimelineName }.SelectMany(n => h.Host.Find(n).SelfAndDescendants()).Where(o => o.ActiveInHierarchy).ToList();
        var texts = parts.Where(o => o.Label is { Text.Length: > 0 }).ToList();

        var overflowing = texts.Where(o =>
        {
            var label = o.Label!;
            var face = label.Bold && fonts.Bold is not null ? fonts.Bold : fonts.Regular;
            return !TextFitter.Fit(TextRenderer.Request(label, TextRenderer.Inner(label, o.WorldRect), textSize / 100f), face.Measure).Fits;
        }).Select(o => o.Name);
        Assert.Empty(overflowing);

        var pin = h.Host.Find($"{StudyPanel.MapName}.Pin");
        var covered = from a in texts
                      from b in texts.Append(pin)
                      where !ReferenceEquals(a, b) && a.WorldRect.Intersects(b.WorldRect)
                      select $"{a.Name} and {b.Name}";
        Assert.Empty(covered);
    }

    private static GameHarness OpenStudyPanelOn(int index, int textSize = 100)
    {
        var store = new TestStore();
        store.AnswerAllBut(index);
        var preferences = new Preferences(new MemorySettingsStore()) { StudyPace = true, TextSize = textSize };
        var h = new GameHarness(store, new ScriptedRandom(3), preferences: preferences).Boot("levelMenu");
        Assert.Equal(index, h.Component().globalNumber);
        h.Host.Tap(h.WrongButton());
        h.Host.Advance(0.2);
        Assert.True(h.Host.IsShown(StudyPanel.Name));
        return h;
    }
}
