namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// A behaviour attached to a screen element. For every object of a newly loaded scene the engine
/// runs <see cref="Awake"/> then <see cref="OnEnable"/>, object by object; then, once all objects are
/// loaded and enabled, every <see cref="Start"/>; all of it before the scene's first frame.
/// An object that is hidden at load time gets its load, enable and start steps when first shown.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private Game? game;

    /// <summary>The screen element this component is attached to.</summary>
    public GameObject Owner { get; internal set; } = null!;

    /// <summary>The running game; set before <see cref="Awake"/>.</summary>
    public Game Game
    {
        get => game ?? throw new InvalidOperationException($"{GetType().Name} on '{Owner?.Name}' is not part of a running game yet.");
        internal set => game = value;
    }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>True between an <see cref="OnEnable"/> and the matching <see cref="OnDisable"/>.</summary>
    internal bool IsLive { get; set; }

    /// <summary>Whether the component takes part; turning it off runs <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            game?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Runs once, when the object is loaded, before any start step.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Runs after <see cref="Awake"/> and each time the component is enabled again.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Runs once, after every object of the scene has been loaded and enabled.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Runs when the component or its object is disabled, and when its object goes.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Starts a delayed sequence owned by this component; it ends when this object goes.</summary>
    public Sequence StartCoroutine(IEnumerator<Wait> steps) => Game.Scheduler.Start(steps, this);

    public T? GetComponent<T>()
        where T : class => Owner.GetComponent<T>();
}
