namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// The engine: owns the current scene, the objects that survive scene changes, the overlays, the
/// delayed sequences and the services. Everything runs on one thread, between frames; a scene load
/// asked for during a tap or a sequence takes effect before the next frame.
/// </summary>
public sealed class Game
{
    private readonly SceneLibrary library;
    private readonly SceneBuilder builder;
    private readonly List<GameObject> sceneRoots = [];
    private readonly List<GameObject> keptRoots = [];
    private readonly List<Layer> layers = [];
    private readonly List<Component> pendingStarts = [];
    private readonly List<string> loadHistory = [];
    private List<Action> sceneBackActions = [];
    private string? pendingScene;

    public Game(GameServices services, SceneLibrary library, ComponentRegistry registry)
    {
        Services = services;
        this.library = library;
        builder = new SceneBuilder(registry);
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

    public SceneDefinition? Scene { get; private set; }

    /// <summary>Every scene load that took effect, in order (reloads included).</summary>
    public IReadOnlyList<string> LoadHistory => loadHistory;

    public bool QuitRequested { get; private set; }

    public IReadOnlyList<Layer> Layers => layers;

    public IReadOnlyList<GameObject> SceneRoots => sceneRoots;

    public IReadOnlyList<GameObject> KeptRoots => keptRoots;

    public Rgba Background { get; private set; } = Theme.Night;

    public Layer? TopModal => layers.LastOrDefault(l => l.Modal);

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

    private void UpdateShape()
    {
        // A scene that has no landscape layout stays portrait, letterboxed, in a wide window.
        var wide = windowWide && sceneRoots.Any(r => r.WideRect is not null);
        if (wide == Wide)
        {
            return;
        }

        Wide = wide;
        Changes.Mark();
        ShapeChanged?.Invoke();
    }

    /// <summary>Replaces every loaded scene with <paramref name="name"/> before the next frame.</summary>
    public void LoadScene(string name) => pendingScene = name;

    /// <summary>Builds the current scene afresh before the next frame.</summary>
    public void ReloadScene()
    {
        if (SceneName is not null)
        {
            pendingScene = SceneName;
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

        if (sceneRoots.Remove(root) && !keptRoots.Contains(root))
        {
            keptRoots.Add(root);
        }
    }

    /// <summary>One frame's game step: work posted from other threads, pending loads, pending start steps, due sequence steps.</summary>
    public void Update(TimeSpan now)
    {
        MainThread.RunPosted();
        ApplyPendingLoad();
        Scheduler.Advance(now);
        ApplyPendingLoad();
        RunPendingStarts();
    }

    /// <summary>
    /// Brings the game clock to the moment of an input before the input is handled, so timings
    /// start at the tap rather than at the last frame, which on a still screen may be long past.
    /// </summary>
    public void CatchUp(TimeSpan now) => Scheduler.CatchUp(now);

    /// <summary>Loads the first scene at once; a broken scene file throws here, before any window work.</summary>
    public void Boot(string firstScene)
    {
        pendingScene = firstScene;
        ApplyPendingLoad(throwOnFailure: true);
    }

    public GameObject? Find(string name)
    {
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            if (FindIn(layers[i].Root, name) is { } hit)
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
    public bool Tap(GameObject obj)
    {
        if (obj.Destroyed || obj.Button is null || !obj.ActiveInHierarchy || !IsReachable(obj))
        {
            return false;
        }

        // A button with nothing to do (a curtain that only catches taps) neither dips nor clicks.
        var actions = obj.Button.Actions.ToList();
        if (actions.Count > 0)
        {
            Motion.Start(obj, MotionKind.Press);
            Sound.BeginTap();
        }

        try
        {
            foreach (var action in actions)
            {
                action();
            }
        }
        finally
        {
            if (actions.Count > 0)
            {
                Sound.EndTap();
            }
        }

        Changes.Mark();
        return true;
    }

    /// <summary>Taps the first reachable shown button bound to the key; false when none is.</summary>
    public bool PressKey(string key)
    {
        var candidates = TopModal is { } modal
            ? modal.Root.SelfAndDescendants()
            : AllRoots().SelectMany(r => r.SelfAndDescendants());
        var button = candidates.FirstOrDefault(o => o.Button is not null && o.ActiveInHierarchy && o.Button.Keys.Contains(key));
        return button is not null && Tap(button);
    }

    /// <summary>
    /// A key from the keyboard or the gamepad: Tab and the arrows move the focus, Enter and Space
    /// press the focused button; any other key, or Enter with nothing focused, taps the button bound
    /// to it. True when something happened.
    /// </summary>
    public bool Key(string key) => KeyRouter.Handle(this, key);

    /// <summary>Escape: closes the top overlay, else runs the scene's back step, else quits.</summary>
    public void Back()
    {
        var top = layers.LastOrDefault(l => l.Modal);
        if (top is not null)
        {
            if (top.OnBack is { } onBack)
            {
                onBack();
            }
            else
            {
                CloseLayer(top);
            }

            return;
        }

        if (sceneBackActions.Count > 0)
        {
            foreach (var action in sceneBackActions)
            {
                action();
            }
        }
        else if (Scene?.Back is { } back)
        {
            LoadScene(back);
        }
        else
        {
            Quit();
        }
    }

    public void OpenLayer(Layer layer)
    {
        if (layer.IsOpen)
        {
            return;
        }

        layer.Root.AttachTo(this);
        layer.IsOpen = true;
        var below = layer.OnTop ? layers.Count : layers.FindIndex(l => l.OnTop || (layer.BelowModals && l.Modal));
        layers.Insert(below < 0 ? layers.Count : below, layer);
        if ((layer.Appear ?? (layer.Modal ? MotionKind.Fade : null)) is { } appear)
        {
            Motion.Start(layer.Root, appear);
        }

        Changes.Mark();
        LayersChanged?.Invoke();
    }

    /// <summary>
    /// Shows one of the scene's own top-level objects, hidden until now, as a modal overlay; closing
    /// it hides the object in the scene again. Lets scene files hold their panels.
    /// </summary>
    public Layer ShowOverlay(GameObject sceneRoot)
    {
        ArgumentNullException.ThrowIfNull(sceneRoot);
        if (layers.Any(l => l.Root == sceneRoot))
        {
            return layers.First(l => l.Root == sceneRoot);
        }

        var index = sceneRoots.IndexOf(sceneRoot);
        if (index < 0)
        {
            throw new InvalidOperationException($"'{sceneRoot.Name}' is not a top-level object of the scene, so it cannot be shown as an overlay.");
        }

        sceneRoots.RemoveAt(index);
        var layer = new Layer(sceneRoot)
        {
            Closed = () =>
            {
                sceneRoot.SetActive(false);
                sceneRoots.Insert(Math.Min(index, sceneRoots.Count), sceneRoot);
            },
        };
        OpenLayer(layer);
        sceneRoot.SetActive(true);
        return layer;
    }

    /// <summary>Raised after a layer opens or closes.</summary>
    public event Action? LayersChanged;

    public void CloseLayer(Layer layer)
    {
        if (!layers.Remove(layer))
        {
            return;
        }

        layer.IsOpen = false;
        Changes.Mark();
        layer.Closed?.Invoke();
        LayersChanged?.Invoke();
    }

    /// <summary>The topmost shown button under a point of the reference layout, if a tap there would reach it.</summary>
    public GameObject? HitTest(float x, float y)
    {
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            if (HitIn(layers[i].Root, x, y) is { } hit)
            {
                return hit;
            }

            if (layers[i].Modal)
            {
                return null;
            }
        }

        var roots = AllRoots().ToList();
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (HitIn(roots[i], x, y) is { } hit)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Scene roots then kept roots: the order they are drawn in, under the overlays.</summary>
    public IEnumerable<GameObject> AllRoots() => sceneRoots.Concat(keptRoots);

    internal void OnActivityChanged(GameObject obj, bool active)
    {
        foreach (var o in obj.SelfAndDescendants())
        {
            if (o.ActiveInHierarchy != active)
            {
                continue;
            }

            foreach (var c in o.Components)
            {
                if (active)
                {
                    Wake(c);
                }
                else
                {
                    Disable(c);
                }
            }
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.Owner.Destroyed || !c.Owner.ActiveInHierarchy || !c.Awoken || !IsInGame(c.Owner))
        {
            return;
        }

        if (c.Enabled)
        {
            Wake(c);
        }
        else
        {
            Disable(c);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.Owner.ActiveInHierarchy && IsInGame(c.Owner))
        {
            Wake(c);
        }
    }

    private void ApplyPendingLoad(bool throwOnFailure = false)
    {
        // A start step may itself ask for another scene; follow a short chain, never loop forever.
        for (var hops = 0; pendingScene is not null && hops < 8; hops++)
        {
            var name = pendingScene;
            pendingScene = null;
            SceneDefinition definition;
            IReadOnlyList<GameObject> roots;
            List<Action> backActions;
            Rgba? background;
            try
            {
                definition = library.Read(name);
                var file = library.DisplayPath(name);
                roots = builder.Build(definition, file, keptRoots);
                backActions = builder.BackActions;
                background = builder.Background;
            }
            catch (SceneLoadException e)
            {
                if (throwOnFailure)
                {
                    throw;
                }

                // Keep the scene that works rather than leave the player on nothing.
                Services.Log.Line($"Scene \"{name}\" could not be loaded: {e.Message}");
                Dialogs.Notice(this, "SceneError", "Something went wrong", $"The screen \"{name}\" could not be opened. Details are in the log.");
                continue;
            }

            Unload();
            Scene = definition;
            sceneBackActions = backActions;
            if (background is { } colour)
            {
                Background = colour;
            }

            sceneRoots.AddRange(roots);
            foreach (var root in roots)
            {
                root.AttachTo(this);
            }

            loadHistory.Add(name);
            UpdateShape();
            foreach (var root in roots)
            {
                Motion.Start(root, MotionKind.Fade);
            }

            Changes.Mark();
            foreach (var root in roots)
            {
                foreach (var o in root.SelfAndDescendants().Where(o => o.ActiveInHierarchy).ToList())
                {
                    foreach (var c in o.Components.ToList())
                    {
                        Wake(c);
                    }
                }
            }

            RunPendingStarts();
        }
    }

    private void Unload()
    {
        foreach (var layer in layers.Where(l => !l.KeepAcrossScenes).ToList())
        {
            CloseLayer(layer);
        }

        var leaving = sceneRoots.ToList();
        sceneRoots.Clear();
        foreach (var root in leaving)
        {
            foreach (var o in root.SelfAndDescendants())
            {
                foreach (var c in o.Components)
                {
                    Disable(c);
                }
            }

            root.MarkDestroyed();
        }

        pendingStarts.RemoveAll(c => c.Owner.Destroyed);
        Scheduler.StopOwnedBy(c => c.Owner.Destroyed);
    }

    private void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.Awake();
        }

        if (c.Enabled && !c.IsLive && !c.Owner.Destroyed && c.Owner.ActiveInHierarchy)
        {
            c.IsLive = true;
            c.OnEnable();
        }

        if (!c.Started && !pendingStarts.Contains(c))
        {
            pendingStarts.Add(c);
        }
    }

    private static void Disable(Component c)
    {
        if (c.IsLive)
        {
            c.IsLive = false;
            c.OnDisable();
        }
    }

    private void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            var batch = pendingStarts.ToList();
            pendingStarts.Clear();
            foreach (var c in batch)
            {
                if (!c.Started && c.IsLive && !c.Owner.Destroyed)
                {
                    c.Started = true;
                    c.Start();
                }
                else if (!c.Started && !c.Owner.Destroyed)
                {
                    // Disabled before its start step: it starts when enabled again.
                    continue;
                }
            }
        }
    }

    private bool IsInGame(GameObject obj)
    {
        var root = obj;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        return sceneRoots.Contains(root) || keptRoots.Contains(root) || layers.Any(l => l.Root == root);
    }

    private bool IsReachable(GameObject obj)
    {
        if (TopModal is not { } modal)
        {
            return true;
        }

        var root = obj;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        return layers.IndexOf(layers.FirstOrDefault(l => l.Root == root)!) >= layers.IndexOf(modal);
    }

    private static GameObject? FindIn(GameObject root, string name) => root.SelfAndDescendants().FirstOrDefault(o => o.Name == name);

    private static GameObject? HitIn(GameObject obj, float x, float y)
    {
        if (!obj.ActiveSelf)
        {
            return null;
        }

        for (var i = obj.Children.Count - 1; i >= 0; i--)
        {
            if (HitIn(obj.Children[i], x, y) is { } hit)
            {
                return hit;
            }
        }

        return obj.Button is not null && obj.WorldRect.Contains(x, y) ? obj : null;
    }
}
