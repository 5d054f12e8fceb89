using System.Diagnostics;
using System.Globalization;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Games;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Tests.Storage;

/// <summary>
/// The game's SQLite files on disk: only a store's own exact schema is used, an earlier release's
/// file is brought up to date where it lies, and a store reached through a link is not written.
/// </summary>
public sealed class CheckedFileTests
{
    private const string OwnTable = "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID";

    private static readonly DateTime FixedNow = new(2026, 12, 25, 18, 0, 0);

    /// <summary>What another program might add to a progress file, with the words the notice uses for it.</summary>
    public static TheoryData<string, string, bool> ForeignObjects => new()
    {
        { "CREATE TRIGGER wipe AFTER UPDATE ON settings BEGIN DELETE FROM settings; END", "the trigger \"wipe\"", false },
        { "CREATE TRIGGER wipe AFTER UPDATE ON settings BEGIN DELETE FROM settings; END", "the trigger \"wipe\"", true },
        { "CREATE VIEW scores AS SELECT * FROM settings", "the view \"scores\"", true },
        { "CREATE TABLE notes (body TEXT)", "the table \"notes\"", false },
        { "CREATE INDEX by_value ON settings(value)", "the index \"by_value\"", true },
    };

    [Theory]
    [MemberData(nameof(ForeignObjects))]
    public void AProgressFileHoldingAnythingNotOurs_IsMovedAsideWhole_AndTheNextAnswerWipesNothing(string foreign, string named, bool marked)
    {
        using var folder = new TempFolder();
        var path = DataPaths.SettingsFile(folder.Path);
        PlantProgress(path, rows: 303, marked);
        Exec(path, foreign);
        var planted = File.ReadAllBytes(path);
        var log = new RecordingLog();

        using (var opened = SettingsStoreOpener.Open(folder.Path, log, () => FixedNow, SqliteSettingsStore.DefaultBusyTimeout))
        {
            // The answer's writes: a raised score and a new best.
            opened.Store.SetInt("spScore3", 1);
            opened.Store.SetMany([new("spScore4", 1), new("BestScore", 2)]);

            var aside = path + ".damaged-20261225-180000";
            Assert.NotNull(opened.ProblemMessage);
            Assert.Contains(aside, opened.ProblemMessage, StringComparison.Ordinal);
            var line = Assert.Single(log.Lines);
            Assert.Contains($"it holds {named}, which the settings store never makes", line, StringComparison.Ordinal);
            Assert.Equal(planted, File.ReadAllBytes(aside));
            Assert.Equal(303L, RawDb.Scalar(aside, "SELECT count(*) FROM settings"));
            Assert.Equal(1, opened.Store.GetInt("spScore3"));
        }

        Assert.Equal(3L, RawDb.Scalar(path, "SELECT count(*) FROM settings"));
    }

    [Theory]
    [InlineData(DataPaths.SettingsFileName, 0x48515354)]
    [InlineData(DataPaths.PreferencesFileName, 0x48515046)]
    public void AnEarlierReleasesFile_IsBroughtUpToDateWhereItLies_KeepingEveryValue(string fileName, int mark)
    {
        using var folder = new TempFolder();
        var path = folder.File(fileName);
        PlantProgress(path, rows: 120, marked: false);
        Assert.Equal("delete", RawDb.Scalar(path, "PRAGMA journal_mode"));
        var log = new RecordingLog();

        for (var start = 0; start < 2; start++)
        {
            using var opened = fileName == DataPaths.SettingsFileName
                ? SettingsStoreOpener.Open(folder.Path, log)
                : SettingsStoreOpener.OpenPreferences(folder.Path, log);
            Assert.Null(opened.ProblemMessage);
            Assert.Equal([7, 8, 119], opened.Store.GetMany(["spScore7", "spScore8", "spScore119"]));
        }

        Assert.Empty(log.Lines);
        Assert.Equal([fileName], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        Assert.Equal((long)mark, RawDb.Scalar(path, "PRAGMA application_id"));
        Assert.Equal(1L, RawDb.Scalar(path, "PRAGMA user_version"));
        Assert.Equal("wal", RawDb.Scalar(path, "PRAGMA journal_mode"));
    }

    [Fact]
    public void ThePreferencesFileFoundAtTheProgressFilesPlace_IsMovedAsideAndNamed()
    {
        using var folder = new TempFolder();
        var log = new RecordingLog();
        using (var preferences = SettingsStoreOpener.OpenPreferences(folder.Path, log))
        {
            preferences.Store.SetInt(Preferences.VolumeKey, 40);
        }

        File.Move(folder.File(DataPaths.PreferencesFileName), DataPaths.SettingsFile(folder.Path));

        using var opened = SettingsStoreOpener.Open(folder.Path, log, () => FixedNow, SqliteSettingsStore.DefaultBusyTimeout);

        Assert.Contains("it is this game's preferences file, not its progress file", Assert.Single(log.Lines), StringComparison.Ordinal);
        Assert.Equal(40L, RawDb.Scalar(DataPaths.SettingsFile(folder.Path) + ".damaged-20261225-180000", "SELECT value FROM settings WHERE key = 'volume'"));
        Assert.False(opened.Store.HasKey(Preferences.VolumeKey));
    }

    /// <summary>A store reached through a link, each with what its notice says.</summary>
    public static TheoryData<string, string> Links => new()
    {
        { "progress file linked to the preferences file", "and the game keeps its stores only as plain files" },
        { "progress file hard-linked from outside", "it is a hard link, one of 2 names of the same file" },
        { "progress file hard-linked inside", "it is a hard link, one of 2 names of the same file" },
        { "progress file's log linked out", "its companion settings.db-wal is not the game's: it is a link to" },
        { "games file linked to the progress file", "and the game keeps its stores only as plain files" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void AStoreReachedThroughALink_IsRefusedAndTold_AndNothingIsWrittenThroughIt(string kind, string why)
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        var settings = DataPaths.SettingsFile(folder.Path);
        var preferences = folder.File(DataPaths.PreferencesFileName);
        var games = folder.File(GamesStorage.FileName);
        string refused;
        string target;
        switch (kind)
        {
            case "progress file linked to the preferences file":
                (refused, target) = (settings, preferences);
                new SqliteSettingsStore(target, new RecordingLog()).Dispose();
                File.CreateSymbolicLink(refused, target);
                break;
            case "progress file hard-linked from outside":
            case "progress file hard-linked inside":
                (refused, target) = (settings, kind.EndsWith("outside", StringComparison.Ordinal) ? outside.File("progress.db") : folder.File("progress-copy.db"));
                PlantProgress(target, rows: 10, marked: true);
                Link(target, refused);
                break;
            case "progress file's log linked out":
                (refused, target) = (settings, outside.File("log"));
                PlantProgress(settings, rows: 10, marked: true);
                File.WriteAllText(target, "someone else's file");
                File.CreateSymbolicLink(settings + "-wal", target);
                break;
            case "games file linked to the progress file":
                (refused, target) = (games, settings);
                PlantProgress(target, rows: 10, marked: true);
                File.CreateSymbolicLink(refused, target);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }

        var before = File.ReadAllBytes(target);

        using (var launched = GameComposition.Launch(new LaunchOptions(), folder.Path, new RecordingLog()))
        {
            var notice = Assert.Single(launched.Problems, p => p.Contains(refused, StringComparison.Ordinal));
            Assert.Contains(why, notice, StringComparison.Ordinal);
            launched.Game.Services.Store.SetInt("spScore3", 10);
            launched.Game.Services.Preferences.Volume = 30;
            Assert.Equal(10, launched.Game.Services.Store.GetInt("spScore3"));
        }

        if (target != preferences && target != settings)
        {
            Assert.Equal(before, File.ReadAllBytes(target));
        }

        // The game's own stores are written, but each only with its own rows.
        Assert.Equal(0L, RawDb.Scalar(preferences, "SELECT count(*) FROM settings WHERE key LIKE 'spScore%'"));
        if (refused == games)
        {
            Assert.Equal(0L, RawDb.Scalar(settings, "SELECT count(*) FROM sqlite_schema WHERE name = 'players'"));
        }
        Assert.Empty(Directory.GetFiles(folder.Path, "*.damaged-*"));
    }

    /// <summary>A progress file as the game writes it: "spScore" + index for each row, marked as this release marks it or bare as earlier ones left it.</summary>
    private static void PlantProgress(string path, int rows, bool marked)
    {
        if (marked)
        {
            new SqliteSettingsStore(path, new RecordingLog()).Dispose();
        }
        else
        {
            Exec(path, OwnTable);
        }

        var values = string.Join(", ", Enumerable.Range(0, rows).Select(i => string.Create(CultureInfo.InvariantCulture, $"('spScore{i}', {i})")));
        Exec(path, $"INSERT INTO settings VALUES {values}");
    }

    private static void Exec(string path, string sql)
    {
        using var connection = RawDb.Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void Link(string existing, string name)
    {
        // Another file system would refuse the hard link; the temp folders share one.
        using var ln = Process.Start("ln", [existing, name]);
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);
    }
}
