namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// Scene changes: a load asked for during a tap or a sequence waits here and takes effect before
/// the next frame, replacing the scene's objects and its overlays while kept objects stay.
/// </summary>
internal sealed class SceneLoader(Game game, SceneLibrary library, SceneBuilder builder, Lifecycle lifecycle, LayerStack layers)
{
    private readonly List<string> history = [];
    private string? pending;

    public SceneDefinition? Scene { get; private set; }

    public IReadOnlyList<string> History => history;

    /// <summary>What Escape does on this scene, from its file's taps; empty when the file names none.</summary>
    public IReadOnlyList<Action> BackActions { get; private set; } = [];

    public void Ask(string name) => pending = name;

    public void Apply(bool throwOnFailure = false)
    {
        // A start step may itself ask for another scene; follow a short chain, never loop forever.
        for (var hops = 0; pending is not null && hops < 8; hops++)
        {
            var name = pending;
            pending = null;
            SceneDefinition definition;
            IReadOnlyList<GameObject> roots;
            List<Action> backActions;
            Rgba? background;
            try
            {
                definition = library.Read(name);
                var file = library.DisplayPath(name);
                roots = builder.Build(definition, file, game.KeptRootList);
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
                game.Services.Log.Line($"Scene \"{name}\" could not be loaded: {e.Message}");
                Dialogs.Notice(game, "SceneError", "Something went wrong", $"The screen \"{name}\" could not be opened. Details are in the log.");
                continue;
            }

            Unload();
            Scene = definition;
            BackActions = backActions;
            game.SetBackground(background);
            game.SceneRootList.AddRange(roots);
            foreach (var root in roots)
            {
                root.AttachTo(game);
            }

            history.Add(name);
            game.UpdateShape();
            foreach (var root in roots)
            {
                game.Motion.Start(root, MotionKind.Fade);
            }

            game.Changes.Mark();
            lifecycle.Arrive(roots);
        }
    }

    private void Unload()
    {
        layers.CloseSceneLayers();
        var leaving = game.SceneRootList.ToList();
        game.SceneRootList.Clear();
        foreach (var root in leaving)
        {
            lifecycle.Leave(root);
            root.MarkDestroyed();
        }

        lifecycle.DropDestroyed();
        game.Scheduler.StopOwnedBy(c => c.Owner.Destroyed);
    }
}
