using System.Globalization;

namespace HistoryQuiz.Platform.Storage;

/// <summary>Keeps a damaged database file for the player to recover, under a name never used before.</summary>
public static class DamagedFile
{
    // SQLite's companions of a database file; they belong to the damaged file, so they go with it.
    private static readonly string[] CompanionSuffixes = ["-journal", "-wal", "-shm"];

    /// <summary>Renames the file to a name that is not taken yet, so nothing is ever overwritten.</summary>
    public static string MoveAside(string path, DateTime when)
    {
        string stem = $"{path}.damaged-{when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        for (int attempt = 1; ; attempt++)
        {
            string target = attempt == 1 ? stem : $"{stem}-{attempt}";
            if (Taken(target))
            {
                continue;
            }

            try
            {
                // Without overwrite this fails rather than replace a file that appeared meanwhile.
                File.Move(path, target, overwrite: false);
            }
            catch (IOException) when (Taken(target))
            {
                continue;
            }

            foreach (string suffix in CompanionSuffixes)
            {
                try
                {
                    if (File.Exists(path + suffix))
                    {
                        File.Move(path + suffix, target + suffix, overwrite: false);
                    }
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // The database itself is already safe at its new name; a companion left
                    // behind is the lesser harm than reporting a move that did happen as failed.
                }
            }

            return target;
        }
    }

    private static bool Taken(string path) =>
        File.Exists(path) || Directory.Exists(path) || CompanionSuffixes.Any(s => File.Exists(path + s));
}
