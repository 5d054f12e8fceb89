namespace HistoryQuiz.Platform.Engine;

/// <summary>What a tap, a bound key or Escape reaches, and what a tap does on the way: the dip and the click.</summary>
internal static class TapRouter
{
    /// <summary>Runs a button's actions, unless it is hidden, gone or covered by a modal overlay.</summary>
    public static bool Tap(Game game, GameObject obj)
    {
        if (obj.Destroyed || obj.Button is null || !obj.ActiveInHierarchy || !game.Reaches(obj))
        {
            return false;
        }

        // A button with nothing to do (a curtain that only catches taps) neither dips nor clicks.
        var actions = obj.Button.Actions.ToList();
        if (actions.Count > 0)
        {
            game.Motion.Start(obj, MotionKind.Press);
            game.Sound.BeginTap();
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
                game.Sound.EndTap();
            }
        }

        game.Changes.Mark();
        return true;
    }

    /// <summary>Taps the first reachable shown button bound to the key; false when none is.</summary>
    public static bool PressKey(Game game, string key)
    {
        var candidates = game.TopModal is { } modal
            ? modal.Root.SelfAndDescendants()
            : game.AllRoots().SelectMany(r => r.SelfAndDescendants());
        var button = candidates.FirstOrDefault(o => o.Button is not null && o.ActiveInHierarchy && o.Button.Keys.Contains(key));
        return button is not null && Tap(game, button);
    }

    /// <summary>Escape: closes the top overlay, else runs the scene's back step, else quits.</summary>
    public static void Back(Game game, IReadOnlyList<Action> sceneBack)
    {
        if (game.TopModal is { } top)
        {
            if (top.OnBack is { } onBack)
            {
                onBack();
            }
            else
            {
                game.CloseLayer(top);
            }

            return;
        }

        if (sceneBack.Count > 0)
        {
            foreach (var action in sceneBack)
            {
                action();
            }
        }
        else if (game.Scene?.Back is { } back)
        {
            game.LoadScene(back);
        }
        else
        {
            game.Quit();
        }
    }
}
