using System.Runtime.InteropServices;

namespace HistoryQuiz.Platform.Storage;

/// <summary>
/// Checks a path in the data folder before the game opens it: only a plain file, or nothing yet,
/// is the game's to open. A FIFO or device would hang or mislead SQLite and the JSON reader, and a
/// link leading out of the folder would make the game create or write a file somewhere else.
/// </summary>
public static partial class DataFile
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const uint StatxLinks = 0x4;
    private const uint StatxInode = 0x100;
    private const int LinksOffset = 16;
    private const int ModeOffset = 28;
    private const int InodeOffset = 32;
    private const int DeviceOffset = 136;
    private const int TypeMask = 0xF000;
    private const int Regular = 0x8000;
    private const int Folder = 0x4000;
    private const int Link = 0xA000;
    private const int Fifo = 0x1000;
    private const int Socket = 0xC000;
    private const int CharDevice = 0x2000;
    private const int BlockDevice = 0x6000;

    /// <summary>
    /// Why the game must not open <paramref name="path"/>, in words for the player; null when it is
    /// a plain file, or nothing, inside <paramref name="dataDir"/> (a link is followed only while it
    /// stays inside).
    /// </summary>
    public static string? Problem(string path, string dataDir)
    {
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir));
        var current = Path.GetFullPath(path);
        for (var hops = 0; hops < 16; hops++)
        {
            var type = TypeOf(current);
            if (type is null)
            {
                return null;
            }

            if (type != Link)
            {
                return type switch
                {
                    Regular => null,
                    Folder => "it is a folder, not a file",
                    Fifo => "it is a named pipe (FIFO), not a file",
                    Socket => "it is a socket, not a file",
                    CharDevice or BlockDevice => "it is a device, not a file",
                    _ => "it is not a plain file",
                };
            }

            var target = new FileInfo(current).LinkTarget ?? "";
            var resolved = Path.GetFullPath(target, Path.GetDirectoryName(current) ?? folder);
            if (!IsInside(resolved, folder) && !IsInside(resolved, RealPath(folder)))
            {
                return $"it is a link to {resolved}, outside the data folder {folder}";
            }

            current = resolved;
        }

        return "it is a chain of links that does not end";
    }

    /// <summary>
    /// Why the game must not open <paramref name="path"/> as one of its stores; null when it is a
    /// plain file with one name, or nothing yet, inside <paramref name="dataDir"/>, and so are the
    /// journal files SQLite keeps beside it. A link, even one inside the folder, could make one
    /// store write into another (a reset would then erase the preferences), and a second name of
    /// the file may lie outside the folder.
    /// </summary>
    public static string? StoreProblem(string path, string dataDir)
    {
        string[] companions = ["", "-wal", "-shm", "-journal"];
        foreach (var suffix in companions)
        {
            var file = Path.GetFullPath(path) + suffix;
            var problem = Problem(file, dataDir) ?? (Stamp(file) is { } stamp ? StoreStampProblem(file, stamp) : null);
            if (problem is not null)
            {
                return suffix.Length == 0 ? problem : $"its companion {Path.GetFileName(file)} is not the game's: {problem}";
            }
        }

        return null;
    }

    private static string? StoreStampProblem(string path, FileStamp stamp) => stamp switch
    {
        { Type: Link } => $"it is a link to {Path.GetFullPath(new FileInfo(path).LinkTarget ?? "", Path.GetDirectoryName(path) ?? "/")}, and the game keeps its stores only as plain files",
        { Links: > 1 } => $"it is a hard link, one of {stamp.Links.ToString(System.Globalization.CultureInfo.InvariantCulture)} names of the same file, so a write would change it under its other names too",
        _ => null,
    };

    /// <summary>The entry's type, number of names and identity, without following a link; null when there is none or it can't be told.</summary>
    internal static FileStamp? Stamp(string path)
    {
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType | StatxLinks | StatxInode, buffer) != 0)
            {
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        return new FileStamp(
            BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask,
            BitConverter.ToUInt32(buffer, LinksOffset),
            ((ulong)BitConverter.ToUInt32(buffer, DeviceOffset) << 32) | BitConverter.ToUInt32(buffer, DeviceOffset + 4),
            BitConverter.ToUInt64(buffer, InodeOffset));
    }

    /// <summary>The folder itself may be a link (a data folder moved to another disk); its target counts as inside.</summary>
    private static string RealPath(string folder)
    {
        try
        {
            return Directory.ResolveLinkTarget(folder, returnFinalTarget: true)?.FullName is { } target
                ? Path.TrimEndingDirectorySeparator(target)
                : folder;
        }
        catch (IOException)
        {
            return folder;
        }
    }

    private static bool IsInside(string path, string folder) =>
        path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The file-type bits of the entry itself (a link is not followed); null when there is none.</summary>
    private static int? TypeOf(string path)
    {
        // statx's buffer layout is the same on every Linux architecture, unlike struct stat's.
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buffer) == 0)
            {
                return BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A libc without statx: what .NET itself can tell (a pipe then passes as a file).
        }

        var info = new FileInfo(path);
        return info.LinkTarget is not null ? Link : Directory.Exists(path) ? Folder : info.Exists ? Regular : null;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);

    /// <summary>What statx tells of one entry: its type bits, how many names it has, and which file it is.</summary>
    internal readonly record struct FileStamp(int Type, uint Links, ulong Device, ulong Inode);
}
