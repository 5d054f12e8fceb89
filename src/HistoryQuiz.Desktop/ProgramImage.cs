using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// The native program's own file in memory. Compiled ahead, the program carries its type tables
/// packed (1.3 MB); the runtime unpacks them into writable memory before Main and never reads the
/// packed copy again, yet its pages stay mapped, and so resident, for as long as the game runs.
/// They are clean pages of the file, so letting go of them loses nothing: were they ever read
/// again, the kernel would bring them back from the file.
/// </summary>
internal static unsafe class ProgramImage
{
    // The runtime's module header (its "ReadyToRun" header): the signature 'RTR', then the
    // version, flags, section count and row size, then one row per section:
    // id (int), flags (int), start and end (pointers). Section 207 holds the packed type tables.
    private const uint HeaderSignature = 0x00525452;
    private const ushort HeaderMajorVersion = 16;
    private const int HeaderSize = 16;
    private const int RowSize = 24;
    private const int PackedTypeTables = 207;

    /// <summary>
    /// Lets go of the packed type tables' pages; returns the bytes let go of (0 where there is
    /// nothing to do: the dotnet build, another system, or a program laid out otherwise).
    /// </summary>
    public static long ReleasePackedTypeTables()
    {
        if (RuntimeFeature.IsDynamicCodeCompiled || !OperatingSystem.IsLinux() || Environment.ProcessPath is not { } exe)
        {
            return 0;
        }

        try
        {
            var mappings = File.ReadAllLines("/proc/self/maps");
            if (FileMapping.LoadBase(mappings, exe) is not { } loadBase || ModulesSectionAddress(exe) is not { } modules)
            {
                return 0;
            }

            // Every pointer is checked to lie in the program's own mappings before it is read.
            var slot = loadBase + modules;
            if (!FileMapping.Holds(mappings, exe, slot, slot + 8, null))
            {
                return 0;
            }

            var header = *(byte**)slot;
            if (!FileMapping.Holds(mappings, exe, (ulong)header, (ulong)header + HeaderSize, null) || PackedRange(mappings, exe, header) is not { } packed)
            {
                return 0;
            }

            // Only whole pages inside it, and only if they are a read-only private mapping of the
            // program file: those are clean, and a later read would find the same bytes.
            var page = (ulong)Environment.SystemPageSize;
            var from = (packed.Start + page - 1) & ~(page - 1);
            var to = packed.End & ~(page - 1);
            if (to <= from || !FileMapping.Holds(mappings, exe, packed.Start, packed.End, "r--p"))
            {
                return 0;
            }

            return FilePages.Release((nint)from, (nuint)(to - from)) ? (long)(to - from) : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>The start and end of the packed type tables named by the module header, or null.</summary>
    private static (ulong Start, ulong End)? PackedRange(string[] mappings, string exe, byte* header)
    {
        if ( BinaryPrimitives.ReadUInt32LittleEndian(new ReadOnlySpan<byte>(header, 4)) != HeaderSignature
            || BinaryPrimitives.ReadUInt16LittleEndian(new ReadOnlySpan<byte>(header + 4, 2)) != HeaderMajorVersion
            || header[14] != RowSize)
        {
            return null;
        }

        var count = BinaryPrimitives.ReadUInt16LittleEndian(new ReadOnlySpan<byte>(header + 12, 2));
        if (!FileMapping.Holds(mappings, exe, (ulong)header, (ulong)header + HeaderSize + ((ulong)count * RowSize), null))
        {
            return null;
        }

        for (var i = 0; i < count; i++)
        {
            var row = header + HeaderSize + (i * RowSize);
            if (*(int*)row == PackedTypeTables)
            {
                var start = *(ulong*)(row + 8);
                var end = *(ulong*)(row + 16);
                return end > start ? (start, end) : null;
            }
        }

        return null;
    }

    /// <summary>The address (from the load base) of the section that points at the module header, read from the file's section headers.</summary>
    private static ulong? ModulesSectionAddress(string exe)
    {
        using var file = File.OpenHandle(exe, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (ElfFile.ReadSections(file) is not (var sections, var namesIndex) || namesIndex >= sections.Length)
        {
            return null;
        }

        var names = ElfFile.Contents(file, sections[namesIndex], 1 << 16);
        foreach (var s in sections)
        {
            if (s.Name < names.Length && s.Size >= 8 && NameAt(names, s.Name) == "__modules")
            {
                return s.Address;
            }
        }

        return null;
    }

    private static string NameAt(byte[] names, uint at)
    {
        var rest = names.AsSpan((int)at);
        var end = rest.IndexOf((byte)0);
        return Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
    }
}

/// <summary>Reads lines of /proc/self/maps: start-end perms offset device inode path.</summary>
internal static class FileMapping
{
    /// <summary>Where the program file is loaded: the start of its mapping at file offset 0.</summary>
    public static ulong? LoadBase(IEnumerable<string> mappings, string path) =>
        Parse(mappings).Where(m => m.Path == path && m.Offset == 0).Select(m => (ulong?)m.Start).FirstOrDefault();

    /// <summary>Whether [start, end) lies wholly in one mapping of <paramref name="path"/> (with these permissions, unless null).</summary>
    public static bool Holds(IEnumerable<string> mappings, string path, ulong start, ulong end, string? permissions) =>
        Parse(mappings).Any(m => m.Path == path && (permissions is null || m.Permissions == permissions) && m.Start <= start && end <= m.End);

    private static IEnumerable<(ulong Start, ulong End, string Permissions, ulong Offset, string Path)> Parse(IEnumerable<string> mappings)
    {
        foreach (var line in mappings)
        {
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            var range = fields.Length == 6 ? fields[0].Split('-') : [];
            if (range.Length == 2
                && ulong.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                && ulong.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)
                && ulong.TryParse(fields[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var offset))
            {
                yield return (start, end, fields[1], offset, fields[5].Trim());
            }
        }
    }
}
