namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// The overlays over the scene, bottom to top: where a new one goes (on-top layers above all,
/// layers kept below modal ones beneath them), and which buttons a modal one leaves in reach.
/// </summary>
internal sealed class LayerStack(Game game)
{
    private readonly List<Layer> layers = [];

    public IReadOnlyList<Layer> All => layers;

    public Layer? TopModal => layers.LastOrDefault(l => l.Modal);

    public event Action? Changed;

    public void Open(Layer layer)
    {
        if (layer.IsOpen)
        {
            return;
        }

        layer.Root.AttachTo(game);
        layer.IsOpen = true;
        var below = layer.OnTop ? layers.Count : layers.FindIndex(l => l.OnTop || (layer.BelowModals && l.Modal));
        layers.Insert(below < 0 ? layers.Count : below, layer);
        if ((layer.Appear ?? (layer.Modal ? MotionKind.Fade : null)) is { } appear)
        {
            game.Motion.Start(layer.Root, appear);
        }

        game.Changes.Mark();
        Changed?.Invoke();
    }

    public void Close(Layer layer)
    {
        if (!layers.Remove(layer))
        {
            return;
        }

        layer.IsOpen = false;
        game.Changes.Mark();
        layer.Closed?.Invoke();
        Changed?.Invoke();
    }

    /// <summary>Closes every layer that does not outlive its scene.</summary>
    public void CloseSceneLayers()
    {
        foreach (var layer in layers.Where(l => !l.KeepAcrossScenes).ToList())
        {
            Close(layer);
        }
    }

    public bool Holds(GameObject root) => layers.Any(l => l.Root == root);

    /// <summary>Whether a top-level object is out from under the top modal layer (or there is none).</summary>
    public bool Reaches(GameObject root)
    {
        if (TopModal is not { } modal)
        {
            return true;
        }

        return layers.IndexOf(layers.FirstOrDefault(l => l.Root == root)!) >= layers.IndexOf(modal);
    }
}
