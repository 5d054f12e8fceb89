using System.Globalization;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.StoreWriter;

/// <summary>
/// Usage: HistoryQuiz.StoreWriter SETTINGS_FILE KEY_PREFIX COUNT [BUSY_SECONDS]
/// Sets PREFIX1 = 1 … PREFIXn = n and prints "ok i" only after SetInt(i) has returned,
/// so every acknowledged write is one the store promised to keep. BUSY_SECONDS replaces the
/// store's own busy timeout.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int busySeconds = 0;
        if (args.Length is not (3 or 4)
            || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int count)
            || (args.Length == 4 && !int.TryParse(args[3], NumberStyles.None, CultureInfo.InvariantCulture, out busySeconds)))
        {
            Console.Error.WriteLine("usage: HistoryQuiz.StoreWriter SETTINGS_FILE KEY_PREFIX COUNT [BUSY_SECONDS]");
            return 2;
        }

        var busyTimeout = busySeconds > 0 ? TimeSpan.FromSeconds(busySeconds) : SqliteSettingsStore.DefaultBusyTimeout;
        using var store = new SqliteSettingsStore(args[0], new StderrLog(), busyTimeout);
        var output = Console.Out;
        for (int i = 1; i <= count; i++)
        {
            store.SetInt(args[1] + i.ToString(CultureInfo.InvariantCulture), i);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ok {i}"));
            output.Flush();
        }

        return 0;
    }
}
