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
