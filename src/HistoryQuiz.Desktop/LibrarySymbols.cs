using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// Addresses of functions a loaded shared library holds but does not export, read from the full
/// symbol table its file keeps (ELF's .symtab). The libraylib.so that Raylib-cs ships links GLFW in
/// privately and is not stripped, so GLFW's own calls can be found this way. Only trusted when the
/// table also places an exported function exactly where the loader put it.
/// </summary>
internal static partial class LibrarySymbols
{
    private const uint SymbolTable = 2;

    /// <summary>
    /// The addresses of <paramref name="names"/> in the library that exports <paramref name="exported"/>
    /// at <paramref name="exportedAt"/>; null when the file, its table or any name cannot be read.
    /// </summary>
    public static IReadOnlyDictionary<string, nint>? Find(nint exportedAt, string exported, IReadOnlyList<string> names)
    {
        if (!OperatingSystem.IsLinux() || exportedAt == 0 || dladdr(exportedAt, out var info) == 0 || info.FileName == 0)
        {
            return null;
        }

        try
        {
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (path is null)
            {
                return null;
            }

            var wanted = new HashSet<string>(names.Append(exported), StringComparer.Ordinal);
            var values = Read(path, wanted);
            if (values is null || !values.TryGetValue(exported, out var check) || info.Base + (nint)check != exportedAt || values.Count != wanted.Count)
            {
                return null;
            }

            return names.ToDictionary(n => n, n => info.Base + (nint)values[n], StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>The values of the wanted function symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    private static Dictionary<string, ulong>? Read(string path, HashSet<string> wanted)
    {
        using var file = File.OpenHandle(path);
        if (ElfFile.ReadSections(file) is not (var sections, _))
        {
            return null;
        }

        foreach (var s in sections)
        {
            if (s.Type != SymbolTable)
            {
                continue;
            }

            if (s.Link >= sections.Length)
            {
                return null;
            }

            return Match(ElfFile.Contents(file, s), ElfFile.Contents(file, sections[s.Link]), wanted);
        }

        return null;
    }

    private static Dictionary<string, ulong> Match(byte[] symbols, byte[] names, HashSet<string> wanted)
    {
        const int EntrySize = 24;
        const int Function = 2;
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (var at = 0; at + EntrySize <= symbols.Length; at += EntrySize)
        {
            var entry = symbols.AsSpan(at, EntrySize);
            var value = BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
            var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry);
            if ((entry[4] & 0xF) != Function || value == 0 || nameAt >= names.Length)
            {
                continue;
            }

            var end = names.AsSpan(nameAt).IndexOf((byte)0);
            var name = Encoding.UTF8.GetString(names, nameAt, end < 0 ? names.Length - nameAt : end);
            if (wanted.Contains(name))
            {
                found[name] = value;
            }
        }

        return found;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [LibraryImport("libc", EntryPoint = "dladdr")]
    private static partial int dladdr(nint address, out DlInfo info);
}
