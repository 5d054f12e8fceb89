using System.Globalization;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.StoreWriter;

/// <summary>
/// Usage: HistoryQuiz.StoreWriter SETTINGS_FILE KEY_PREFIX COUNT
/// Sets PREFIX1 = 1 … PREFIXn = n and prints "ok i" only after SetInt(i) has returned,
/// so every acknowledged write is one the store promised to keep.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 3 || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int count))
        {
            Console.Error.WriteLine("usage: HistoryQuiz.StoreWriter SETTINGS_FILE KEY_PREFIX COUNT");
            return 2;
        }

        using var store = new SqliteSettingsStore(args[0], new StderrLog());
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
