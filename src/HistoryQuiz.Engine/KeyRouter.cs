namespace HistoryQuiz.Platform.Engine;

/// <summary>What a key does: focus movement first, then the focused button, then key bindings, then M for mute.</summary>
internal static class KeyRouter
{
    public const string SoundNote = "SoundNote";

    public static bool Handle(Game game, string key)
    {
        switch (key)
        {
            case KeyNames.Tab:
                game.Focus.Step(forward: true);
                return true;
            case KeyNames.ShiftTab:
                game.Focus.Step(forward: false);
                return true;
            case KeyNames.Up:
                return game.PressKey(key) || Moved(game, 0, -1);
            case KeyNames.Down:
                return game.PressKey(key) || Moved(game, 0, 1);
            case KeyNames.Left:
                game.Focus.Move(-1, 0);
                return true;
            case KeyNames.Right:
                game.Focus.Move(1, 0);
                return true;
            case KeyNames.Enter or KeyNames.Space when game.Focus.Current is { } focused:
                return game.Tap(focused);
            default:
                if (game.PressKey(key))
                {
                    return true;
                }

                if (key == KeyNames.Mute)
                {
                    game.Services.Preferences.Muted = !game.Services.Preferences.Muted;
                    Flash.Show(game, SoundNote, game.Services.Preferences.Muted ? "Sound off" : "Sound on");
                    return true;
                }

                return false;
        }
    }

    private static bool Moved(Game game, int dx, int dy)
    {
        game.Focus.Move(dx, dy);
        return true;
    }
}
