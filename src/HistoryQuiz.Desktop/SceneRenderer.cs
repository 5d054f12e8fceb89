using HistoryQuiz.Platform.Engine;
using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// Draws what the engine holds: background, scene and kept roots, then the overlays in order. Each
/// frame is first listed element by element; with <see cref="Partial"/> on, only the rectangles
/// where that list differs from the last frame's are repainted over the last frame's pixels.
/// </summary>
internal sealed class SceneRenderer(TextRenderer text, PointerTracker pointer)
{
    // Two rings, light inside dark, so the focus shows on the dark screens and the light cards alike.
    private static readonly Rgba FocusRing = Theme.FocusRing;
    private static readonly Rgba FocusEdge = Theme.FocusEdge;
    private static readonly Rgba HoverVeil = Theme.HoverVeil;
    private static readonly Rgba PressVeil = Theme.PressVeil;
    private static readonly object FocusKey = new();

    private readonly List<DrawnItem<ElementLook>> items = [];
    private readonly List<(TextLabel Label, RectF Rect)> grouped = [];
    private readonly List<int> pendingText = [];
    private readonly DamageTracker<ElementLook> damage = new();
    private GameObject? focused;
    private Motion? motion;
    private TimeSpan now;
    private (long Version, float TextScale, bool Wide)? lastScan;
    private long? focusFor;
    private object? boxedFrame;

    /// <summary>Repaint only what changed; the window's back buffer must keep its pixels from frame to frame.</summary>
    public bool Partial { get; set; }

    /// <summary>The next frame repaints the whole window (its pixels were lost, resized or never drawn).</summary>
    public void RepaintAll() => damage.Reset();

    /// <summary>Draws the frame; returns the window rectangles it repainted, or null when it repainted the whole window.</summary>
    public IReadOnlyList<RectF>? Draw(Game game, Letterbox box, int windowWidth, int windowHeight)
    {
        text.TextScale = game.Services.Preferences.TextSize / 100f;
        ScanTexts(game);
        if (focusFor != game.Changes.Version)
        {
            // With no button focused the lookup lists every button; the answer holds for the version.
            focused = game.Focus.Current;
            focusFor = game.Changes.Version;
        }

        motion = game.Motion.Count > 0 ? game.Motion : null;
        now = game.Scheduler.Now;

        var area = new RectF(box.OffsetX, box.OffsetY, MathF.Round(box.Width), MathF.Round(box.Height));
        items.Clear();
        // Indexed, not enumerated: an interface's enumerator is garbage, and this runs every frame for every element.
        for (var i = 0; i < game.SceneRoots.Count; i++)
        {
            List(game.SceneRoots[i], box, 1);
        }

        for (var i = 0; i < game.KeptRoots.Count; i++)
        {
            List(game.KeptRoots[i], box, 1);
        }

        // The focus ring goes over every layer but the on-top ones (toasts), which nothing covers.
        var ringed = false;
        for (var l = 0; l < game.Layers.Count; l++)
        {
            var layer = game.Layers[l];
            if (layer.OnTop && !ringed)
            {
                ListFocus(box);
                ringed = true;
            }

            if (layer.Dim)
            {
                // The dimming comes in with its layer.
                var fade = motion?.FrameOf(layer.Root, now).Alpha ?? 1;
                items.Add(new(layer, ElementLook.Dim(area, Faded(Theme.Dim, fade)), area));
            }

            List(layer.Root, box, 1);
        }

        if (!ringed)
        {
            ListFocus(box);
        }

        var key = new FrameKey(box, windowWidth, windowHeight, game.Background, text.TextScale, text.GlyphGeneration);
        if (boxedFrame is not FrameKey last || last != key)
        {
            // Boxed once per change rather than once per frame.
            boxedFrame = key;
        }

        var frame = boxedFrame;
        var rects = Partial ? damage.Next(frame, items, new RectF(area.X, area.Y, Math.Min(area.W, windowWidth - area.X), Math.Min(area.H, windowHeight - area.Y))) : null;
        if (rects is null)
        {
            PaintWhole(game, area, windowWidth, windowHeight);
        }
        else
        {
            foreach (var r in rects)
            {
                Paint(game, r, clearFirst: true);
            }
        }

        return rects;
    }

    private void ListFocus(Letterbox box)
    {
        if (focused is null)
        {
            return;
        }

        var r = box.ToWindow(focused.WorldRect);
        var reach = (6 * box.Scale) + 1;
        items.Add(new(FocusKey, ElementLook.Focus(r, focused.CornerRadius * box.Scale, box.Scale), new RectF(r.X - reach, r.Y - reach, r.W + (2 * reach), r.H + (2 * reach))));
    }

    private void PaintWhole(Game game, RectF area, int windowWidth, int windowHeight)
    {
        // The clear paints the scene's background; only the bars, usually none, are drawn over it.
        // A clear costs software GL a fraction of drawing a rectangle over the whole window.
        var opaque = game.Background.A == 255;
        Raylib.ClearBackground(DesktopColours.ToRaylib(opaque ? game.Background : DesktopColours.Bars));
        var bars = DesktopColours.ToRaylib(DesktopColours.Bars);
        Raylib.DrawRectangle(0, 0, (int)area.X, windowHeight, bars);
        Raylib.DrawRectangle((int)(area.X + area.W), 0, windowWidth - (int)(area.X + area.W), windowHeight, bars);
        Raylib.DrawRectangle(0, 0, windowWidth, (int)area.Y, bars);
        Raylib.DrawRectangle(0, (int)(area.Y + area.H), windowWidth, windowHeight - (int)(area.Y + area.H), bars);
        Paint(game, new RectF(area.X, area.Y, Math.Min(area.W, windowWidth), Math.Min(area.H, windowHeight)), clearFirst: false);
    }

    /// <summary>Repaints one rectangle of the layout's area from its background up, clipped to it.</summary>
    private void Paint(Game game, RectF clip, bool clearFirst)
    {
        Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.W, (int)clip.H);
        var opaque = game.Background.A == 255;
        if (clearFirst && opaque)
        {
            // An opaque rectangle writes the clear's pixels. Software GL clears a scissored part of
            // the window by drawing a rectangle of its own, with its whole drawing state set up
            // and put back around it, which costs a small frame more than drawing one here.
            FlatColour.Flat();
            Raylib.DrawRectangleRec(new Rectangle(clip.X, clip.Y, clip.W, clip.H), DesktopColours.ToRaylib(game.Background));
        }
        else if (clearFirst)
        {
            // A clear honours the scissor: it repaints only this rectangle.
            Raylib.ClearBackground(DesktopColours.ToRaylib(DesktopColours.Bars));
        }

        if (!opaque)
        {
            Raylib.DrawRectangleRec(new Rectangle(clip.X, clip.Y, clip.W, clip.H), DesktopColours.ToRaylib(game.Background));
        }

        // What lies wholly outside the rectangle is not sent at all: the scissor would drop every
        // pixel of it, but software GL would still take each triangle and glyph through its pipeline.
        SmoothShapes.Clip = clip;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.Bounds.Intersects(clip))
            {
                continue;
            }

            var look = item.Look;
            if (DrawsShape(look))
            {
                // A shape over a waiting text must come after it, so the text goes first.
                var shape = ShapeBounds(item);
                foreach (var waiting in pendingText)
                {
                    if (TextReach(items[waiting].Look).Intersects(shape))
                    {
                        DrawPendingText();
                        break;
                    }
                }

                DrawShape(look);
            }

            if (look.Label is not null && (look.TextBounds.W <= 0 || look.TextBounds.Intersects(clip)))
            {
                pendingText.Add(i);
            }
        }

        DrawPendingText();
        SmoothShapes.Clip = null;
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Texts wait until a shape would cover them or the rectangle is done, and then go in one run.
    /// Glyphs and shapes use different shaders, and each switch hands software GL all that was queued
    /// as a draw of its own; drawing every label straight after its element switched twice a label.
    /// Only shapes that touch none of a waiting text's pixels pass it, so every pixel still takes its
    /// colours in the same order.
    /// </summary>
    private void DrawPendingText()
    {
        foreach (var i in pendingText)
        {
            var look = items[i].Look;
            text.Draw(look.Label!, look.TextRect, look.TextBox, look.Alpha);
        }

        pendingText.Clear();
    }

    private static bool DrawsShape(in ElementLook look) =>
        look.Kind != ElementKind.Element || look.Fill is not null || look.Border is not null || look.Lines is not null;

    /// <summary>Every pixel an item's shapes may touch: fills and borders ramp half a pixel out, a pixel more covers rounding.</summary>
    private static RectF ShapeBounds(in DrawnItem<ElementLook> item) =>
        item.Look.Kind == ElementKind.Element && item.Look.Lines is null
            ? new RectF(item.Look.Rect.X - 1.5f, item.Look.Rect.Y - 1.5f, item.Look.Rect.W + 3, item.Look.Rect.H + 3)
            : item.Bounds;

    /// <summary>Every pixel a label's glyphs may touch; unknown counts as everywhere.</summary>
    private static RectF TextReach(in ElementLook look) =>
        look.TextBounds.W > 0 ? look.TextBounds : new RectF(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);

    /// <summary>
    /// New codepoints must reach the atlases before any glyph of this frame is queued, and each
    /// size group's size must be known before any of its labels is placed.
    /// </summary>
    private void ScanTexts(Game game)
    {
        // Texts, their places and groups change only with the screen's version: a frame that only
        // moves something (a marker popping, a button dipping) has nothing new to scan or fit.
        var scannedFor = (game.Changes.Version, text.TextScale, game.Wide);
        if (scannedFor == lastScan)
        {
            return;
        }

        lastScan = scannedFor;
        grouped.Clear();
        foreach (var root in game.AllRoots().Concat(game.Layers.Select(l => l.Root)))
        {
            foreach (var o in root.SelfAndDescendants())
            {
                if (o.Label is { } label && o.ActiveInHierarchy)
                {
                    text.Scan(label.Text);
                    if (label.SizeGroup is not null)
                    {
                        grouped.Add((label, o.WorldRect));
                    }
                }
            }
        }

        text.FitGroups(grouped);
    }

    private void List(GameObject obj, Letterbox box, float alpha)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        var frame = motion?.FrameOf(obj, now) ?? MotionFrame.Still;
        if (frame.ShiftY != 0)
        {
            box = box with { OffsetY = box.OffsetY + MathF.Round(frame.ShiftY * box.Scale) };
        }

        alpha *= frame.Alpha;
        if (Look(obj, box, alpha, frame.FillScale) is { } look)
        {
            items.Add(new(obj, look.Look, look.Bounds));
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            List(children[i], box, alpha);
        }
    }

    private static Rgba Faded(Rgba colour, float alpha) => alpha >= 1 ? colour : colour.WithAlpha((byte)Math.Round(colour.A * Math.Clamp(alpha, 0, 1)));

    /// <summary>What the element draws this frame, and where; null when it draws nothing.</summary>
    private (ElementLook Look, RectF Bounds)? Look(GameObject obj, Letterbox box, float alpha, float fillScale)
    {
        var world = obj.WorldRect;
        var r = box.ToWindow(world);
        var radius = obj.CornerRadius * box.Scale;
        var fill = obj.Fill;
        if (obj.Button is { } button)
        {
            if (pointer.ShowsPressed(obj))
            {
                fill = button.PressedFill ?? (fill is { } f ? Shade.Darken(f) : PressVeil);
            }
            else if (ReferenceEquals(pointer.Hovered, obj))
            {
                fill = button.HoverFill ?? (fill is { } f ? Shade.Lighten(f) : HoverVeil);
            }
        }

        if (fillScale != 1)
        {
            // The fill shrinks or grows about its centre; the text on it stays put and sharp.
            var (cx, cy) = (r.X + (r.W / 2), r.Y + (r.H / 2));
            r = new RectF(cx - (r.W * fillScale / 2), cy - (r.H * fillScale / 2), r.W * fillScale, r.H * fillScale);
            radius *= fillScale;
        }

        Rgba? shownFill = fill is { A: > 0 } colour ? Faded(colour, alpha) : null;
        Rgba? shownBorder = obj.Border is { A: > 0 } border && obj.BorderWidth > 0 ? Faded(border, alpha) : null;
        var label = obj.Label is { Text.Length: > 0 } l && alpha > 0 ? l : null;
        var lines = obj.Lines is { Strokes.Count: > 0 } art && alpha > 0 ? art : null;
        if (shownFill is null && shownBorder is null && label is null && lines is null)
        {
            return null;
        }

        // Shapes ramp their edges half a pixel outwards; a pixel more covers rounding.
        var bounds = new RectF(r.X - 1.5f, r.Y - 1.5f, r.W + 3, r.H + 3);
        if (lines is not null)
        {
            // The lines are part of the look (by reference), so new lines or a move repaint their area.
            // They stay where the element is, whatever its fill does.
            var (b, at) = (lines.Bounds, box.ToWindow(world));
            bounds = bounds.Union(new RectF(at.X + (b.X * box.Scale) - 1.5f, at.Y + (b.Y * box.Scale) - 1.5f, (b.W * box.Scale) + 3, (b.H * box.Scale) + 3));
        }
        var written = label is null ? null : text.Bounds(label, world, box);
        if (written is { } glyphs)
        {
            bounds = bounds.Union(glyphs);
        }

        var look = new ElementLook(
            ElementKind.Element, r, radius, shownFill, shownBorder, obj.BorderWidth * box.Scale,
            label, label is null ? default : LabelLook.Of(label, Faded(label.Colour, alpha), text.GroupSize(label)), world, box, alpha, lines, written ?? default);
        return (look, bounds);
    }

    private void DrawShape(in ElementLook look)
    {
        switch (look.Kind)
        {
            case ElementKind.Dim:
                Raylib.DrawRectangleRec(new Rectangle(look.Rect.X, look.Rect.Y, look.Rect.W, look.Rect.H), DesktopColours.ToRaylib(look.Fill!.Value));
                return;
            case ElementKind.Focus:
                DrawFocus(look.Rect, look.Radius, look.BorderWidth);
                return;
        }

        if (look.Fill is { } fill)
        {
            FillRounded(look.Rect, look.Radius, fill);
        }

        if (look.Border is { } border)
        {
            Outline(look.Rect, look.Radius, look.BorderWidth, border);
        }

        if (look.Lines is { } lines)
        {
            var at = look.TextBox.ToWindow(look.TextRect);
            DrawLines(lines, at.X, at.Y, look.TextBox.Scale, look.Alpha);
        }
    }

    private static void DrawLines(LineArt art, float x, float y, float scale, float alpha)
    {
        foreach (var stroke in art.Strokes)
        {
            var colour = DesktopColours.ToRaylib(Faded(stroke.Colour, alpha));
            var width = Math.Max(1, stroke.Width * scale);
            var points = stroke.Points;
            for (var i = 1; i < points.Count; i++)
            {
                var a = new System.Numerics.Vector2(x + (points[i - 1].X * scale), y + (points[i - 1].Y * scale));
                var b = new System.Numerics.Vector2(x + (points[i].X * scale), y + (points[i].Y * scale));
                Raylib.DrawLineEx(a, b, width, colour);
            }
        }
    }

    /// <summary>Drawn over the scene and its dialogs, so the next tile in a list cannot cover part of the ring; toasts go over it.</summary>
    private static void DrawFocus(RectF r, float radius, float scale)
    {
        var outer = 6 * scale;
        var edge = new RectF(r.X - outer, r.Y - outer, r.W + (2 * outer), r.H + (2 * outer));
        Outline(edge, radius + outer, 2 * scale, FocusEdge);
        var gap = 4 * scale;
        var ring = new RectF(r.X - gap, r.Y - gap, r.W + (2 * gap), r.H + (2 * gap));
        Outline(ring, radius + gap, 3 * scale, FocusRing);
    }

    private static void FillRounded(RectF r, float radius, Rgba colour) => SmoothShapes.FillRounded(r, radius, colour);

    /// <summary>A border drawn inside the rectangle, following its rounded corners.</summary>
    private static void Outline(RectF r, float radius, float thickness, Rgba colour) => SmoothShapes.Outline(r, radius, thickness, colour);
}

internal enum ElementKind : byte
{
    Element,
    Dim,
    Focus,
}

/// <summary>A label's text and style as drawn: labels change in place, so the list keeps a copy.</summary>
internal readonly record struct LabelLook(string Text, Rgba Colour, float Size, TextAlign Align, TextVAlign VAlign, bool Wrap, bool ShrinkToFit, bool Bold, float Padding, float? GroupSize)
{
    /// <param name="groupSize">The size its group is drawn at, which another member's change can move.</param>
    public static LabelLook Of(TextLabel label, Rgba shown, float? groupSize) =>
        new(label.Text, shown, label.Size, label.Align, label.VAlign, label.Wrap, label.ShrinkToFit, label.Bold, label.Padding, groupSize);
}

/// <summary>
/// Everything that decides an element's pixels; two equal looks draw the same. <paramref name="TextBounds"/>
/// is every pixel the label's glyphs may touch (empty when unknown), which follows from the rest.
/// </summary>
internal readonly record struct ElementLook(
    ElementKind Kind, RectF Rect, float Radius, Rgba? Fill, Rgba? Border, float BorderWidth,
    TextLabel? Label, LabelLook Text, RectF TextRect, Letterbox TextBox, float Alpha, LineArt? Lines = null, RectF TextBounds = default)
{
    public static ElementLook Dim(RectF area, Rgba colour) => new(ElementKind.Dim, area, 0, colour, null, 0, null, default, default, default, 1);

    /// <summary>The focus ring around <paramref name="rect"/>; its widths scale with the layout.</summary>
    public static ElementLook Focus(RectF rect, float radius, float scale) => new(ElementKind.Focus, rect, radius, null, null, scale, null, default, default, default, 1);
}

/// <summary>What the whole frame shares; when any of it changes every pixel may have.</summary>
internal readonly record struct FrameKey(Letterbox Box, int WindowWidth, int WindowHeight, Rgba Background, float TextScale, int GlyphGeneration);
