using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;

namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// Turns a scene file into objects and components and binds every field and tap by name. Nothing
/// runs until all bindings resolve: a missing object, field, component type or action fails the
/// whole load with a message naming the file and the binding.
/// </summary>
public sealed class SceneBuilder(ComponentRegistry registry)
{
    // Bounds no real scene comes near (the layout is 480 by 800, the longest text a few dozen
    // characters): past them a value is damage, and an endless size or a text of millions of
    // characters would tie up the drawing of every frame.
    public const int MaxTextLength = 2000;
    public const float MaxExtent = 10000;
    public const int MaxColumns = 100;
    public const double MaxFieldNumber = 1_000_000;

    /// <param name="kept">Objects kept from earlier scenes, which taps may also name.</param>
    public IReadOnlyList<GameObject> Build(SceneDefinition definition, string file, IEnumerable<GameObject>? kept = null)
    {
        var byName = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        sizeGroups.Clear();
        var pending = new List<(GameObject Obj, ObjectDefinition Def)>();
        var roots = new List<GameObject>();
        foreach (var def in definition.Objects)
        {
            roots.Add(CreateTree(def, file, byName, pending));
        }

        foreach (var (obj, def) in pending)
        {
            BindComponents(obj, def, file, byName);
        }

        var reachable = new Dictionary<string, GameObject>(byName, StringComparer.Ordinal);
        foreach (var o in (kept ?? []).SelectMany(k => k.SelfAndDescendants()))
        {
            reachable.TryAdd(o.Name, o);
        }

        foreach (var (obj, def) in pending)
        {
            if (def.Button is not null)
            {
                obj.Button = BindButton(obj, def.Button, file, reachable);
            }
        }

        BackActions = definition.OnBack is null ? [] : BindActions(definition.OnBack, null, file, reachable, "scene onBack");
        Background = ParseColour(definition.Background, file, "scene", "background");
        return roots;
    }

    /// <summary>The scene's background, resolved by the last <see cref="Build"/>; null when it names none.</summary>
    public Rgba? Background { get; private set; }

    // A scene's labels of one size group share one group; another scene's are another.
    private readonly Dictionary<string, TextSizeGroup> sizeGroups = new(StringComparer.Ordinal);

    /// <summary>The scene's onBack actions, bound by the last <see cref="Build"/>.</summary>
    public List<Action> BackActions { get; private set; } = [];

    private static MotionKind? ParseAppear(string? appear, string file, string where) => appear switch
    {
        null => null,
        "pop" => MotionKind.Pop,
        "fade" => MotionKind.Fade,
        "slide" => MotionKind.Slide,
        _ => throw new SceneLoadException(file, $"{where}: appear \"{appear}\" is not one of pop, fade or slide."),
    };

    private List<Action> BindActions(IEnumerable<TapDefinition> taps, GameObject? self, string file, IReadOnlyDictionary<string, GameObject> byName, string where) =>
        taps.Select(t => BindTap(t, self, file, byName, where)).OfType<Action>().ToList();

    private GameObject CreateTree(ObjectDefinition def, string file, Dictionary<string, GameObject> byName, List<(GameObject, ObjectDefinition)> pending)
    {
        if (string.IsNullOrWhiteSpace(def.Name))
        {
            throw new SceneLoadException(file, "an object has no name.");
        }

        if (def.Name.Length > MaxNameLength)
        {
            throw new SceneLoadException(file, $"an object's name is {def.Name.Length} characters long; at most {MaxNameLength}.");
        }

        var where = $"object \"{def.Name}\"";
        if (def.Tag?.Length > MaxNameLength)
        {
            throw new SceneLoadException(file, $"{where}: its tag is {def.Tag.Length} characters long; at most {MaxNameLength}.");
        }

        if (!byName.TryAdd(def.Name, null!))
        {
            throw new SceneLoadException(file, $"{where}: the name is used twice; bindings find objects by name.");
        }

        var obj = new GameObject(def.Name)
        {
            Tag = def.Tag,
            Rect = ParseRect(def.Rect, file, where),
            WideRect = def.Wide is null ? null : ParseRect(def.Wide, file, where, "wide"),
            Fill = ParseColour(def.Fill, file, where, "fill"),
            CornerRadius = Bounded(def.Radius, 0, MaxExtent, file, where, "radius"),
            Border = ParseColour(def.Border, file, where, "border"),
            BorderWidth = Bounded(def.BorderWidth ?? 2, 0, MaxExtent, file, where, "borderWidth"),
            Label = def.Text is null ? null : ParseText(def.Text, file, where),
            Layout = def.Layout is null ? null : ParseLayout(def.Layout, file, where),
            WideLayout = def.WideLayout is null ? null : ParseLayout(def.WideLayout, file, where),
            Appear = ParseAppear(def.Appear, file, where),
        };
        byName[def.Name] = obj;
        if (!def.Active)
        {
            obj.SetActive(false);
        }

        pending.Add((obj, def));
        foreach (var child in def.Children ?? [])
        {
            obj.AddChild(CreateTree(child, file, byName, pending));
        }

        return obj;
    }

    private void BindComponents(GameObject obj, ObjectDefinition def, string file, Dictionary<string, GameObject> byName)
    {
        foreach (var cdef in def.Components ?? [])
        {
            var where = $"object \"{def.Name}\", component \"{cdef.Type}\"";
            var type = (registry.Find(cdef.Type) ?? throw new SceneLoadException(file, $"{where}: there is no component type of that name.")).Type;
            var component = (Component)Activator.CreateInstance(type)!;
            foreach (var (fieldName, value) in cdef.Fields ?? [])
            {
                BindField(component, type, fieldName, value, file, $"{where}, field \"{fieldName}\"", byName);
            }

            obj.AddComponent(component);
        }
    }

    private static void BindField(Component component, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type, string fieldName, JsonElement value, string file, string where, Dictionary<string, GameObject> byName)
    {
        var field = type.GetField(fieldName, BindingFlags.Public | BindingFlags.Instance);
        if (field is null || field.IsInitOnly || field.IsLiteral)
        {
            throw new SceneLoadException(file, $"{where}: {type.Name} has no public writable field of that name.");
        }

        field.SetValue(component, ConvertValue(field.FieldType, value, file, where, byName));
    }

    private const int MaxNameLength = 128;

    /// <summary>A number from the file, refused unless it is finite and within [min, max].</summary>
    private static float Bounded(float value, float min, float max, string file, string where, string field)
    {
        if (!float.IsFinite(value) || value < min || value > max)
        {
            throw new SceneLoadException(file, $"{where}: {field} is {Shown(value)}; it must be a number from {Shown(min)} to {Shown(max)}.");
        }

        return value;
    }

    private static string Shown(double value) => double.IsFinite(value)
        ? value.ToString("G6", System.Globalization.CultureInfo.InvariantCulture)
        : "too large to be a number here";

    private static object? ConvertValue(Type target, JsonElement value, string file, string where, Dictionary<string, GameObject> byName)
    {
        if (target == typeof(GameObject))
        {
            return LookUp(value, file, where, byName);
        }

        if (target == typeof(GameObject[]) || target == typeof(List<GameObject>))
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                throw new SceneLoadException(file, $"{where}: expected a list of object names.");
            }

            if (value.GetArrayLength() > MaxTextLength)
            {
                throw new SceneLoadException(file, $"{where}: a list of {value.GetArrayLength()} objects; at most {MaxTextLength}.");
            }

            var list = value.EnumerateArray().Select(v => LookUp(v, file, where, byName)).ToList();
            return target.IsArray ? list.ToArray() : list;
        }

        try
        {
            if (target == typeof(string) && value.ValueKind == JsonValueKind.String)
            {
                var text = value.GetString()!;
                return text.Length <= MaxTextLength
                    ? text
                    : throw new SceneLoadException(file, $"{where}: the text is {text.Length} characters long; at most {MaxTextLength}.");
            }

            if (target == typeof(bool) && value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                return value.GetBoolean();
            }

            if (value.ValueKind == JsonValueKind.Number)
            {
                if (target == typeof(int))
                {
                    return value.GetInt32();
                }

                if (target == typeof(float))
                {
                    return (float)FieldNumber(value.GetSingle(), file, where);
                }

                if (target == typeof(double))
                {
                    return FieldNumber(value.GetDouble(), file, where);
                }
            }
        }
        catch (FormatException)
        {
            throw new SceneLoadException(file, $"{where}: {value.GetRawText()} does not fit a {target.Name}.");
        }

        throw new SceneLoadException(file, $"{where}: {value.ValueKind.ToString().ToLowerInvariant()} {value.GetRawText()} cannot be bound to a field of type {target.Name}.");
    }

    private static double FieldNumber(double value, string file, string where) =>
        double.IsFinite(value) && Math.Abs(value) <= MaxFieldNumber
            ? value
            : throw new SceneLoadException(file, $"{where}: {Shown(value)} is out of range; a number here is at most {Shown(MaxFieldNumber)} either way.");

    private static GameObject LookUp(JsonElement value, string file, string where, Dictionary<string, GameObject> byName)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            throw new SceneLoadException(file, $"{where}: expected an object name, found {value.GetRawText()}.");
        }

        var name = value.GetString()!;
        return byName.GetValueOrDefault(name) ?? throw new SceneLoadException(file, $"{where}: there is no object named \"{name}\" in this scene.");
    }

    private Tappable BindButton(GameObject obj, ButtonDefinition def, string file, IReadOnlyDictionary<string, GameObject> byName)
    {
        var where = $"object \"{obj.Name}\", button";
        var tappable = new Tappable
        {
            HoverFill = ParseColour(def.Hover, file, where, "hover"),
            PressedFill = ParseColour(def.Pressed, file, where, "pressed"),
        };
        tappable.Actions.AddRange(BindActions(def.OnTap, obj, file, byName, where));
        foreach (var key in def.Keys ?? [])
        {
            if (!KeyNames.IsKnown(key))
            {
                throw new SceneLoadException(file, $"{where}: \"{key}\" is not a key name (A–Z, 0–9, Enter, Space, Menu).");
            }

            tappable.Keys.Add(key);
        }

        return tappable;
    }

    private Action? BindTap(TapDefinition tap, GameObject? self, string file, IReadOnlyDictionary<string, GameObject> byName, string where)
    {
        var target = tap.Object is null ? self : byName.GetValueOrDefault(tap.Object);
        var described = $"{where}, action \"{tap.Component}.{tap.Action}\"";
        if (target is null && tap.Optional && tap.Object is not null)
        {
            return null;
        }

        if (target is null)
        {
            throw new SceneLoadException(file, tap.Object is null
                ? $"{described}: name the object that carries the component."
                : $"{described}: there is no object named \"{tap.Object}\" in this scene.");
        }

        var component = target.Components.FirstOrDefault(c => c.GetType().Name == tap.Component)
            ?? throw new SceneLoadException(file, $"{described}: object \"{target.Name}\" has no component \"{tap.Component}\".");
        // Actions are looked up on the registered type, which keeps its public methods in a trimmed build.
        var registered = registry.Find(tap.Component) is { } entry && entry.Type == component.GetType() ? entry.Type : null;
        var method = registered?.GetMethod(tap.Action, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (method is null || method.ReturnType != typeof(void))
        {
            throw new SceneLoadException(file, $"{described}: {tap.Component} has no public parameterless action of that name.");
        }

        return method.CreateDelegate<Action>(component);
    }

    private static RectF ParseRect(float[]? rect, string file, string where, string field = "rect")
    {
        if (rect is null)
        {
            return default;
        }

        if (rect.Length != 4 || rect.Any(v => !float.IsFinite(v)) || rect[2] < 0 || rect[3] < 0)
        {
            throw new SceneLoadException(file, $"{where}: {field} is [x, y, width, height] with a width and height of 0 or more.");
        }

        if (rect.Any(v => Math.Abs(v) > MaxExtent))
        {
            throw new SceneLoadException(file, $"{where}: {field} holds {Shown(rect.Max(Math.Abs))}; its numbers are at most {Shown(MaxExtent)} either way.");
        }

        return new RectF(rect[0], rect[1], rect[2], rect[3]);
    }

    private static Rgba? ParseColour(string? text, string file, string where, string what)
    {
        if (text is null)
        {
            return null;
        }

        return Theme.Colours.TryGetValue(text, out var c)
            ? c
            : throw new SceneLoadException(file, $"{where}: {what} \"{text}\" is not a colour of the theme; name one of {string.Join(", ", Theme.Colours.Keys)}.");
    }

    private TextLabel ParseText(TextDefinition def, string file, string where)
    {
        if (def.Value.Length > MaxTextLength)
        {
            throw new SceneLoadException(file, $"{where}: text value is {def.Value.Length} characters long; at most {MaxTextLength}.");
        }

        var label = new TextLabel { Text = def.Value };
        if (def.Role is { } role)
        {
            label.Size = Theme.TextRoles.TryGetValue(role, out var known)
                ? Ui.Size(known)
                : throw new SceneLoadException(file, $"{where}: text role \"{role}\" is not a text role of the theme; name one of {string.Join(", ", Theme.TextRoles.Keys)}.");
        }

        if (ParseColour(def.Colour, file, where, "text colour") is { } colour)
        {
            label.Colour = colour;
        }

        label.Align = def.Align switch
        {
            null or "center" => TextAlign.Center,
            "left" => TextAlign.Left,
            "right" => TextAlign.Right,
            _ => throw new SceneLoadException(file, $"{where}: text align \"{def.Align}\" is not left, center or right."),
        };
        label.VAlign = def.VAlign switch
        {
            null or "middle" => TextVAlign.Middle,
            "top" => TextVAlign.Top,
            "bottom" => TextVAlign.Bottom,
            _ => throw new SceneLoadException(file, $"{where}: text valign \"{def.VAlign}\" is not top, middle or bottom."),
        };
        label.Wrap = def.Wrap ?? true;
        label.ShrinkToFit = def.Shrink ?? true;
        label.Bold = def.Bold ?? false;
        label.Padding = def.Padding is { } padding ? Bounded(padding, 0, MaxExtent, file, where, "text padding") : label.Padding;
        if (def.SizeGroup is { } group)
        {
            if (string.IsNullOrWhiteSpace(group) || group.Length > MaxNameLength)
            {
                throw new SceneLoadException(file, $"{where}: a text size group needs a name of 1 to {MaxNameLength} characters.");
            }

            if (!sizeGroups.TryGetValue(group, out var shared))
            {
                shared = new TextSizeGroup(group);
                sizeGroups.Add(group, shared);
            }

            label.SizeGroup = shared;
        }

        return label;
    }

    private static Layout ParseLayout(LayoutDefinition def, string file, string where)
    {
        var kind = def.Kind switch
        {
            "vertical" => LayoutKind.Vertical,
            "grid" => LayoutKind.Grid,
            "none" => LayoutKind.None,
            _ => throw new SceneLoadException(file, $"{where}: layout kind \"{def.Kind}\" is not vertical, grid or none."),
        };
        if (def.Columns < 1)
        {
            throw new SceneLoadException(file, $"{where}: a layout needs at least one column.");
        }

        if (def.Columns > MaxColumns)
        {
            throw new SceneLoadException(file, $"{where}: a layout of {def.Columns} columns; at most {MaxColumns}.");
        }

        return new Layout
        {
            Kind = kind,
            Spacing = Bounded(def.Spacing, -MaxExtent, MaxExtent, file, where, "layout spacing"),
            Padding = Bounded(def.Padding, -MaxExtent, MaxExtent, file, where, "layout padding"),
            Columns = def.Columns,
        };
    }
}
