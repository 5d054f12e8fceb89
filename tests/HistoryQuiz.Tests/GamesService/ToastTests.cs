using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Games;
using HistoryQuiz.Quiz;
using HistoryQuiz.Tests.Quiz;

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
        Assert.True(r.Right <= 480 && r.Bottom <= 800 && r.X >= 0 && r.Y >= 0, $"on screen: {r}");
        var buttons = h.Game.AllRoots().SelectMany(o => o.SelfAndDescendants()).Where(o => o.Button is not null && o.ActiveInHierarchy);
        Assert.DoesNotContain(buttons, b => b.WorldRect.Intersects(r));
        // Even laid over a button, the note lets the tap through.
        var corner = h.Host.Find("CornerButton").WorldRect;
        toast.Root.Rect = corner;
        Assert.Same(h.Host.Find("CornerButton"), h.Game.HitTest(corner.X + corner.W / 2, corner.Y + corner.H / 2));
        h.Host.Tap("CornerButton");
        Assert.Equal(1, h.Counter.Taps);

        h.Host.Advance(2.8);
        Assert.True(h.Host.IsShown(UnlockToasts.Name));
        h.Host.Advance(0.3);
        Assert.False(h.Host.IsShown(UnlockToasts.Name));
        Assert.Empty(h.Game.Layers);
    }

    [Fact]
    public void UnlocksThatArriveTogether_ShareOneToast_ThatOutlivesASceneChange_AndNoneComesTwice()
    {
        using var h = new GamesHarness(bestScore: 450).Boot();
        h.Host.Tap("AchievementsButton");
        h.Host.Back();
        h.Game.LoadScene(GamesHarness.Scene);
        h.Frame();

        var toast = Assert.Single(h.Game.Layers);
        Assert.Equal("4 achievements unlocked", h.Host.Label($"{UnlockToasts.Name}.Heading"));
        Assert.Equal(string.Join('\n', GamesCatalog.Achievements.Take(4).Select(a => a.Title)), h.Host.Label($"{UnlockToasts.Name}.Title"));
        Assert.True(toast.Root.WorldRect.Bottom <= 800);

        h.Host.Advance(3.1);
        Assert.Empty(h.Game.Layers);

        h.Host.Tap("AchievementsButton");
        h.Host.Advance(1);
        Assert.False(h.Host.IsShown(UnlockToasts.Name));
    }

    [Fact]
    public void OverAPanelThatLeavesNoRoom_TheToastWaits_ThenIsDrawnOnTopWhenItCloses()
    {
        using var h = new GamesHarness(bestScore: 150).Boot();

        h.Host.Tap("AchievementsButton");
        h.Host.Advance(5);
        Assert.False(h.Host.IsShown(UnlockToasts.Name));

        h.Host.Back();

        Assert.Null(h.Game.TopModal);
        Assert.Same(h.Game.Layers[^1].Root, h.Host.Find(UnlockToasts.Name));
        var toast = h.Host.Find(UnlockToasts.Name).WorldRect;
        var covered = h.Game.AllRoots().Where(r => r.Name != UnlockToasts.Name).SelectMany(r => r.SelfAndDescendants())
            .Where(o => o.ActiveInHierarchy && (o.Button is not null || o.Label is { Text.Length: > 0 }))
            .Where(o => o.WorldRect.Intersects(toast))
            .Select(o => o.Name);
        Assert.Empty(covered);
        Assert.True(toast.Bottom <= 800 && toast.Y >= 0);
        h.Host.Advance(3.1);
        Assert.False(h.Host.IsShown(UnlockToasts.Name));
    }

    [Fact]
    public void InTheQuiz_TheToastKeepsClearOfTheAnswersAndTheTopBar()
    {
        using var h = new HistoryQuiz.Tests.Support.GameHarness().Boot("levelMenu");
        h.Games.Activate();
        h.Games.LocalPlayer.Authenticate(_ => { });
        h.Host.Advance(0.05);

        h.Game.Services.Get<IGamesClient>().ReportProgress(GamesCatalog.Achievements[0].Id, 100, _ => { });
        h.Host.Advance(0.05);

        var toast = h.Host.Find(UnlockToasts.Name).WorldRect;
        var buttons = h.Game.AllRoots().SelectMany(o => o.SelfAndDescendants()).Where(o => o.Button is not null && o.ActiveInHierarchy);
        Assert.DoesNotContain(buttons, b => b.WorldRect.Intersects(toast));
    }

    [Fact]
    public void OnTheFinishPanel_TheCombinedToastCoversNoTextAndNoRowOfTheMostMissedList()
    {
        var store = new Support.TestStore();
        store.AnswerAllBut(42);
        foreach (var (index, misses) in new[] { (7, 3), (3, 2), (11, 1) })
        {
            for (var m = 0; m < misses; m++)
            {
                QuestionStats.Record(store, index, right: false, DateTimeOffset.UnixEpoch, 0);
            }
        }

        store.SetInt(StoredProgress.BestScore, 990);
        using var h = new Support.GameHarness(store, new Support.ScriptedRandom().Then(42));
        h.Games.Activate();
        h.Games.LocalPlayer.Authenticate(_ => { });
        h.Boot("levelMenu");
        h.Host.Advance(0.05);
        Assert.True(h.Games.IsAuthenticated);

        // The last right answer lifts the best total past every threshold: one toast lists them all.
        h.Host.Tap(h.RightButton());
        var shown = WatchTheToast(h.Game, h.Host, 6);
        Assert.True(h.Host.IsShown(FinishPanel.Name));

        // Escape plays on past the finish panel.
        h.Host.Back();
        shown += WatchTheToast(h.Game, h.Host, 6);
        Assert.True(shown > 0, $"the toast never showed; signed in {h.Games.IsAuthenticated}, unlocked {h.Games.AchievementStates().Count(a => a.Unlocked)}, best {h.Store.GetInt(StoredProgress.BestScore)}, layers {string.Join(",", h.Game.Layers.Select(l => l.Root.Name))}, scene {h.Game.SceneName}; log:\n{string.Join('\n', h.Log.Lines)}");
    }

    [Fact]
    public void OnTheAchievementsScreen_TheToastCoversNoRow()
    {
        using var h = new GamesHarness(bestScore: 450).Boot();

        h.Host.Tap("AchievementsButton");
        var shown = WatchTheToast(h.Game, h.Host, 6);
        h.Host.Back();
        shown += WatchTheToast(h.Game, h.Host, 6);

        Assert.True(shown > 0, "the toast never showed");
    }

    /// <summary>
    /// Steps the clock in frames for <paramref name="seconds"/>, and at every frame the toast is up
    /// checks it against what is in front; returns in how many frames it was up.
    /// </summary>
    private static int WatchTheToast(Game game, HeadlessHost host, double seconds)
    {
        var shown = 0;
        for (var t = 0.0; t < seconds; t += 0.05)
        {
            host.Advance(0.05);
            if (game.Layers.FirstOrDefault(l => l.Root.Name == UnlockToasts.Name) is not { } toast)
            {
                continue;
            }

            shown++;
            var r = toast.Root.WorldRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= game.LayoutWidth && r.Bottom <= game.LayoutHeight, $"off screen: {r}");
            IEnumerable<GameObject> front = game.TopModal is { } modal ? modal.Root.SelfAndDescendants() : game.AllRoots().Where(o => o != toast.Root).SelectMany(o => o.SelfAndDescendants());
            var covered = front
                .Where(o => o.ActiveInHierarchy && (o.Label is { Text.Length: > 0 } || o.Button is not null || IsRow(o)))
                .Where(o => o.WorldRect.Intersects(r))
                .Select(o => $"{o.Name} {o.WorldRect}")
                .ToList();
            Assert.True(covered.Count == 0, $"at {host.Clock.Now.TotalSeconds:F2} s the toast {r} covers: {string.Join(", ", covered)}");
        }

        return shown;
    }

    // A row of a list: a box of its own colour whose children hold the row's text.
    private static bool IsRow(GameObject o) =>
        o.Parent is { } parent && o.Fill is { A: > 0 } && o.Children.Any(c => c.Label is { Text.Length: > 0 }) && parent.Children.Count(s => s.Fill is { A: > 0 }) > 2;
}
