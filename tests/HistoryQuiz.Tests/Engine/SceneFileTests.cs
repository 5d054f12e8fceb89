using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Tests.Engine;

public sealed class SceneFileTests
{
    public static TheoryData<string, string> BrokenScenes => new()
    {
        { """{ "name": "Bad", "objects": [ { "name": "P", "components": [ { "type": "Nope" } ] } ] }""", "object \"P\", component \"Nope\": there is no component type of that name" },
        { """{ "name": "Bad", "objects": [ { "name": "P", "components": [ { "type": "Probe", "fields": { "missing": 1 } } ] } ] }""", "field \"missing\": Probe has no public writable field of that name" },
        { """{ "name": "Bad", "objects": [ { "name": "P", "components": [ { "type": "Probe", "fields": { "target": "Ghost" } } ] } ] }""", "field \"target\": there is no object named \"Ghost\"" },
        { """{ "name": "Bad", "objects": [ { "name": "P", "components": [ { "type": "Probe", "fields": { "targets": ["P", "Ghost"] } } ] } ] }""", "field \"targets\": there is no object named \"Ghost\"" },
        { """{ "name": "Bad", "objects": [ { "name": "P", "components": [ { "type": "Probe", "fields": { "number": "seven" } } ] } ] }""", "field \"number\": string \"seven\" cannot be bound to a field of type Int32" },
        { """{ "name": "Bad", "objects": [ { "name": "P", "components": [ { "type": "Probe", "fields": { "number": 1.5 } } ] } ] }""", "field \"number\": 1.5 does not fit a Int32" },
        { """{ "name": "Bad", "objects": [ { "name": "P", "components": [ { "type": "Probe" } ], "button": { "onTap": [ { "component": "Probe", "action": "Fly" } ] } } ] }""", "object \"P\", button, action \"Probe.Fly\": Probe has no public parameterless action" },
        { """{ "name": "Bad", "objects": [ { "name": "P", "button": { "onTap": [ { "component": "Probe", "action": "Ping" } ] } } ] }""", "object \"P\" has no component \"Probe\"" },
        { """{ "name": "Bad", "objects": [ { "name": "P", "button": { "onTap": [ { "object": "Q", "component": "Probe", "action": "Ping" } ] } } ] }""", "there is no object named \"Q\"" },
        { """{ "name": "Bad", "objects": [ { "name": "P", "components": [ { "type": "Probe" } ], "button": { "onTap": [], "keys": ["F13"] } } ] }""", "\"F13\" is not a key name" },
        { """{ "name": "Bad", "objects": [ { "name": "P" }, { "name": "P" } ] }""", "object \"P\": the name is used twice" },
        { """{ "name": "Bad", "objects": [ { "name": "P", "fill": "red" } ] }""", "object \"P\": fill \"red\" is not a colour" },
        { """{ "name": "Bad", "objects": [ { "name": "P", "button": { "onTap": [], "hover": "#3a4d61" } } ] }""", "object \"P\", button: hover \"#3a4d61\" is not a colour of the theme" },
        { """{ "name": "Bad", "objects": [ { "name": "P", "text": { "value": "x", "colour": "inky" } } ] }""", "object \"P\": text colour \"inky\" is not a colour of the theme" },
        { """{ "name": "Bad", "background": "midnight", "objects": [] }""", "scene: background \"midnight\" is not a colour of the theme" },
        { """{ "name": "Bad", "objects": [ { "name": "P", "text": { "value": "x", "role": "huge" } } ] }""", "object \"P\": text role \"huge\" is not a text role of the theme" },
        { """{ "name": "Bad", "objects": [ { "name": "P", "text": { "value": "x", "size": 18 } } ] }""", "line 1" },
        { """{ "name": "Bad", "objects": [ { "name": "P", "rect": [1, 2, 3] } ] }""", "object \"P\": rect is [x, y, width, height]" },
        { """{ "name": "Bad", "objects": [ { "name": "P", "layout": { "kind": "spiral" } } ] }""", "layout kind \"spiral\"" },
        { """{ "name": "Bad", "objects": [ { "name": "P", "colour": "#ffffff" } ] }""", "line 1" },
        { "{ \"name\": \"Bad\",\n  \"objects\": [ { \"name\": \"P\" } \n", "line 3" },
        { """{ "name": "Other", "objects": [] }""", "names its scene \"Other\", not \"Bad\"" },
        { """{ "name": "Bad", "onBack": [ { "object": "Ghost", "component": "Probe", "action": "Ping" } ], "objects": [] }""", "scene onBack, action \"Probe.Ping\": there is no object named \"Ghost\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void BrokenBinding_FailsTheLoad_NamingTheFileAndTheBinding(string json, string expected)
    {
        using var scenes = new SceneFolder().Write("Bad", json);
        using var h = scenes.Harness();

        var e = Assert.Throws<SceneLoadException>(() => h.Game.Boot("Bad"));

        Assert.StartsWith("Scenes/Bad.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.Empty(h.Log.Lines); // nothing ran
    }

    [Fact]
    public void BrokenScene_AfterStartUp_KeepsTheCurrentScene_AndTellsThePlayer()
    {
        using var scenes = new SceneFolder()
            .Write("A", """{ "name": "A", "objects": [ { "name": "P", "components": [ { "type": "Probe", "fields": { "id": "a" } } ] } ] }""")
            .Write("Bad", """{ "name": "Bad", "objects": [ { "name": "P", "components": [ { "type": "Nope" } ] } ] }""");
        using var h = scenes.Harness().Boot("A");

        h.Game.LoadScene("Bad");
        h.Host.Advance(0.01);

        Assert.Equal("A", h.Game.SceneName);
        Assert.DoesNotContain("a disable", h.Log.Lines);
        Assert.Contains(h.Log.Lines, l => l.Contains("Scenes/Bad.json") && l.Contains("Nope"));
        Assert.NotNull(h.Game.TopModal);
    }

    [Fact]
    public void Fields_BindObjectsListsNumbersTextsAndBooleans()
    {
        using var scenes = new SceneFolder().Write("A", """
            { "name": "A", "objects": [
              { "name": "P", "components": [ { "type": "Probe", "fields": { "id": "x", "target": "Q", "targets": ["Q", "P"], "number": -3, "fraction": 0.25, "flag": true } } ] },
              { "name": "Q" } ] }
            """);
        using var h = scenes.Harness().Boot("A");

        var probe = h.Host.Find("P").GetComponent<Probe>()!;

        Assert.Equal(("x", "Q", -3, 0.25, true), (probe.id, probe.target?.Name, probe.number, probe.fraction, probe.flag));
        Assert.Equal(["Q", "P"], probe.targets.Select(t => t.Name));
    }

    [Fact]
    public void Taps_MayNameKeptObjects_AndOptionalOnesAreSkippedWhenAbsent()
    {
        const string Menu = """
            { "name": "B", "objects": [ { "name": "Go", "rect": [0, 0, 200, 60], "button": { "onTap": [
              { "object": "Keeper", "component": "Probe", "action": "Ping", "optional": true } ] } } ] }
            """;
        using var scenes = new SceneFolder()
            .Write("A", """{ "name": "A", "objects": [ { "name": "Keeper", "components": [ { "type": "Probe", "fields": { "id": "k" } } ] } ] }""")
            .Write("B", Menu);

        using (var direct = scenes.Harness().Boot("B"))
        {
            direct.Host.Tap("Go");
            Assert.Empty(direct.Log.Lines);
        }

        using var h = scenes.Harness().Boot("A");
        h.Host.Find("Keeper").GetComponent<Probe>()!.Keep();
        h.Game.LoadScene("B");
        h.Host.Advance(0.01);
        h.Log.Clear();

        h.Host.Tap("Go");

        Assert.Equal(["k ping"], h.Log.Lines);
    }

    [Theory]
    [InlineData("../etc/passwd")]
    [InlineData("a/b")]
    [InlineData("")]
    public void SceneNames_CannotReachOutsideTheFolder(string name)
    {
        Assert.False(SceneLibrary.IsValidName(name));
        Assert.Throws<SceneLoadException>(() => SceneLibrary.Default().Read(name));
    }

    [Fact]
    public void TheGamesOwnScenes_AllLoad()
    {
        var library = SceneLibrary.Default();
        var builder = new SceneBuilder(GameComponents.Registry());

        Assert.Contains("levelMenu", library.Names());
        foreach (var name in library.Names())
        {
            Assert.NotEmpty(builder.Build(library.Read(name), library.DisplayPath(name)));
        }
    }
}
