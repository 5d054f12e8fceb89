using Microsoft.Data.Sqlite;

namespace HistoryQuiz.Platform.Storage;

/// <summary>Which faults come from a store's file, for callers above storage that must not know it is SQLite.</summary>
public static class StoreFaults
{
    // SQLITE_READONLY_DBMOVED: the file was renamed or unlinked while open.
    private const int ReadOnlyDbMoved = 8 | (4 << 8);

    /// <summary>The store's file was renamed or removed under the open connection.</summary>
    public static bool IsMoved(Exception e) => e is SqliteException { SqliteExtendedErrorCode: ReadOnlyDbMoved };

    /// <summary>The database refused or failed the work (busy, damaged, full, read-only…).</summary>
    public static bool IsStore(Exception e) => e is SqliteException;
}
