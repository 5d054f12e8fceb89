using HistoryQuiz.Platform.Games;

namespace HistoryQuiz.Tests.GamesService;

public sealed class ToastTests
{
    [Fact]
    public void AnUnlockShowsAToastForAboutThreeSeconds_ThatTapsPassThrough()
    {
        using var h = new GamesHarness().Boot();

        h.Service.ReportProgress(GamesCatalog.Achievements[0].Id, 100, _ => { });
        Assert.False(h.Host.IsShown(UnlockToasts.Name));
        h.Frame();

        Assert.Equal("Achievement unlocked", h.Host.Label($"{UnlockToasts.Name}.Heading"));
        Assert.Equal("Apprentice Chronicler", h.Host.Label($"{UnlockToasts.Name}.Title"));
        var toast = Assert.Single(h.Game.Layers);
        Assert.Equal((false, false, true), (toast.Modal, toast.Dim, toast.KeepAcrossScenes));
        Assert.DoesNotContain(toast.Root.SelfAndDescendants(), o => o.Button is not null);
        var r = toast.Root.WorldRect;
        Assert.True(r.Right <= 480 && r.Y < 100, "top-right corner");
        Assert.Same(h.Host.Find("CornerButton"), h.Game.HitTest(r.X + r.W / 2, r.Y + r.H / 2));
        h.Host.Tap("CornerButton");
        Assert.Equal(1, h.Counter.Taps);

        h.Host.Advance(2.8);
        Assert.True(h.Host.IsShown(UnlockToasts.Name));
        h.Host.Advance(0.3);
        Assert.False(h.Host.IsShown(UnlockToasts.Name));
        Assert.Empty(h.Game.Layers);
    }

    [Fact]
    public void SeveralUnlocks_FollowOneAnother_ThroughASceneChange_AndNoneComesTwice()
    {
        using var h = new GamesHarness(bestScore: 450).Boot();
        var start = h.Host.Clock.Now;
        h.Host.Tap("AchievementsButton");
        h.Host.Back();
        h.Game.LoadScene(GamesHarness.Scene);
        h.Frame();

        var seen = new List<string>();
        foreach (var at in new[] { 1.5, 4.5, 7.5, 10.5 })
        {
            h.Host.Advance((start + TimeSpan.FromSeconds(at) - h.Host.Clock.Now).TotalSeconds);
            seen.Add(h.Host.Label($"{UnlockToasts.Name}.Title"));
        }

        h.Host.Advance(2);
        Assert.Equal(GamesCatalog.Achievements.Take(4).Select(a => a.Title), seen);
        Assert.False(h.Host.IsShown(UnlockToasts.Name));

        h.Host.Tap("AchievementsButton");
        h.Host.Advance(1);
        Assert.False(h.Host.IsShown(UnlockToasts.Name));
    }
}
