namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// When each component's steps run: loaded, then enabled, then its start step before its object's
/// first frame; disabled when its object is hidden or leaves. Starts wait in a list so a whole
/// scene is loaded and enabled before any of it starts.
/// </summary>
internal sealed class Lifecycle(Game game)
{
    private readonly List<Component> pendingStarts = [];

    /// <summary>Loads and enables every shown component of freshly built roots, then starts them.</summary>
    public void Arrive(IEnumerable<GameObject> roots)
    {
        foreach (var root in roots)
        {
            foreach (var o in root.SelfAndDescendants().Where(o => o.ActiveInHierarchy).ToList())
            {
                foreach (var c in o.Components.ToList())
                {
                    Wake(c);
                }
            }
        }

        RunPendingStarts();
    }

    /// <summary>Disables every component of a root that leaves; its starts are dropped.</summary>
    public void Leave(GameObject root)
    {
        foreach (var o in root.SelfAndDescendants())
        {
            foreach (var c in o.Components)
            {
                Disable(c);
            }
        }
    }

    /// <summary>Forgets the starts of components whose objects are gone.</summary>
    public void DropDestroyed() => pendingStarts.RemoveAll(c => c.Owner.Destroyed);

    public void ActivityChanged(GameObject obj, bool active)
    {
        foreach (var o in obj.SelfAndDescendants())
        {
            if (o.ActiveInHierarchy != active)
            {
                continue;
            }

            foreach (var c in o.Components)
            {
                if (active)
                {
                    Wake(c);
                }
                else
                {
                    Disable(c);
                }
            }
        }
    }

    public void EnabledChanged(Component c)
    {
        if (c.Owner.Destroyed || !c.Owner.ActiveInHierarchy || !c.Awoken || !game.IsInGame(c.Owner))
        {
            return;
        }

        if (c.Enabled)
        {
            Wake(c);
        }
        else
        {
            Disable(c);
        }
    }

    public void Added(Component c)
    {
        if (c.Owner.ActiveInHierarchy && game.IsInGame(c.Owner))
        {
            Wake(c);
        }
    }

    public void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            var batch = pendingStarts.ToList();
            pendingStarts.Clear();
            foreach (var c in batch)
            {
                if (!c.Started && c.IsLive && !c.Owner.Destroyed)
                {
                    c.Started = true;
                    c.Start();
                }
                else if (!c.Started && !c.Owner.Destroyed)
                {
                    // Disabled before its start step: it starts when enabled again.
                    continue;
                }
            }
        }
    }

    private void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.Awake();
        }

        if (c.Enabled && !c.IsLive && !c.Owner.Destroyed && c.Owner.ActiveInHierarchy)
        {
            c.IsLive = true;
            c.OnEnable();
        }

        if (!c.Started && !pendingStarts.Contains(c))
        {
            pendingStarts.Add(c);
        }
    }

    private static void Disable(Component c)
    {
        if (c.IsLive)
        {
            c.IsLive = false;
            c.OnDisable();
        }
    }
}
