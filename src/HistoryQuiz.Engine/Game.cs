namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// The engine: owns the current scene, the objects that survive scene changes, the overlays, the
/// delayed sequences and the services. Everything runs on one thread, between frames; a scene load
/// asked for during a tap or a sequence takes effect before the next frame. The jobs are done by
/// <see cref="SceneLoader"/>, <see cref="Engine.Lifecycle"/>, <see cref="LayerStack"/>,
/// <see cref="TapRouter"/>, <see cref="KeyRouter"/> and <see cref="Engine.HitTest"/>; this is where the game reaches them.
/// </summary>
public sealed class Game
{
    private readonly SceneLibrary library;
    private readonly Lifecycle lifecycle;
    private readonly LayerStack layers;
    private readonly SceneLoader loader;

    public Game(GameServices services, SceneLibrary library, ComponentRegistry registry)
    {
        Services = services;
        this.library = library;
        lifecycle = new Lifecycle(this);
        layers = new LayerStack(this);
        loader = new SceneLoader(this, library, new SceneBuilder(registry), lifecycle, layers);
        layers.Changed += () => LayersChanged?.Invoke();
        Focus = new Focus(this);
        Sound = new SoundBoard(services.Preferences);
        Motion = new Motion(this, services.Preferences);

        // Text size and the like change how everything looks.
        services.Preferences.Changed += _ => Changes.Mark();
    }

    public GameServices Services { get; }

    public Scheduler Scheduler { get; } = new();

    /// <summary>Work posted from other threads, run at the start of each frame step.</summary>
    public MainThread MainThread { get; } = new();

    public ChangeTracker Changes { get; } = new();

    /// <summary>The keyboard and gamepad focus over the buttons a tap could reach.</summary>
    public Focus Focus { get; }

    public SoundBoard Sound { get; }

    /// <summary>The brief movements being drawn; they never change what happens or when.</summary>
    public Motion Motion { get; }

    public SceneLibrary Library => library;

    public string? SceneName => Scene?.Name;

    public SceneDefinition? Scene => loader.Scene;

    /// <summary>Every scene load that took effect, in order (reloads included).</summary>
    public IReadOnlyList<string> LoadHistory => loader.History;

    public bool QuitRequested { get; private set; }

    public IReadOnlyList<Layer> Layers => layers.All;

    public IReadOnlyList<GameObject> SceneRoots => SceneRootList;

    public IReadOnlyList<GameObject> KeptRoots => KeptRootList;

    public Rgba Background { get; private set; } = Theme.Night;

    public Layer? TopModal => layers.TopModal;

    /// <summary>
    /// True while the game is drawn on the landscape layout: the window is wider than 5:4 and the
    /// scene has a landscape layout. Elements then use their wide rectangles where they have them.
    /// </summary>
    public bool Wide { get; private set; }

    public float LayoutWidth => Wide ? GameLayout.WideWidth : GameLayout.Width;

    public float LayoutHeight => Wide ? GameLayout.WideHeight : GameLayout.Height;

    /// <summary>Raised after <see cref="Wide"/> changes, so screens built in code can build themselves again for it.</summary>
    public event Action? ShapeChanged;

    private bool windowWide;

    /// <summary>The window's size in pixels, told by the host before each frame; it picks the layout.</summary>
    public void SetWindowSize(int width, int height)
    {
        windowWide = GameLayout.IsWide(width, height);
        UpdateShape();
    }

    /// <summary>Picks the layout for the window and the scene now loaded.</summary>
    internal void UpdateShape()
    {
        // A scene that has no landscape layout stays portrait, letterboxed, in a wide window.
        var wide = windowWide && SceneRootList.Any(r => r.WideRect is not null);
        if (wide == Wide)
        {
            return;
        }

        Wide = wide;
        Changes.Mark();
        ShapeChanged?.Invoke();
    }

    internal List<GameObject> SceneRootList { get; } = [];

    internal List<GameObject> KeptRootList { get; } = [];

    /// <summary>Replaces every loaded scene with <paramref name="name"/> before the next frame.</summary>
    public void LoadScene(string name) => loader.Ask(name);

    /// <summary>Builds the current scene afresh before the next frame.</summary>
    public void ReloadScene()
    {
        if (SceneName is not null)
        {
            loader.Ask(SceneName);
        }
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Keeps the object's whole tree through scene changes.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        if (SceneRootList.Remove(root) && !KeptRootList.Contains(root))
        {
            KeptRootList.Add(root);
        }
    }

    /// <summary>One frame's game step: work posted from other threads, pending loads, pending start steps, due sequence steps.</summary>
    public void Update(TimeSpan now)
    {
        MainThread.RunPosted();
        loader.Apply();
        Scheduler.Advance(now);
        loader.Apply();
        lifecycle.RunPendingStarts();
    }

    /// <summary>
    /// Brings the game clock to the moment of an input before the input is handled, so timings
    /// start at the tap rather than at the last frame, which on a still screen may be long past.
    /// </summary>
    public void CatchUp(TimeSpan now) => Scheduler.CatchUp(now);

    /// <summary>Loads the first scene at once; a broken scene file throws here, before any window work.</summary>
    public void Boot(string firstScene)
    {
        loader.Ask(firstScene);
        loader.Apply(throwOnFailure: true);
    }

    public GameObject? Find(string name)
    {
        var all = layers.All;
        for (var i = all.Count - 1; i >= 0; i--)
        {
            if (FindIn(all[i].Root, name) is { } hit)
            {
                return hit;
            }
        }

        return AllRoots().Select(r => FindIn(r, name)).FirstOrDefault(o => o is not null);
    }

    /// <summary>The first shown object carrying <paramref name="tag"/>, in the scene or among kept objects.</summary>
    public GameObject? FindWithTag(string tag) =>
        AllRoots().SelectMany(r => r.SelfAndDescendants()).FirstOrDefault(o => o.Tag == tag && o.ActiveInHierarchy);

    /// <summary>Where the pointer is, in layout units; null while it is outside the window.</summary>
    public (float X, float Y)? Pointer { get; private set; }

    /// <summary>Raised when <see cref="Pointer"/> moves, enters or leaves.</summary>
    public event Action? PointerMoved;

    public void PointAt((float X, float Y)? at)
    {
        if (Pointer == at)
        {
            return;
        }

        Pointer = at;
        PointerMoved?.Invoke();
    }

    /// <summary>
    /// A tap by the pointer. Where a focus ring is shown it follows the click to the button, so the
    /// keyboard goes on from there; a player who only uses the mouse gets no ring from clicking.
    /// </summary>
    public bool Click(GameObject obj)
    {
        if (Focus.Current is not null)
        {
            Focus.Set(obj);
        }

        return Tap(obj);
    }

    /// <summary>Runs a button's actions, unless it is hidden, gone or covered by a modal overlay.</summary>
    public bool Tap(GameObject obj) => TapRouter.Tap(this, obj);

    /// <summary>Taps the first reachable shown button bound to the key; false when none is.</summary>
    public bool PressKey(string key) => TapRouter.PressKey(this, key);

    /// <summary>
    /// A key from the keyboard or the gamepad: Tab and the arrows move the focus, Enter and Space
    /// press the focused button; any other key, or Enter with nothing focused, taps the button bound
    /// to it. True when something happened.
    /// </summary>
    public bool Key(string key) => KeyRouter.Handle(this, key);

    /// <summary>Escape: closes the top overlay, else runs the scene's back step, else quits.</summary>
    public void Back() => TapRouter.Back(this, loader.BackActions);

    public void OpenLayer(Layer layer) => layers.Open(layer);

    /// <summary>
    /// Shows one of the scene's own top-level objects, hidden until now, as a modal overlay; closing
    /// it hides the object in the scene again. Lets scene files hold their panels.
    /// </summary>
    public Layer ShowOverlay(GameObject sceneRoot)
    {
        ArgumentNullException.ThrowIfNull(sceneRoot);
        if (layers.All.FirstOrDefault(l => l.Root == sceneRoot) is { } shown)
        {
            return shown;
        }

        var index = SceneRootList.IndexOf(sceneRoot);
        if (index < 0)
        {
            throw new InvalidOperationException($"'{sceneRoot.Name}' is not a top-level object of the scene, so it cannot be shown as an overlay.");
        }

        SceneRootList.RemoveAt(index);
        var layer = new Layer(sceneRoot)
        {
            Closed = () =>
            {
                sceneRoot.SetActive(false);
                SceneRootList.Insert(Math.Min(index, SceneRootList.Count), sceneRoot);
            },
        };
        OpenLayer(layer);
        sceneRoot.SetActive(true);
        return layer;
    }

    /// <summary>Raised after a layer opens or closes.</summary>
    public event Action? LayersChanged;

    public void CloseLayer(Layer layer) => layers.Close(layer);

    /// <summary>The topmost shown button under a point of the reference layout, if a tap there would reach it.</summary>
    public GameObject? HitTest(float x, float y) => Engine.HitTest.At(this, x, y);

    /// <summary>Scene roots then kept roots: the order they are drawn in, under the overlays.</summary>
    public IEnumerable<GameObject> AllRoots() => SceneRootList.Concat(KeptRootList);

    internal void OnActivityChanged(GameObject obj, bool active) => lifecycle.ActivityChanged(obj, active);

    internal void OnComponentEnabledChanged(Component c) => lifecycle.EnabledChanged(c);

    internal void OnComponentAdded(Component c) => lifecycle.Added(c);

    internal void SetBackground(Rgba? colour)
    {
        if (colour is { } background)
        {
            Background = background;
        }
    }

    /// <summary>Whether the object's top-level object is in the scene, kept, or an open layer.</summary>
    internal bool IsInGame(GameObject obj)
    {
        var root = RootOf(obj);
        return SceneRootList.Contains(root) || KeptRootList.Contains(root) || layers.Holds(root);
    }

    /// <summary>Whether a tap could reach the object past the top modal layer.</summary>
    internal bool Reaches(GameObject obj) => layers.Reaches(RootOf(obj));

    private static GameObject RootOf(GameObject obj)
    {
        var root = obj;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        return root;
    }

    private static GameObject? FindIn(GameObject root, string name) => root.SelfAndDescendants().FirstOrDefault(o => o.Name == name);
}
