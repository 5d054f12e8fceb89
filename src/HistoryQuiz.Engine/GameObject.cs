namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// A screen element: shown or hidden, with a parent, an ordered list of children, a rectangle in the
/// reference layout, optional looks, an optional text label, an optional tap binding and components.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = [];
    private readonly List<Component> components = [];
    private TextLabel? label;
    private bool activeSelf = true;
    private RectF rect;
    private RectF? wideRect;
    private Layout? wideLayout;
    private Rgba? fill;
    private float cornerRadius;
    private Rgba? border;
    private float borderWidth = 2;
    private Layout? layout;
    private LineArt? lines;

    public GameObject(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public string? Tag { get; set; }

    public GameObject? Parent { get; private set; }

    public IReadOnlyList<GameObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Set once the object is part of a running game; changes then reach the redraw rule.</summary>
    internal Game? Game { get; private set; }

    internal bool Destroyed { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>
    /// The rectangle in the layout the game is drawn in: the landscape one (<see cref="WideRect"/>)
    /// while the game is wide and the element has one, else the portrait one. Setting it changes
    /// the one in use.
    /// </summary>
    public RectF Rect
    {
        get => InWide && wideRect is { } wide ? wide : rect;
        set
        {
            if (InWide && wideRect is not null)
            {
                if (wideRect != value)
                {
                    wideRect = value;
                    MarkChanged();
                }
            }
            else if (rect != value)
            {
                rect = value;
                MarkChanged();
            }
        }
    }

    /// <summary>The rectangle in the portrait layout, whichever layout is in use.</summary>
    public RectF PortraitRect => rect;

    /// <summary>The children's layout in the portrait layout, whichever layout is in use.</summary>
    public Layout? PortraitLayout => layout;

    /// <summary>Sets the rectangles of both layouts at once, whichever is in use.</summary>
    public void SetRects(RectF portrait, RectF? wide)
    {
        if (rect != portrait || wideRect != wide)
        {
            rect = portrait;
            wideRect = wide;
            MarkChanged();
        }
    }

    /// <summary>Where the element goes in the landscape layout; null keeps its portrait rectangle there.</summary>
    public RectF? WideRect
    {
        get => wideRect;
        set
        {
            if (wideRect != value)
            {
                wideRect = value;
                MarkChanged();
            }
        }
    }

    /// <summary>How the children are laid out in the landscape layout; null keeps <see cref="Layout"/>'s portrait one.</summary>
    public Layout? WideLayout
    {
        get => wideLayout;
        set
        {
            if (!ReferenceEquals(wideLayout, value))
            {
                wideLayout = value;
                MarkChanged();
            }
        }
    }

    private bool InWide => Game is { Wide: true };

    public Rgba? Fill
    {
        get => fill;
        set
        {
            if (fill != value)
            {
                fill = value;
                MarkChanged();
            }
        }
    }

    public float CornerRadius
    {
        get => cornerRadius;
        set => Set(ref cornerRadius, value);
    }

    public Rgba? Border
    {
        get => border;
        set => Set(ref border, value);
    }

    public float BorderWidth
    {
        get => borderWidth;
        set => Set(ref borderWidth, value);
    }

    public TextLabel? Label
    {
        get => label;
        set
        {
            if (label is not null)
            {
                label.Owner = null;
            }

            label = value;
            if (label is not null)
            {
                label.Owner = this;
            }

            MarkChanged();
        }
    }

    /// <summary>Polylines drawn over the fill, in this element's own units; replaced whole, never edited.</summary>
    public LineArt? Lines
    {
        get => lines;
        set
        {
            if (!ReferenceEquals(lines, value))
            {
                lines = value;
                MarkChanged();
            }
        }
    }

    public Tappable? Button { get; set; }

    /// <summary>The movement drawn each time the element is shown, such as a marker popping in.</summary>
    public MotionKind? Appear { get; set; }

    public Layout? Layout
    {
        get => InWide && wideLayout is not null ? wideLayout : layout;
        set
        {
            if (!ReferenceEquals(layout, value))
            {
                layout = value;
                MarkChanged();
            }
        }
    }

    public int SiblingIndex => Parent is null ? 0 : Parent.children.IndexOf(this);

    /// <summary>Shows or hides the element; components below it are enabled or disabled to match.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        MarkChanged();
        if (value && Appear is { } appear && Game is not null)
        {
            Game.Motion.Start(this, appear);
        }

        if (Game is not null && wasActive != ActiveInHierarchy)
        {
            Game.OnActivityChanged(this, ActiveInHierarchy);
        }
    }

    public void AddChild(GameObject child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.Parent is not null)
        {
            throw new InvalidOperationException($"'{child.Name}' already has the parent '{child.Parent.Name}'.");
        }

        child.Parent = this;
        children.Add(child);
        if (Game is not null)
        {
            child.AttachTo(Game);
        }

        MarkChanged();
    }

    /// <summary>Moves this element to the end of its parent's child order.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is null)
        {
            return;
        }

        var siblings = Parent.children;
        siblings.Remove(this);
        siblings.Add(this);
        MarkChanged();
    }

    /// <summary>The first text label on this element or among its children, depth first, in child order.</summary>
    public TextLabel? FindLabel()
    {
        if (label is not null)
        {
            return label;
        }

        foreach (var child in children)
        {
            var found = child.FindLabel();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match)
            {
                return match;
            }
        }

        return null;
    }

    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        component.Owner = this;
        components.Add(component);
        if (Game is not null)
        {
            component.Game = Game;
            Game.OnComponentAdded(component);
        }

        return component;
    }

    /// <summary>The element's rectangle on the reference layout, after its parents' layouts.</summary>
    public RectF WorldRect
    {
        get
        {
            if (Parent is null)
            {
                return Rect;
            }

            var r = Rect;
            var p = Parent.WorldRect;
            var (x, y) = Parent.Layout?.Place(Parent, this) ?? (r.X, r.Y);
            return new RectF(p.X + x, p.Y + y, r.W, r.H);
        }
    }

    /// <summary>This element and every element below it, depth first, in child order.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        // One walk with its own stack: nested iterators would make an object per element visited.
        yield return this;
        var stack = new Stack<(GameObject Node, int Next)>();
        stack.Push((this, 0));
        while (stack.Count > 0)
        {
            var (node, next) = stack.Pop();
            if (next < node.children.Count)
            {
                stack.Push((node, next + 1));
                var child = node.children[next];
                yield return child;
                stack.Push((child, 0));
            }
        }
    }

    public override string ToString() => Name;

    internal void MarkChanged() => Game?.Changes.Mark();

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkChanged();
        }
    }

    internal void AttachTo(Game game)
    {
        foreach (var o in SelfAndDescendants())
        {
            o.Game = game;
            foreach (var c in o.components)
            {
                c.Game = game;
            }
        }
    }

    internal void MarkDestroyed()
    {
        foreach (var o in SelfAndDescendants())
        {
            o.Destroyed = true;
        }
    }
}
