using System.Buffers;
using System.IO.MemoryMappedFiles;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// A file mapped read-only into memory for as long as the game runs: only the pages read are
/// loaded, and they stay the system's file cache rather than a copy on the heap. A font file is
/// over 700 KB, of which the glyphs a game draws and the tables it measures with are a fraction.
/// </summary>
internal sealed unsafe class MappedFile : MemoryManager<byte>
{
    private readonly MemoryMappedViewAccessor view;
    private readonly byte* start;
    private readonly int length;

    private MappedFile(MemoryMappedViewAccessor view, byte* start, int length)
    {
        this.view = view;
        this.start = start;
        this.length = length;
    }

    /// <summary>Maps the whole file; an empty file, or one over 2 GB, throws <see cref="IOException"/>.</summary>
    public static MappedFile Open(string path)
    {
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var size = RandomAccess.GetLength(file);
        if (size is 0 or > int.MaxValue)
        {
            throw new IOException(size == 0 ? "the file is empty" : "the file is too large");
        }

        using var map = MemoryMappedFile.CreateFromFile(file, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: true);
        var view = map.CreateViewAccessor(0, size, MemoryMappedFileAccess.Read);
        byte* pointer = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref pointer);
        return new MappedFile(view, pointer + view.PointerOffset, (int)size);
    }

    /// <summary>
    /// Hands the pages read so far back to the system's file cache: the next read maps them again.
    /// The kernel maps a file's cached pages 64 KiB around every one read, so a start's few hundred
    /// glyphs and lookups leave most of a font resident for a process that reads it rarely after.
    /// </summary>
    public void Forget()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var page = Environment.SystemPageSize;
        var first = (nint)start & ~(nint)(page - 1);
        _ = FilePages.Release(first, (nuint)((nint)start + length - first));
    }

    public override Span<byte> GetSpan() => new(start, length);

    // The mapping never moves.
    public override MemoryHandle Pin(int elementIndex = 0) => new(start + elementIndex);

    public override void Unpin()
    {
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
            view.Dispose();
        }
    }
}
