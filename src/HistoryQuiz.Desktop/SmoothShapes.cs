using System.Numerics;
using HistoryQuiz.Platform.Engine;
using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// Rounded rectangles and their borders with antialiased edges, without multisampling: each edge
/// gets a one-pixel ramp of triangles whose alpha falls from the colour to nothing, so a pixel is
/// covered about as much as the shape covers it. Multisampling did the same at four times the cost
/// of every pixel of every frame, which software GL pays in full.
/// </summary>
internal static unsafe class SmoothShapes
{
    // The ramp runs half a pixel either side of the true edge.
    private const float Half = 0.5f;

    // Contours for up to 64 segments a corner; reused from shape to shape.
    private static readonly Vector2[] Outer = new Vector2[4 * 65];
    private static readonly Vector2[] OuterSolid = new Vector2[4 * 65];
    private static readonly Vector2[] InnerSolid = new Vector2[4 * 65];
    private static readonly Vector2[] Inner = new Vector2[4 * 65];

    public static void FillRounded(RectF r, float radius, Rgba colour)
    {
        if (r.W <= 0 || r.H <= 0 || colour.A == 0)
        {
            return;
        }

        radius = Math.Clamp(radius, 0, Math.Min(r.W, r.H) / 2);
        // A shape thinner than the ramp is drawn as its own ramp's middle, faded by how thin it is.
        var alpha = (byte)MathF.Round(colour.A * Math.Min(1, Math.Min(r.W, r.H)));
        var segments = Segments(radius + Half);
        var outer = Contour(Outer, r.X - Half, r.Y - Half, r.W + (2 * Half), r.H + (2 * Half), radius + Half, segments);
        var inset = Math.Min(Half, Math.Min(r.W, r.H) / 2);
        var (sx, sy, sw, sh, sr) = (r.X + inset, r.Y + inset, r.W - (2 * inset), r.H - (2 * inset), Math.Max(0, radius - inset));
        var solid = Contour(OuterSolid, sx, sy, sw, sh, sr, segments);

        // An opaque inside is blended too: at full alpha that writes the same pixels. Software GL
        // keeps a copy of its whole drawing state in the frame's bins at every switch of the blend
        // state; switching off and on for each opaque shape held up to 4 MB more while a whole frame
        // was drawn, and saved no CPU measured per answer.
        Begin();
        Strip(outer, 0, solid, alpha, colour);
        Inside(solid, sx, sy, sw, sh, sr, segments, alpha, colour);
        End();
    }

    /// <summary>A border of <paramref name="thickness"/> inside the rectangle, following its rounded corners.</summary>
    public static void Outline(RectF r, float radius, float thickness, Rgba colour)
    {
        if (r.W <= 0 || r.H <= 0 || thickness <= 0 || colour.A == 0)
        {
            return;
        }

        var t = Math.Min(thickness, Math.Min(r.W, r.H) / 2);
        radius = Math.Clamp(radius, 0, Math.Min(r.W, r.H) / 2);
        // Under a pixel wide: a one-pixel line, faded by how much of the pixel it covers.
        var alpha = (byte)MathF.Round(colour.A * Math.Min(1, t));
        var segments = Segments(radius + Half);
        var outer = Contour(Outer, r.X - Half, r.Y - Half, r.W + (2 * Half), r.H + (2 * Half), radius + Half, segments);
        // Full colour from half a pixel inside each edge; a thinner border is full nowhere but its middle.
        var outerSolid = Inset(OuterSolid, r, radius, Math.Min(t / 2, Half), segments);
        var innerSolid = Inset(InnerSolid, r, radius, Math.Max(t - Half, t / 2), segments);
        var inner = Inset(Inner, r, radius, t + Half, segments);

        Begin();
        Strip(outer, 0, outerSolid, alpha, colour);
        Strip(outerSolid, alpha, innerSolid, alpha, colour);
        Strip(innerSolid, alpha, inner, 0, colour);
        End();
    }

    /// <summary>Enough segments a corner that no chord strays more than a fifth of a pixel from the arc.</summary>
    private static int Segments(float radius) =>
        radius <= 1 ? 1 : Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 / MathF.Sqrt(1.6f / radius)), 2, 64);

    /// <summary>The contour <paramref name="by"/> inside the rectangle's edge; past the corners' radius it turns square.</summary>
    private static ReadOnlySpan<Vector2> Inset(Vector2[] into, RectF r, float radius, float by, int segments)
    {
        by = Math.Min(by, Math.Min(r.W, r.H) / 2);
        return Contour(into, r.X + by, r.Y + by, r.W - (2 * by), r.H - (2 * by), Math.Max(0, radius - by), segments);
    }

    /// <summary>Clockwise on screen from the top-left corner; every corner gets segments + 1 points.</summary>
    private static ReadOnlySpan<Vector2> Contour(Vector2[] into, float x, float y, float w, float h, float radius, int segments)
    {
        radius = Math.Clamp(radius, 0, Math.Min(w, h) / 2);
        var n = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var centre = new Vector2(corner is 0 or 3 ? x + radius : x + w - radius, corner < 2 ? y + radius : y + h - radius);
            var start = MathF.PI * (1 + (corner * 0.5f));
            for (var i = 0; i <= segments; i++)
            {
                var angle = start + (MathF.PI / 2 * i / segments);
                into[n++] = centre + (radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            }
        }

        return into.AsSpan(0, n);
    }

    /// <summary>The band between two contours of as many points, alpha ramping from one to the other.</summary>
    private static void Strip(ReadOnlySpan<Vector2> from, byte fromAlpha, ReadOnlySpan<Vector2> to, byte toAlpha, Rgba colour)
    {
        for (var i = 0; i < from.Length; i++)
        {
            var j = (i + 1) % from.Length;
            Triangle(from[i], fromAlpha, from[j], fromAlpha, to[j], toAlpha, colour);
            Triangle(from[i], fromAlpha, to[j], toAlpha, to[i], toAlpha, colour);
        }
    }

    /// <summary>
    /// The area inside a contour made by <see cref="Contour"/> from the same rectangle: a fan in each
    /// corner about the corner's centre, a band along each edge and a rectangle between the centres.
    /// A fan from the middle would cover the same pixels, but its long thin spokes make software GL
    /// shade many pixel blocks along every spoke twice. Every shared edge joins the same two points,
    /// so no pixel is missed or drawn twice.
    /// </summary>
    private static void Inside(ReadOnlySpan<Vector2> ring, float x, float y, float w, float h, float radius, int segments, byte alpha, Rgba colour)
    {
        // The corners' centres, worked out as Contour works them out.
        radius = Math.Clamp(radius, 0, Math.Min(w, h) / 2);
        Span<Vector2> centres =
        [
            new(x + radius, y + radius), new(x + w - radius, y + radius),
            new(x + w - radius, y + h - radius), new(x + radius, y + h - radius),
        ];
        var perCorner = segments + 1;
        for (var corner = 0; corner < 4; corner++)
        {
            var at = corner * perCorner;
            for (var i = 0; i < segments; i++)
            {
                Triangle(centres[corner], alpha, ring[at + i], alpha, ring[at + i + 1], alpha, colour);
            }

            // The band along the edge to the next corner.
            var next = (corner + 1) % 4;
            Triangle(ring[at + segments], alpha, ring[next * perCorner], alpha, centres[next], alpha, colour);
            Triangle(ring[at + segments], alpha, centres[next], alpha, centres[corner], alpha, colour);
        }

        Triangle(centres[0], alpha, centres[1], alpha, centres[2], alpha, colour);
        Triangle(centres[0], alpha, centres[2], alpha, centres[3], alpha, colour);
    }

    /// <summary>
    /// The scissored rectangle being repainted, or null. A triangle that lies wholly outside it
    /// (by more than a pixel, whatever the rounding) cannot cover a pixel centre inside it, so it is
    /// left out rather than sent to be dropped.
    /// </summary>
    public static RectF? Clip { get; set; }

    /// <summary>Raylib culls triangles that run clockwise on screen; each is turned the way it keeps.</summary>
    private static void Triangle(Vector2 a, byte aa, Vector2 b, byte ba, Vector2 c, byte ca, Rgba colour)
    {
        if (Clip is { } clip
            && (Math.Max(a.X, Math.Max(b.X, c.X)) < clip.X - 1 || Math.Min(a.X, Math.Min(b.X, c.X)) > clip.Right + 1
                || Math.Max(a.Y, Math.Max(b.Y, c.Y)) < clip.Y - 1 || Math.Min(a.Y, Math.Min(b.Y, c.Y)) > clip.Bottom + 1))
        {
            return;
        }

        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross == 0)
        {
            return;
        }

        if (cross > 0)
        {
            (b, c) = (c, b);
            (ba, ca) = (ca, ba);
        }

        Vertex(a, aa, colour);
        Vertex(b, ba, colour);
        Vertex(c, ca, colour);
    }

    private static void Vertex(Vector2 p, byte alpha, Rgba colour)
    {
        // The batch keeps the colour until told another, so a run of vertices in one colour sends it once.
        var rgba = colour with { A = alpha };
        if (rgba != sentColour)
        {
            sentColour = rgba;
            BatchCalls.Colour(rgba.R, rgba.G, rgba.B, rgba.A);
        }

        BatchCalls.Vertex(p.X, p.Y);
    }

    /// <summary>The colour last handed to the batch in this shape, or null at its start.</summary>
    private static Rgba? sentColour;

    private static void Begin()
    {
        FlatColour.Flat();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        // Anything drawn in between (a glyph, a line) may have changed the batch's colour.
        sentColour = null;
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
