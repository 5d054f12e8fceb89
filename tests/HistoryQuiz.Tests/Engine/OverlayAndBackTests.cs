using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Tests.Engine;

public sealed class OverlayAndBackTests
{
    private const string Scene = """
        { "name": "A", "back": "B", "objects": [
          { "name": "Under", "rect": [0, 0, 480, 800], "components": [ { "type": "Probe", "fields": { "id": "u" } } ],
            "button": { "onTap": [ { "component": "Probe", "action": "Ping" } ], "keys": ["1"] } } ] }
        """;

    [Fact]
    public void ModalLayer_TakesTapsAndKeys_AndEscapeClosesItBeforeLeaving()
    {
        using var scenes = new SceneFolder().Write("A", Scene).Write("B", """{ "name": "B", "objects": [] }""");
        using var h = scenes.Harness().Boot("A");
        h.Log.Clear();
        var closed = 0;
        var layer = new Layer(new GameObject("Card") { Rect = new RectF(100, 100, 100, 100) }) { Closed = () => closed++ };
        h.Game.OpenLayer(layer);

        Assert.Null(h.Game.HitTest(10, 10));
        Assert.False(h.Game.PressKey("1"));
        Assert.False(h.Game.Tap(h.Host.Find("Under")));
        Assert.Empty(h.Log.Lines);

        h.Host.Back();
        Assert.Equal(1, closed);
        Assert.Equal("A", h.Game.SceneName);
        Assert.Equal("Under", h.Game.HitTest(10, 10)?.Name);

        h.Host.Back();
        Assert.Equal("B", h.Game.SceneName);
    }

    [Fact]
    public void NonModalLayer_LetsTapsThroughWhereItHasNoButton()
    {
        using var scenes = new SceneFolder().Write("A", Scene);
        using var h = scenes.Harness().Boot("A");
        var toastButton = new GameObject("ToastButton") { Rect = new RectF(0, 0, 50, 50), Button = new Tappable() };
        var toast = new GameObject("Toast") { Rect = new RectF(0, 0, 480, 100) };
        toast.AddChild(toastButton);
        h.Game.OpenLayer(new Layer(toast) { Modal = false, Dim = false });

        Assert.Equal("ToastButton", h.Game.HitTest(10, 10)?.Name);
        Assert.Equal("Under", h.Game.HitTest(200, 50)?.Name);
        Assert.True(h.Game.PressKey("1"));
    }

    [Fact]
    public void Dialogs_CloseWithTheirScene_NoticesStay()
    {
        using var scenes = new SceneFolder().Write("A", Scene);
        using var h = scenes.Harness().Boot("A");
        Dialogs.Confirm(h.Game, "Ask", "t", "m", "Do it", () => { });
        Dialogs.Notice(h.Game, "Note", "t", "m");

        h.Game.ReloadScene();
        h.Host.Advance(0.01);

        Assert.Equal(["Note"], h.Game.Layers.Select(l => l.Root.Name));
    }

    [Fact]
    public void SceneWithoutBack_Quits()
    {
        using var scenes = new SceneFolder().Write("A", """{ "name": "A", "objects": [] }""");
        using var h = scenes.Harness().Boot("A");

        h.Host.Back();

        Assert.True(h.Game.QuitRequested);
    }
}
