using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Quiz;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Quiz;

[Collection(QuizCollection.Name)]
public sealed class ReviewTests
{
    private static readonly IReadOnlyList<QuestionRow> Bank = QuestionBank.Load(QuestionBank.DefaultPath);

    private static ReviewList List(GameHarness h) => h.Host.Find("ReviewScreen").GetComponent<ReviewList>()!;

    private static GameHarness Reviewing(params int[] answered)
    {
        var store = new TestStore();
        store.Answer(answered);
        foreach (var i in answered)
        {
            QuestionStats.Record(store, i, right: true, DateTimeOffset.UnixEpoch.AddYears(40), 0);
        }

        // Question 1 missed twice and still open; question 0 missed once before it was answered.
        QuestionStats.Record(store, 1, right: false, DateTimeOffset.UnixEpoch, 0);
        QuestionStats.Record(store, 1, right: false, DateTimeOffset.UnixEpoch, 0);
        QuestionStats.Record(store, 0, right: false, DateTimeOffset.UnixEpoch, 0);
        return new GameHarness(store).Boot("Review");
    }

    [Fact]
    public void AnAnsweredQuestion_ShowsItsAnswerAndWhy_AnOpenOne_OnlyItsMisses()
    {
        using var h = Reviewing(0, 2);

        Assert.Equal("1. " + Bank[0].Question, h.Host.Label("Slot1Question"));
        Assert.Equal("✓ " + Bank[0].Options[0] + " · missed once · New", h.Host.Label("Slot1Answer"));
        Assert.Equal(Bank[0].Explanation, h.Host.Label("Slot1Detail"));

        Assert.Equal("2. " + Bank[1].Question, h.Host.Label("Slot2Question"));
        Assert.Equal("Not answered yet · New", h.Host.Label("Slot2Answer"));
        Assert.Equal("Missed 2 times so far.", h.Host.Label("Slot2Detail"));
        Assert.Equal("Not tried yet.", h.Host.Label("Slot4Detail"));
        Assert.Equal("1–4 of 100", h.Host.Label("ReviewRange"));

        // Nothing on the screen gives away an open question's answer.
        var texts = h.Host.Find("ReviewScreen").SelfAndDescendants().Where(o => o.ActiveInHierarchy && o.Label is not null).Select(o => o.Label!.Text).ToList();
        Assert.DoesNotContain(texts, t => t.Contains(Bank[1].Options[0], StringComparison.Ordinal) || t.Contains(Bank[1].Explanation, StringComparison.Ordinal));
    }

    [Fact]
    public void ByTime_OrdersTheAnsweredByTheirYears_AndLeavesTheOpenOnesInBankOrderAfterThem()
    {
        using var h = Reviewing(0, 2, 23, 31);

        h.Host.Tap("OrderByTime");

        // Göbekli Tepe (c. 9500 BC), Anubanini (c. 2300 BC), Samsat (AD 125), Hattin (1187); then 1, 3, 4...
        Assert.Equal([23, 2, 0, 31, 1, 3, 4], List(h).Shown.Take(7));
        Assert.Equal("● By time", h.Host.Label("OrderByTime"));
        Assert.Equal("● All", h.Host.Label("FilterAll")); // an order, beside the filters, not one of them

        h.Host.Tap("FilterAnswered");
        Assert.Equal([23, 2, 0, 31], List(h).Shown);

        h.Host.Tap("OrderByTime");
        Assert.Equal([0, 2, 23, 31], List(h).Shown);
        Assert.Equal("By time", h.Host.Label("OrderByTime"));
    }

    [Fact]
    public void AnAnsweredCard_ShowsWhenOnItsStrip_AndWhereOnItsMap_AnOpenOneNeither()
    {
        using var h = Reviewing(0);

        Assert.True(h.Host.IsShown("Slot1Timeline"));
        var strip = h.Host.Find("Slot1Timeline").WorldRect;
        var marker = h.Host.Find("Slot1Timeline.Marker").WorldRect;
        var classical = Timeline.Of(QuestionBank.Read(QuestionBank.DefaultPath)).Bands.Single(b => b.Era.Id == "classical");
        Assert.InRange(marker.X + (marker.W / 2), strip.X + (classical.From * strip.W), strip.X + (classical.To * strip.W));
        Assert.True(h.Host.IsShown("Slot1Map.Pin"));
        Assert.Equal("✓ Samsat · missed once · New", h.Host.Label("Slot1Answer"));

        // The texts make room for the map, and everything stays inside its card.
        var map = h.Host.Find("Slot1Map").WorldRect;
        var card = h.Host.Find("Slot1").WorldRect;
        Assert.All(new[] { "Slot1Answer", "Slot1Detail" }, t => Assert.True(h.Host.Find(t).WorldRect.Right <= map.X));
        Assert.All(new[] { "Slot1Detail", "Slot1Map" }, t => Assert.True(h.Host.Find(t).WorldRect.Bottom <= strip.Y));
        Assert.True(strip.Bottom <= card.Bottom);

        Assert.False(h.Host.IsShown("Slot2Timeline"));
        Assert.False(h.Host.IsShown("Slot2Map"));
    }

    [Theory]
    [InlineData(480, 100)]
    [InlineData(1280, 100)]
    [InlineData(1280, 150)]
    public void AnAnsweredCardsStrip_AndItsMarker_StandClearOfTheCardsEdge(int width, int textSize)
    {
        using var h = Reviewing(0, 2);
        h.Game.Services.Preferences.TextSize = textSize;
        h.Game.SetWindowSize(width, 800);
        var suffix = width > 480 ? "Wide" : "";

        foreach (var slot in new[] { "Slot1", "Slot3" })
        {
            var card = h.Host.Find(slot).WorldRect;
            var strip = h.Host.Find($"{slot}{suffix}Timeline");
            Assert.True(strip.ActiveInHierarchy, $"{slot} shows no strip");
            var parts = strip.SelfAndDescendants().Where(o => o.ActiveInHierarchy && o.WorldRect.W > 0).Select(o => (o.Name, o.WorldRect)).ToList();
            Assert.Contains(parts, p => p.Name.EndsWith(".Marker", StringComparison.Ordinal));
            Assert.All(parts, p => Assert.True(p.WorldRect.Bottom <= card.Bottom - 4 && p.WorldRect.X >= card.X + 8 && p.WorldRect.Right <= card.Right - 8, $"{p.Name} {p.WorldRect} in {slot} {card}"));
        }
    }

    [Theory]
    [InlineData("FilterAnswered", new[] { 0, 2 })]
    [InlineData("FilterMissed", new[] { 0, 1 })]
    public void AFilter_ShowsOnlyItsQuestions_AndHidesTheSpareSlots(string filter, int[] expected)
    {
        using var h = Reviewing(0, 2);

        h.Host.Tap(filter);

        Assert.Equal(expected, List(h).Shown);
        Assert.StartsWith($"{expected[1] + 1}. ", h.Host.Label("Slot2Question"));
        Assert.False(h.Host.IsShown("Slot3"));
        Assert.StartsWith("● ", h.Host.Label(filter));
        Assert.Equal("All", h.Host.Label("FilterAll"));
    }

    [Fact]
    public void RowsAndPagesScroll_WithinTheList()
    {
        using var h = Reviewing();
        var list = List(h);
        Assert.True(h.Host.Find("PreviousPage").Label!.Colour.A < 255, "nowhere to go back to: Previous is faded");
        Assert.Equal(255, h.Host.Find("NextPage").Label!.Colour.A);

        Assert.True(h.Host.Key(KeyNames.PageDown));
        Assert.Equal(4, list.Offset);
        Assert.True(h.Host.Key(KeyNames.WheelDown));
        Assert.True(h.Host.Key(KeyNames.Down));
        Assert.Equal(6, list.Offset);
        Assert.StartsWith("7. ", h.Host.Label("Slot1Question"));
        h.Host.Key(KeyNames.Up);
        h.Host.Key(KeyNames.WheelUp);
        h.Host.Key(KeyNames.PageUp);
        Assert.Equal(0, list.Offset);
        h.Host.Key(KeyNames.Up);
        Assert.Equal(0, list.Offset);

        for (var i = 0; i < 30; i++)
        {
            h.Host.Tap("NextPage");
        }

        Assert.Equal(96, list.Offset);
        Assert.Equal("97–100 of 100", h.Host.Label("ReviewRange"));
        h.Host.Key(KeyNames.Home);
        Assert.Equal(0, list.Offset);
        h.Host.Key(KeyNames.End);
        Assert.Equal(96, list.Offset);
        Assert.True(h.Host.Find("NextPage").Label!.Colour.A < 255);
    }

    [Theory]
    [InlineData(125, 3)]
    [InlineData(150, 2)]
    public void LargerText_GetsFewerTallerSlots_SoItNeedNotShrink(int textSize, int perPage)
    {
        var preferences = new HistoryQuiz.Platform.Storage.Preferences(new HistoryQuiz.Platform.Storage.MemorySettingsStore()) { TextSize = textSize };
        using var h = new GameHarness(preferences: preferences).Boot("Review");
        var list = List(h);

        Assert.Equal(perPage, list.PageSize);
        Assert.False(h.Host.IsShown($"Slot{perPage + 1}"));
        Assert.Equal($"1–{perPage} of 100", h.Host.Label("ReviewRange"));
        Assert.True(h.Host.Find("Slot1Question").WorldRect.H >= 48 * textSize / 100f);
        Assert.True(h.Host.Find($"Slot{perPage}").WorldRect.Bottom <= h.Host.Find("ReviewSlots").WorldRect.Bottom + 0.5f);
        h.Host.Key(KeyNames.PageDown);
        Assert.Equal(perPage, list.Offset);
    }

    [Theory]
    [InlineData("Review")]
    [InlineData("levelMenu")]
    [InlineData("Start")]
    public void NothingToPressLiesUnderTheAdvertStrip(string scene)
    {
        using var h = new GameHarness().Boot(scene);
        var strip = GameLayout.Height - HistoryQuiz.Platform.Advertising.HouseAdPlugin.BannerHeight;

        var under = h.Game.SceneRoots.SelectMany(r => r.SelfAndDescendants())
            .Where(o => o.ActiveInHierarchy && o.Button is not null && o.WorldRect.H > 0 && o.WorldRect.Bottom > strip)
            .Select(o => o.Name);

        Assert.Empty(under);
    }

    [Fact]
    public void TheMenuLeadsToTheReview_AndEscapeLeadsBack()
    {
        using var h = new GameHarness().Boot("Start");

        h.Host.Tap("ReviewButton");
        h.Host.Advance(0.05);
        Assert.Equal("Review", h.Game.SceneName);

        h.Host.Back();
        h.Host.Advance(0.05);
        Assert.Equal("Start", h.Game.SceneName);
    }
}
