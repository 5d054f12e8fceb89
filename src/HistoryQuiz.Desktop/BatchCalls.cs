using System.Runtime.InteropServices;
using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// The library's batch calls that shapes and glyphs make thousands of times a frame, called straight
/// through pointers to its own functions: they skip the binding's marshalling and its switch of the
/// runtime's thread state, which cost more than the calls. Each only copies a few values into the
/// batch, or flushes it to GL when it is full, and none calls back. Where the functions cannot be
/// found, <see cref="Found"/> is false and the binding's calls are used.
/// </summary>
internal static unsafe class BatchCalls
{
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<uint, void> setTexture;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<int, void> begin;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<void> end;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void> colour;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, float, void> normal;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> texCoord;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> vertex;

    static BatchCalls()
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            && NativeLibrary.TryGetExport(library, "rlSetTexture", out var t)
            && NativeLibrary.TryGetExport(library, "rlBegin", out var b)
            && NativeLibrary.TryGetExport(library, "rlEnd", out var e)
            && NativeLibrary.TryGetExport(library, "rlColor4ub", out var c)
            && NativeLibrary.TryGetExport(library, "rlNormal3f", out var n)
            && NativeLibrary.TryGetExport(library, "rlTexCoord2f", out var uv)
            && NativeLibrary.TryGetExport(library, "rlVertex2f", out var v))
        {
            setTexture = (delegate* unmanaged[Cdecl, SuppressGCTransition]<uint, void>)t;
            begin = (delegate* unmanaged[Cdecl, SuppressGCTransition]<int, void>)b;
            end = (delegate* unmanaged[Cdecl, SuppressGCTransition]<void>)e;
            colour = (delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void>)c;
            normal = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, float, void>)n;
            texCoord = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)uv;
            vertex = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)v;
            Found = true;
        }
    }

    public static bool Found { get; }

    public static void SetTexture(uint id)
    {
        if (Found)
        {
            setTexture(id);
        }
        else
        {
            Rlgl.SetTexture(id);
        }
    }

    public static void Begin(int mode)
    {
        if (Found)
        {
            begin(mode);
        }
        else
        {
            Rlgl.Begin(mode);
        }
    }

    public static void End()
    {
        if (Found)
        {
            end();
        }
        else
        {
            Rlgl.End();
        }
    }

    public static void Colour(byte r, byte g, byte b, byte a)
    {
        if (Found)
        {
            colour(r, g, b, a);
        }
        else
        {
            Rlgl.Color4ub(r, g, b, a);
        }
    }

    public static void Normal(float x, float y, float z)
    {
        if (Found)
        {
            normal(x, y, z);
        }
        else
        {
            Rlgl.Normal3f(x, y, z);
        }
    }

    public static void TexCoord(float u, float v)
    {
        if (Found)
        {
            texCoord(u, v);
        }
        else
        {
            Rlgl.TexCoord2f(u, v);
        }
    }

    public static void Vertex(float x, float y)
    {
        if (Found)
        {
            vertex(x, y);
        }
        else
        {
            Rlgl.Vertex2f(x, y);
        }
    }
}
