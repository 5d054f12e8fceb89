namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// The game without a window: the same engine, scene files and frame step as the window, a clock
/// moved by hand, taps and keys sent by name, labels and visibility read back. A tap is a pointer
/// moved onto the button's middle, pressed and released within one frame, through the hit test.
/// </summary>
public sealed class HeadlessHost
{
    public static readonly TimeSpan DefaultFrame = TimeSpan.FromMilliseconds(10);

    private readonly FrameInput input = new();

    public HeadlessHost(Game game)
    {
        Game = game;
        Step = new FrameStep(game, FrameGate.Default());
    }

    public Game Game { get; }

    public FrameStep Step { get; }

    public ManualClock Clock { get; } = new();

    /// <summary>Frame steps run.</summary>
    public int Frames { get; private set; }

    /// <summary>Frames the window would have drawn: those the redraw rule asked for.</summary>
    public int FramesDrawn { get; private set; }

    public void Boot(string firstScene)
    {
        Game.Boot(firstScene);
        Frame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> have passed, one per <paramref name="frame"/>.</summary>
    public void Advance(double seconds, TimeSpan? frame = null)
    {
        var step = frame ?? DefaultFrame;
        var end = Clock.Now + TimeSpan.FromSeconds(seconds);
        while (Clock.Now < end)
        {
            var by = end - Clock.Now < step ? end - Clock.Now : step;
            Clock.Advance(by);
            Frame();
        }
    }

    /// <summary>Taps a shown button by object name, as a quick click would, in the next frame.</summary>
    public void Tap(string name) => Click(name, afterSeconds: 0);

    /// <summary>
    /// Taps between frames, as the window does: the clock moves on by <paramref name="afterSeconds"/>
    /// with no frame run, then the frame with the tap runs at that moment.
    /// </summary>
    public void TapBetweenFrames(string name, double afterSeconds) => Click(name, afterSeconds);

    /// <summary>A key as the window hands it on (see <see cref="Game.Key"/>), in the next frame.</summary>
    public bool Key(string key)
    {
        input.Events.Add(InputEvent.Pressed(key));
        Frame();
        return Step.KeyHandled;
    }

    /// <summary>Rests the pointer on the middle of a named object, or takes it out of the window (null).</summary>
    public void PointAt(string? name)
    {
        if (name is null)
        {
            input.Events.Add(InputEvent.Leave);
        }
        else
        {
            var (x, y) = Middle(Find(name));
            input.Events.Add(InputEvent.Move(x, y));
        }

        Frame();
    }

    /// <summary>Runs one frame with these events, as if they had all reached the window since the last one.</summary>
    public FrameOutcome Send(params InputEvent[] events)
    {
        input.Events.AddRange(events);
        return Frame();
    }

    public void Back()
    {
        input.Events.Add(InputEvent.Back);
        Frame();
    }

    public GameObject Find(string name) => Game.Find(name) ?? throw new InvalidOperationException($"No object named '{name}' in scene '{Game.SceneName}'.");

    public string Label(string name) => Find(name).FindLabel()?.Text ?? throw new InvalidOperationException($"'{name}' has no text label.");

    public bool IsShown(string name) => Game.Find(name) is { } o && o.ActiveInHierarchy;

    private void Click(string name, double afterSeconds)
    {
        var obj = Find(name);
        var (x, y) = Middle(obj);
        Clock.Advance(TimeSpan.FromSeconds(afterSeconds));
        input.Events.AddRange([InputEvent.Move(x, y), InputEvent.Down(x, y), InputEvent.Up(x, y)]);
        Frame();
        if (!Step.Clicked.Contains(obj))
        {
            var hit = Game.HitTest(x, y);
            var reason = hit is null ? "nothing takes a tap there" : $"'{hit.Name}' takes the tap there";
            throw new InvalidOperationException($"'{name}' cannot be tapped now (hidden, not a button, or covered: {reason}).");
        }
    }

    private static (float X, float Y) Middle(GameObject obj)
    {
        var r = obj.WorldRect;
        return (r.X + (r.W / 2), r.Y + (r.H / 2));
    }

    private FrameOutcome Frame()
    {
        var outcome = Step.Run(input, Clock.Now);
        input.Clear();
        Frames++;
        if (outcome.Draw)
        {
            FramesDrawn++;
            Step.Drawn(outcome.Version);
        }

        return outcome;
    }
}
