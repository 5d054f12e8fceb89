using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>One section header of an ELF file: its name's place in the names section, type, address, place in the file, size and linked section.</summary>
internal readonly record struct ElfSection(uint Name, uint Type, ulong Address, ulong Offset, ulong Size, uint Link);

/// <summary>
/// The section table of a 64-bit little-endian ELF file, the only kind of program and library the
/// game runs among on Linux. Read by the native program to find its own parts and by the window to
/// find GLFW's calls in libraylib.so.
/// </summary>
internal static class ElfFile
{
    private const int HeaderSize = 64;
    private const int SectionSize = 64;

    /// <summary>The sections and the index of the one holding their names; null when the file is not such an ELF file.</summary>
    public static (ElfSection[] Sections, int NamesIndex)? ReadSections(SafeFileHandle file)
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        if (RandomAccess.Read(file, header, 0) != HeaderSize || !header[..4].SequenceEqual("\u007fELF"u8) || header[4] != 2 || header[5] != 1)
        {
            return null;
        }

        var at = BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
        if (entrySize < SectionSize || count == 0)
        {
            return null;
        }

        var table = ReadAt(file, at, (ulong)(entrySize * count));
        var sections = new ElfSection[count];
        for (var i = 0; i < count; i++)
        {
            var s = table.AsSpan(i * entrySize, SectionSize);
            sections[i] = new ElfSection(
                BinaryPrimitives.ReadUInt32LittleEndian(s),
                BinaryPrimitives.ReadUInt32LittleEndian(s[4..]),
                BinaryPrimitives.ReadUInt64LittleEndian(s[0x10..]),
                BinaryPrimitives.ReadUInt64LittleEndian(s[0x18..]),
                BinaryPrimitives.ReadUInt64LittleEndian(s[0x20..]),
                BinaryPrimitives.ReadUInt32LittleEndian(s[0x28..]));
        }

        return (sections, BinaryPrimitives.ReadUInt16LittleEndian(header[0x3E..]));
    }

    /// <summary>The section's bytes, at most <paramref name="limit"/> of them.</summary>
    public static byte[] Contents(SafeFileHandle file, ElfSection section, ulong limit = int.MaxValue) =>
        ReadAt(file, section.Offset, Math.Min(section.Size, limit));

    private static byte[] ReadAt(SafeFileHandle file, ulong offset, ulong length)
    {
        var bytes = new byte[checked((int)length)];
        if (RandomAccess.Read(file, bytes, checked((long)offset)) != bytes.Length)
        {
            throw new IOException("The file is shorter than its section table says.");
        }

        return bytes;
    }
}
