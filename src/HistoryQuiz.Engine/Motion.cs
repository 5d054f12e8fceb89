using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// Brief movements, drawn only: nothing here changes where an element is for taps, what it shows or
/// when anything happens, so input and every timing go on as if there were none. Each lasts at most
/// <see cref="Longest"/>; "reduce motion" starts none. Once the last one ends the screen is still.
/// </summary>
public sealed class Motion(Game game, Preferences preferences)
{
    public static readonly TimeSpan Longest = TimeSpan.FromMilliseconds(150);

    private static readonly TimeSpan PressLength = TimeSpan.FromMilliseconds(100);

    private readonly Dictionary<GameObject, (MotionKind Kind, TimeSpan Start, TimeSpan Length)> moving = [];
    private readonly List<GameObject> ended = [];

    public int Count => moving.Count;

    public static TimeSpan LengthOf(MotionKind kind) => kind == MotionKind.Press ? PressLength : Longest;

    /// <summary>Starts <paramref name="kind"/> on <paramref name="target"/> now, replacing any movement it had.</summary>
    public void Start(GameObject target, MotionKind kind)
    {
        if (preferences.ReduceMotion)
        {
            return;
        }

        moving[target] = (kind, game.Scheduler.Now, LengthOf(kind));
        game.Changes.Mark();
    }

    /// <summary>
    /// Whether anything is still moving at <paramref name="now"/>. Movements that have ended are let
    /// go here, and the screen is marked changed so their last, still frame gets drawn.
    /// </summary>
    public bool Running(TimeSpan now)
    {
        if (moving.Count == 0)
        {
            return false;
        }

        // Asked every frame while anything moves, so it reuses one list rather than a query's.
        ended.Clear();
        foreach (var (o, m) in moving)
        {
            if (now - m.Start >= m.Length || o.Destroyed)
            {
                ended.Add(o);
            }
        }

        foreach (var o in ended)
        {
            moving.Remove(o);
        }

        if (ended.Count > 0 || preferences.ReduceMotion)
        {
            if (preferences.ReduceMotion)
            {
                moving.Clear();
            }

            game.Changes.Mark();
        }

        return moving.Count > 0;
    }

    public MotionFrame FrameOf(GameObject obj, TimeSpan now)
    {
        if (moving.Count == 0 || !moving.TryGetValue(obj, out var m))
        {
            return MotionFrame.Still;
        }

        var t = Math.Clamp((float)((now - m.Start) / m.Length), 0, 1);
        var eased = 1 - ((1 - t) * (1 - t) * (1 - t));
        return m.Kind switch
        {
            MotionKind.Fade => new MotionFrame(eased, 1, 0),
            MotionKind.Pop => new MotionFrame(eased, 0.8f + (0.2f * eased), 0),
            MotionKind.Press => new MotionFrame(1, 1 - (0.05f * MathF.Sin(MathF.PI * t)), 0),
            _ => new MotionFrame(eased, 1, -20 * (1 - eased)),
        };
    }
}
