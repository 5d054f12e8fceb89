using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// How shapes reach the pixels. Raylib's own shader samples a texture for every pixel, even for a
/// plain colour drawn with its one white texel; software GL pays for that on each pixel of each frame.
/// Shapes are drawn with a shader that only passes the colour on: the same pixels for less work.
/// Text, whose glyphs need the texture, switches back (<see cref="Textured"/>). Each switch costs a
/// draw call and a copy of the drawing state kept until the frame is rasterised, so it happens only
/// when the kind of drawing changes.
/// </summary>
internal static class FlatColour
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private static Shader shader;
    private static bool loaded;
    private static bool on;

    /// <summary>From here on, drawing uses the colour-only shader (a failed load falls back to Raylib's own).</summary>
    public static void Flat()
    {
        if (on)
        {
            return;
        }

        if (!loaded)
        {
            loaded = true;
            shader = Raylib.LoadShaderFromMemory(null, Fragment);
        }

        Raylib.BeginShaderMode(shader);
        on = true;
    }

    /// <summary>From here on, drawing samples its texture again (glyphs).</summary>
    public static void Textured()
    {
        if (!on)
        {
            return;
        }

        Raylib.EndShaderMode();
        on = false;
    }

    /// <summary>The window's GL context goes: the shader goes with it, and the next window loads its own.</summary>
    public static void Forget()
    {
        if (loaded && shader.Id != Rlgl.GetShaderIdDefault())
        {
            Raylib.UnloadShader(shader);
        }

        shader = default;
        loaded = false;
        on = false;
    }
}
