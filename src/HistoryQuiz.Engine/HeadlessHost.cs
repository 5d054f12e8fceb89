namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// The game without a window: the same engine and scene files, a clock moved by hand, taps and keys
/// sent by name, labels and visibility read back.
/// </summary>
public sealed class HeadlessHost
{
    public static readonly TimeSpan DefaultFrame = TimeSpan.FromMilliseconds(10);

    public HeadlessHost(Game game) => Game = game;

    public Game Game { get; }

    public ManualClock Clock { get; } = new();

    public int Frames { get; private set; }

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

    /// <summary>Taps a shown button by object name, as a click would, then runs the frame that follows.</summary>
    public void Tap(string name)
    {
        var obj = Find(name);
        if (!Game.Click(obj))
        {
            throw new InvalidOperationException($"'{name}' cannot be tapped now (hidden, not a button, or under an overlay).");
        }

        Frame();
    }

    /// <summary>
    /// Taps between frames, as the window does: the clock moves on by <paramref name="afterSeconds"/>
    /// with no frame run, the game catches up to that moment, the tap is handled, then a frame runs.
    /// </summary>
    public void TapBetweenFrames(string name, double afterSeconds)
    {
        var obj = Find(name);
        Clock.Advance(TimeSpan.FromSeconds(afterSeconds));
        Game.CatchUp(Clock.Now);
        if (!Game.Tap(obj))
        {
            throw new InvalidOperationException($"'{name}' cannot be tapped now (hidden, not a button, or under an overlay).");
        }

        Frame();
    }

    /// <summary>A key as the window hands it on (see <see cref="Game.Key"/>), then the frame that follows.</summary>
    public bool Key(string key)
    {
        var tapped = Game.Key(key);
        Frame();
        return tapped;
    }

    /// <summary>Rests the pointer on the middle of a named object, or takes it out of the window (null).</summary>
    public void PointAt(string? name)
    {
        if (name is null)
        {
            Game.PointAt(null);
        }
        else
        {
            var r = Find(name).WorldRect;
            Game.PointAt((r.X + (r.W / 2), r.Y + (r.H / 2)));
        }

        Frame();
    }

    public void Back()
    {
        Game.Back();
        Frame();
    }

    public GameObject Find(string name) => Game.Find(name) ?? throw new InvalidOperationException($"No object named '{name}' in scene '{Game.SceneName}'.");

    public string Label(string name) => Find(name).FindLabel()?.Text ?? throw new InvalidOperationException($"'{name}' has no text label.");

    public bool IsShown(string name) => Game.Find(name) is { } o && o.ActiveInHierarchy;

    private void Frame()
    {
        Game.Update(Clock.Now);
        Frames++;
    }
}
