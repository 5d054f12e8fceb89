
namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// Button behaviour of the mouse: hover, press, and a tap only when the press and the release land on
/// the same button. Knows nothing of the window; the loop feeds it what is under the pointer.
/// </summary>
public sealed class PointerTracker
{
    public GameObject? Hovered { get; private set; }

    /// <summary>The button the left button went down on, while it is held.</summary>
    public GameObject? Pressed { get; private set; }

    /// <summary>Drawn pressed: held down and still under the pointer.</summary>
    public bool ShowsPressed(GameObject obj) => ReferenceEquals(Pressed, obj) && ReferenceEquals(Hovered, obj);

    /// <summary>Takes one pass of pointer state; returns the button to tap (if any) and whether any button's look changed.</summary>
    public (GameObject? Tap, bool LookChanged) Update(GameObject? under, bool pressedNow, bool releasedNow)
    {
        var before = (Hovered, Pressed, PressedShown: Pressed is not null && ReferenceEquals(Pressed, Hovered));
        Hovered = under;
        GameObject? tap = null;
        if (pressedNow)
        {
            Pressed = under;
        }

        if (releasedNow)
        {
            if (Pressed is not null && ReferenceEquals(Pressed, under))
            {
                tap = Pressed;
            }

            Pressed = null;
        }

        var after = (Hovered, Pressed, PressedShown: Pressed is not null && ReferenceEquals(Pressed, Hovered));
        var changed = !ReferenceEquals(before.Hovered, after.Hovered) || before.PressedShown != after.PressedShown || !ReferenceEquals(before.Pressed, after.Pressed);
        return (tap, changed);
    }
}
