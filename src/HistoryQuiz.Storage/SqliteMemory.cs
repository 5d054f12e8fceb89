using System.Runtime.InteropServices;

namespace HistoryQuiz.Platform.Storage;

/// <summary>
/// SQLite's settings for the memory it takes, set once before its first connection opens. By
/// default every connection's page cache starts with a block for its first pages, a quarter of a
/// megabyte each, which the game's files of a few pages never fill: without it, a page takes memory
/// when it is first read.
/// </summary>
internal static partial class SqliteMemory
{
    private const int ConfigPageCache = 7;
    private const int Ok = 0;

    // Set by the type's initialiser, which runs once: a thread that opens a connection meanwhile
    // waits for it rather than starting SQLite while the setting is being made.
    private static readonly bool Taken = TryConfigure();

    /// <summary>True when SQLite took the setting; false when it had already started (a connection opened first).</summary>
    public static bool Configure() => Taken;

    private static bool TryConfigure()
    {
        try
        {
            // No buffer, no size, no pages: no block at the start.
            return sqlite3_config(ConfigPageCache, 0, 0, 0) == Ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("e_sqlite3")]
    private static partial int sqlite3_config(int option, nint buffer, int size, int count);
}
