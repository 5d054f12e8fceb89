using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Engine;

public sealed class LifecycleTests
{
    private const string TwoObjects = """
        {
          "name": "A",
          "objects": [
            { "name": "First", "components": [ { "type": "Probe", "fields": { "id": "1" } } ],
              "children": [ { "name": "Child", "components": [ { "type": "Probe", "fields": { "id": "1a" } } ] } ] },
            { "name": "Hidden", "active": false, "components": [ { "type": "Probe", "fields": { "id": "h" } } ] },
            { "name": "Second", "rect": [0, 0, 200, 60], "components": [ { "type": "Probe", "fields": { "id": "2", "target": "Hidden" } } ],
              "button": { "onTap": [ { "component": "Probe", "action": "ShowTarget" } ] } }
          ]
        }
        """;

    [Fact]
    public void NewScene_LoadsAndEnablesEveryObject_ThenStartsThemAll_BeforeTheFirstFrame()
    {
        using var scenes = new SceneFolder().Write("A", TwoObjects);
        using var h = scenes.Harness();

        h.Game.Boot("A");

        Assert.Equal(["1 load", "1 enable", "1a load", "1a enable", "2 load", "2 enable", "1 start", "1a start", "2 start"], h.Log.Lines);
    }

    [Fact]
    public void HiddenObject_IsLoadedEnabledAndStarted_WhenFirstShown()
    {
        using var scenes = new SceneFolder().Write("A", TwoObjects);
        using var h = scenes.Harness().Boot("A");
        h.Log.Clear();

        h.Host.Tap("Second");

        Assert.Equal(["h load", "h enable", "h start"], h.Log.Lines);
    }

    [Fact]
    public void HidingAndShowing_DisablesAndEnablesAgain_WithoutASecondLoadOrStart()
    {
        using var scenes = new SceneFolder().Write("A", TwoObjects);
        using var h = scenes.Harness().Boot("A");
        h.Log.Clear();

        h.Host.Find("First").SetActive(false);
        h.Host.Find("First").SetActive(true);
        h.Host.Find("Child").GetComponent<Probe>()!.Enabled = false;

        Assert.Equal(["1 disable", "1a disable", "1 enable", "1a enable", "1a disable"], h.Log.Lines);
    }

    [Fact]
    public void LeavingAScene_DisablesItsComponents_AndKeptObjectsLiveOn()
    {
        using var scenes = new SceneFolder()
            .Write("A", """{ "name": "A", "objects": [ { "name": "Keeper", "components": [ { "type": "Probe", "fields": { "id": "k" } } ] }, { "name": "Gone", "components": [ { "type": "Probe", "fields": { "id": "g" } } ] } ] }""")
            .Write("B", """{ "name": "B", "objects": [ { "name": "New", "tag": "t", "components": [ { "type": "Probe", "fields": { "id": "n" } } ] } ] }""");
        using var h = scenes.Harness().Boot("A");
        h.Host.Find("Keeper").GetComponent<Probe>()!.Keep();
        h.Log.Clear();

        h.Game.LoadScene("B");
        h.Host.Advance(0.01);

        Assert.Equal(["g disable", "n load", "n enable", "n start"], h.Log.Lines);
        Assert.NotNull(h.Game.Find("Keeper"));
        Assert.Null(h.Game.Find("Gone"));
        Assert.Equal("New", h.Game.FindWithTag("t")?.Name);
    }

    [Fact]
    public void ALoadAskedForDuringATap_TakesEffectBeforeTheNextFrame()
    {
        using var scenes = new SceneFolder()
            .Write("A", """{ "name": "A", "objects": [ { "name": "Go", "components": [ { "type": "Probe", "fields": { "id": "a" } } ], "button": { "onTap": [ { "component": "Probe", "action": "Hop" }, { "component": "Probe", "action": "Ping" } ] } } ] }""")
            .Write("B", """{ "name": "B", "objects": [ { "name": "Here", "components": [ { "type": "Probe", "fields": { "id": "b" } } ] } ] }""");
        using var h = scenes.Harness().Boot("A");
        h.Log.Clear();

        Assert.True(h.Game.Tap(h.Host.Find("Go")));
        Assert.Equal(["a ping"], h.Log.Lines); // both actions ran, in order; the scene is still A
        h.Game.Update(h.Host.Clock.Now);

        Assert.Equal("B", h.Game.SceneName);
        Assert.Equal(["a ping", "a disable", "b load", "b enable", "b start"], h.Log.Lines);
    }
}
