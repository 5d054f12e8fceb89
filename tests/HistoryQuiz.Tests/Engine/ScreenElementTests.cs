using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Tests.Engine;

public sealed class ScreenElementTests
{
    [Fact]
    public void FindLabel_TakesTheOwnLabelFirst_ThenChildrenDepthFirstInOrder()
    {
        var root = new GameObject("root");
        var a = new GameObject("a");
        var a1 = new GameObject("a1") { Label = new TextLabel { Text = "deep" } };
        var b = new GameObject("b") { Label = new TextLabel { Text = "shallow later" } };
        a.AddChild(a1);
        root.AddChild(a);
        root.AddChild(b);

        Assert.Equal("deep", root.FindLabel()?.Text);
        root.Label = new TextLabel { Text = "own" };
        Assert.Equal("own", root.FindLabel()?.Text);
        Assert.Null(new GameObject("bare").FindLabel());
    }

    [Theory]
    [InlineData(LayoutKind.Vertical, 1)]
    [InlineData(LayoutKind.Grid, 2)]
    public void MovingAChildToTheEnd_MovesItOnScreen(LayoutKind kind, int columns)
    {
        var parent = new GameObject("p") { Rect = new RectF(10, 20, 200, 200), Layout = new Layout { Kind = kind, Spacing = 4, Columns = columns } };
        var tiles = Enumerable.Range(0, 4).Select(i => new GameObject($"t{i}") { Rect = new RectF(0, 0, 90, 40) }).ToList();
        tiles.ForEach(parent.AddChild);
        var firstPlace = tiles[0].WorldRect;
        var lastPlace = tiles[3].WorldRect;

        tiles[0].SetAsLastSibling();

        Assert.Equal(["t1", "t2", "t3", "t0"], parent.Children.Select(c => c.Name));
        Assert.Equal(lastPlace, tiles[0].WorldRect);
        Assert.Equal(firstPlace, tiles[1].WorldRect);
        Assert.Equal(new RectF(10, 20, 90, 40), firstPlace);
    }

    [Fact]
    public void HiddenChildren_TakeNoPlaceInALayout()
    {
        var parent = new GameObject("p") { Layout = new Layout { Kind = LayoutKind.Vertical, Spacing = 10 } };
        var a = new GameObject("a") { Rect = new RectF(0, 0, 50, 30) };
        var b = new GameObject("b") { Rect = new RectF(0, 0, 50, 30) };
        parent.AddChild(a);
        parent.AddChild(b);

        a.SetActive(false);

        Assert.Equal(0, b.WorldRect.Y);
    }

    [Fact]
    public void VisibleChanges_BumpTheRedrawVersion_AndNoChangeLeavesItAlone()
    {
        using var h = new Support.GameHarness();
        var game = h.Game;
        var obj = new GameObject("x") { Label = new TextLabel { Text = "a" } };
        game.OpenLayer(new Layer(obj) { Modal = false });
        var v = game.Changes.Version;

        obj.Label!.Text = "a";
        Assert.Equal(v, game.Changes.Version);

        obj.Label.Text = "b";
        obj.SetActive(false);
        obj.Fill = Theme.White;
        Assert.Equal(v + 3, game.Changes.Version);
    }
}
