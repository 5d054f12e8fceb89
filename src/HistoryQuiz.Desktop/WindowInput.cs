using System.Numerics;
using System.Text;
using HistoryQuiz.Platform.Engine;
using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// Turns what the window polled into one frame's input for the frame step: keys, typed text, the
/// wheel, the gamepad, the pointer's presses and releases where each happened, and what happened
/// to the window. F11 is the window's own and is handled here.
/// </summary>
internal sealed class WindowInput(Game game, FullscreenSwitch fullscreen)
{
    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();

    private readonly GamepadStick stick = new();
    private readonly List<(bool Down, Vector2 At)> buttons = [];
    private Vector2 lastMouse = new(float.NaN);
    private bool cursorInside = Raylib.IsCursorOnScreen();
    private bool focused = Raylib.IsWindowFocused();
    private bool minimised = Raylib.IsWindowMinimized();

    /// <summary>Whether a gamepad was connected at the last read; its input does not come through the display.</summary>
    public bool Gamepad { get; private set; }

    public void Read(FrameInput input, Letterbox box)
    {
        ReadKeys(input);
        ReadText(input);

        // Scrolling lists bind the wheel like keys, one step per notch.
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            input.Events.Add(InputEvent.Bound(wheel > 0 ? KeyNames.WheelUp : KeyNames.WheelDown));
        }

        Gamepad = Raylib.IsGamepadAvailable(0);
        if (Gamepad)
        {
            ReadGamepad(input);
        }

        var nowInside = Raylib.IsCursorOnScreen();
        ReadPointer(input, box, nowInside);

        var nowFocused = Raylib.IsWindowFocused();
        var nowMinimised = Raylib.IsWindowMinimized();
        input.Resized = Raylib.IsWindowResized();
        input.FocusChanged = nowFocused != focused;
        input.Exposed = GlfwHooks.TakeRepaint() || (minimised && !nowMinimised) || (nowInside && !cursorInside);
        focused = nowFocused;
        minimised = nowMinimised;
        cursorInside = nowInside;
    }

    private void ReadKeys(FrameInput input)
    {
        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key == KeyboardKey.Escape)
            {
                input.Events.Add(InputEvent.Back);
            }
            else if (key == KeyboardKey.F11)
            {
                // Remembered like the settings screen's switch; the window follows at once.
                game.Services.Preferences.Fullscreen = !fullscreen.On;
                input.FullscreenChanged |= fullscreen.Follow(!fullscreen.On);
                input.Handled = true;
            }
            else
            {
                var name = KeyMap.NameOf(key, shift) ?? "";
                input.Events.Add(new InputEvent(InputKind.Key, name, Edit: TextKeys.EditOf(key, control), Types: TextKeys.Types(key, control)));
            }
        }
    }

    private static void ReadText(FrameInput input)
    {
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            input.Handled = true;
            if (Rune.IsValid(c))
            {
                input.Events.Add(InputEvent.Typed(new Rune(c).ToString()));
            }
        }

        // A held Backspace goes on taking characters.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            input.Events.Add(new InputEvent(InputKind.Key, Edit: TextEntry.Backspace));
        }
    }

    private void ReadPointer(FrameInput input, Letterbox box, bool nowInside)
    {
        if (GlfwHooks.Installed)
        {
            // Every press and release, even both within one poll, each where it happened.
            buttons.Clear();
            GlfwHooks.TakeButtons(buttons);
            foreach (var (down, at) in buttons)
            {
                var (x, y) = box.ToLayout(at.X, at.Y);
                input.Events.Add(down ? InputEvent.Down(x, y) : InputEvent.Up(x, y));
            }
        }

        var mouse = Raylib.GetMousePosition();
        var (mx, my) = box.ToLayout(mouse.X, mouse.Y);
        if (!GlfwHooks.Installed)
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                input.Events.Add(InputEvent.Down(mx, my));
            }

            if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            {
                input.Events.Add(InputEvent.Up(mx, my));
            }
        }

        if (mouse != lastMouse || nowInside != cursorInside)
        {
            input.Events.Add(nowInside ? InputEvent.Move(mx, my) : InputEvent.Leave);
            lastMouse = mouse;
        }
    }

    /// <summary>The first gamepad's presses since the last read, as keys.</summary>
    private void ReadGamepad(FrameInput input)
    {
        foreach (var button in PadButtons)
        {
            if (button == GamepadButton.Unknown || !Raylib.IsGamepadButtonPressed(0, button))
            {
                continue;
            }

            if (button == KeyMap.Back)
            {
                input.Events.Add(InputEvent.Back);
            }
            else if (KeyMap.NameOf(button) is { } name)
            {
                input.Events.Add(InputEvent.Pressed(name));
            }
            else
            {
                input.Handled = true;
            }
        }

        if (stick.Update(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)) is { } arrow)
        {
            input.Events.Add(InputEvent.Pressed(arrow));
        }
    }
}
