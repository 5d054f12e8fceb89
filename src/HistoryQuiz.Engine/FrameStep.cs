namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// One frame of the game, the same in the window and headless: the frame's input in the order it
/// came (keys, and the pointer through the hit test and <see cref="PointerTracker"/>), the game
/// step (which first runs the work posted to <see cref="Game.MainThread"/>), then the redraw
/// decision. It never reads a clock and draws nothing; the host hands it the time and draws when told.
/// </summary>
public sealed class FrameStep(Game game, FrameGate gate)
{
    private readonly List<GameObject> clicked = [];
    private (float X, float Y)? pointerAt;
    private long hitVersion = long.MinValue;

    public Game Game => game;

    /// <summary>Hover and press of the pointer, which the window also draws.</summary>
    public PointerTracker Pointer { get; } = new();

    /// <summary>The buttons the pointer tapped in the last step.</summary>
    public IReadOnlyList<GameObject> Clicked => clicked;

    /// <summary>What a paste into a text field inserts.</summary>
    public Func<string?>? Clipboard { get; set; }

    /// <summary>Whether a key of the last step did something (see <see cref="Game.Key"/>).</summary>
    public bool KeyHandled { get; private set; }

    public FrameOutcome Run(FrameInput input, TimeSpan now)
    {
        ArgumentNullException.ThrowIfNull(input);
        clicked.Clear();
        KeyHandled = false;

        // Input came in since the last step; move the game clock to now before handing it on, or a
        // sequence started by a tap would count from a frame that may be long gone.
        game.CatchUp(now);
        var redraw = input.Handled;
        foreach (var e in input.Events)
        {
            redraw |= Apply(e);
        }

        // The caret follows the focus, however the focus moved.
        TextEntry.RefreshAll(game);

        game.Update(now);
        if (game.QuitRequested)
        {
            return new FrameOutcome(false, TimeSpan.Zero, false, true, game.Changes.Version);
        }

        if (hitVersion != game.Changes.Version)
        {
            // The screen changed under a still pointer: what it hovers may have too.
            redraw |= Hover(pointerAt, press: false, release: false);
        }

        // Ending movements mark the screen changed, so their last, still frame is drawn: ask first.
        var animating = game.Motion.Running(now);
        var signals = new FrameSignals(game.Changes.Version, now, game.Scheduler.NextDue)
        {
            Animating = animating,
            Input = redraw,
            Resized = input.Resized,
            FocusChanged = input.FocusChanged,
            FullscreenChanged = input.FullscreenChanged,
            Exposed = input.Exposed,
        };
        var plan = gate.Decide(signals);
        return new FrameOutcome(plan.Draw, plan.Sleep, plan.Draw && input.RepaintsAll, false, signals.Version);
    }

    /// <summary>Call once the frame the last step asked for is drawn, with its <see cref="FrameOutcome.Version"/>.</summary>
    public void Drawn(long version) => gate.Drawn(version);

    /// <summary>Hands one event on; true when it calls for a redraw.</summary>
    private bool Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputKind.Key:
                if (TextEntry.Focused(game) is not null)
                {
                    // Editing keys and the keys that type go to the field, not to a button bound to them.
                    if (e.Edit is { } edit ? TextEntry.Edit(game, edit, Clipboard) : e.Types)
                    {
                        return true;
                    }
                }

                KeyHandled |= e.Key.Length > 0 && game.Key(e.Key);
                return true;
            case InputKind.Text:
                TextEntry.Type(game, e.Key);
                return true;
            case InputKind.BoundKey:
                KeyHandled |= game.PressKey(e.Key);
                return true;
            case InputKind.Back:
                game.Back();
                return true;
            case InputKind.PointerLeave:
                return Hover(null, press: false, release: false);
            case InputKind.PointerMove:
                return Hover((e.X, e.Y), press: false, release: false);
            case InputKind.PointerDown:
                Hover((e.X, e.Y), press: true, release: false);
                return true;
            case InputKind.PointerUp:
                Hover((e.X, e.Y), press: false, release: true);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Moves the pointer, finds the button under it and taps it on a release over the pressed one; true when a look changed.</summary>
    private bool Hover((float X, float Y)? at, bool press, bool release)
    {
        pointerAt = at;
        game.PointAt(at);
        var under = at is { } p ? game.HitTest(p.X, p.Y) : null;
        hitVersion = game.Changes.Version;
        var (tap, lookChanged) = Pointer.Update(under, press, release);
        if (tap is not null && game.Click(tap))
        {
            clicked.Add(tap);
        }

        return lookChanged;
    }
}
