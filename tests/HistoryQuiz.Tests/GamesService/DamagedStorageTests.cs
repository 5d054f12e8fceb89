using System.Globalization;
using HistoryQuiz.Platform.Games;
using HistoryQuiz.Tests.Storage;

namespace HistoryQuiz.Tests.GamesService;

/// <summary>Games-service files that pass SQLite's checks but hold what the service never writes.</summary>
public sealed class DamagedStorageTests
{
    private static readonly string Board = GamesCatalog.BestTotal.Id;

    // The service's schema written out, so a file made here is one the service made.
    private static readonly string[] OwnSchema =
    [
        "CREATE TABLE IF NOT EXISTS players (account TEXT PRIMARY KEY NOT NULL, display_name TEXT NOT NULL, last_sign_in_utc TEXT NOT NULL) WITHOUT ROWID",
        "CREATE TABLE IF NOT EXISTS score_history (id INTEGER PRIMARY KEY, leaderboard TEXT NOT NULL, account TEXT NOT NULL, value INTEGER NOT NULL, submitted_utc TEXT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS score_history_by_player ON score_history(leaderboard, account, id)",
        "CREATE TABLE IF NOT EXISTS best_scores (leaderboard TEXT NOT NULL, account TEXT NOT NULL, value INTEGER NOT NULL, achieved_utc TEXT NOT NULL, PRIMARY KEY (leaderboard, account)) WITHOUT ROWID",
        "CREATE TABLE IF NOT EXISTS achievements (achievement TEXT NOT NULL, account TEXT NOT NULL, percent REAL NOT NULL, updated_utc TEXT NOT NULL, unlocked_utc TEXT, PRIMARY KEY (achievement, account)) WITHOUT ROWID",
    ];

    /// <summary>Each table in turn made without its NOT NULL rules, holding a row of NULLs where it can.</summary>
    public static TheoryData<string, string> LooseTables => new()
    {
        { "players", "INSERT INTO players VALUES ('ada', NULL, NULL)" },
        { "score_history", $"INSERT INTO score_history(leaderboard, account, value, submitted_utc) VALUES ('{Board}', 'ada', NULL, NULL)" },
        { "best_scores", $"INSERT INTO best_scores VALUES ('{Board}', 'ada', 450, NULL)" },
        { "achievements", $"INSERT INTO achievements VALUES ('{GamesCatalog.Achievements[0].Id}', 'ada', NULL, NULL, NULL)" },
    };

    /// <summary>Other objects an outside program might have added to a file that is otherwise ours.</summary>
    public static TheoryData<string> ForeignObjects => new()
    {
        "CREATE TRIGGER no_scores BEFORE INSERT ON score_history BEGIN SELECT RAISE(ABORT, 'no'); END",
        "CREATE VIEW everything AS SELECT * FROM best_scores",
        "CREATE TABLE notes (body TEXT)",
        "CREATE INDEX best_by_value ON best_scores(value)",
    };

    [Theory]
    [MemberData(nameof(LooseTables))]
    public void ATableWithoutItsRules_IsDamage_MovedAsideUntouched_AndTheScreensStillOpen(string table, string insert)
    {
        using var h = new GamesHarness(bestScore: 450);
        WriteOwnFile(h.StoragePath, s => s.Contains($"TABLE IF NOT EXISTS {table} ", StringComparison.Ordinal) ? s.Replace(" NOT NULL", "", StringComparison.Ordinal) : s, insert);
        var original = File.ReadAllBytes(h.StoragePath);

        h.Boot();
        h.Host.Tap("LeaderboardButton");
        h.Host.Back();
        h.Host.Tap("AchievementsButton");
        h.Host.Back();
        h.Host.Advance(2);

        var aside = Assert.Single(Directory.GetFiles(h.Folder, GamesStorage.FileName + ".damaged-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        var line = Assert.Single(h.Log.Lines, l => l.Contains("is damaged", StringComparison.Ordinal));
        Assert.Contains($"\"{table}\" is not defined the way the games service defines it", line, StringComparison.Ordinal);
        Assert.Contains(h.StoragePath, line, StringComparison.Ordinal);
        Assert.Equal(450, Assert.Single(h.Service.Leaderboard(Board)).Best);
    }

    [Theory]
    [MemberData(nameof(ForeignObjects))]
    public void AnythingTheServiceNeverMakes_IsDamage_AndNothingIsWrittenIntoTheFile(string foreign)
    {
        using var h = new GamesHarness(bestScore: 450);
        WriteOwnFile(h.StoragePath, s => s, foreign);
        var original = File.ReadAllBytes(h.StoragePath);

        h.Boot();
        h.Host.Tap("LeaderboardButton");

        var aside = Assert.Single(Directory.GetFiles(h.Folder, GamesStorage.FileName + ".damaged-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Contains(h.Log.Lines, l => l.StartsWith($"games: {h.StoragePath} is damaged (it holds the ", StringComparison.Ordinal) || l.Contains("is not defined the way", StringComparison.Ordinal));
        Assert.Equal(450, Assert.Single(h.Service.Leaderboard(Board)).Best);
    }

    [Fact]
    public void RowsOfTheWrongKind_AreSkippedWithOneLineEach_AndTheSoundRowsStillShow()
    {
        using var h = new GamesHarness();
        var ach = GamesCatalog.Achievements;
        WriteOwnFile(
            h.StoragePath,
            s => s,
            $"INSERT INTO players VALUES ('ada', 'Ada Lovelace', '2026-12-01T10:00:00.0000000Z'), ('bob', 'Bob', '2026-12-01T10:00:00.0000000Z'), ('cy', 'Cy', 'x')",
            $"INSERT INTO best_scores VALUES ('{Board}', 'bob', 'lots', '2026-12-01T10:00:00.0000000Z'), ('{Board}', 'cy', 300, 'yesterday'), ('{Board}', 'ada', 200, '2026-12-01T10:00:00.0000000Z')",
            $"INSERT INTO score_history(leaderboard, account, value, submitted_utc) VALUES ('{Board}', 'ada', 100, 42), ('{Board}', 'ada', 200, '2026-12-01T10:00:00.0000000Z'), ('{Board}', 'ada', x'00ff', '2026-12-01T11:00:00.0000000Z')",
            $"INSERT INTO achievements VALUES ('{ach[0].Id}', 'ada', 'half', '2026-12-01T10:00:00.0000000Z', NULL), ('{ach[1].Id}', 'ada', 100, '2026-12-01T10:00:00.0000000Z', 'soon'), ('{ach[2].Id}', 'ada', 100, '2026-12-01T10:00:00.0000000Z', '2026-12-01T10:00:00.0000000Z')");

        h.Boot();
        var board = h.Service.Leaderboard(Board);
        var history = h.Service.ScoreHistory(Board);
        var states = h.Service.AchievementStates();
        h.Service.AchievementStates();
        h.Host.Tap("LeaderboardButton");
        h.Host.Back();
        h.Host.Tap("AchievementsButton");
        h.Host.Back();

        var entry = Assert.Single(board);
        Assert.Equal(("ada", 200L), (entry.AccountId, entry.Best));
        Assert.Equal([200L], history.Select(s => s.Value));
        Assert.Equal([false, false, true, false, false, false], states.Select(s => s.Unlocked));
        var skips = h.Log.Lines.Where(l => l.StartsWith("games: skipped an unreadable row of ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, skips.Count);
        Assert.All(skips, l => Assert.Contains(h.StoragePath, l, StringComparison.Ordinal));
        Assert.Contains(skips, l => l.Contains("the leaderboard", StringComparison.Ordinal) && l.Contains("not an integer", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(h.Folder, GamesStorage.FileName + ".damaged-*"));
    }

    [Theory]
    [InlineData("2026-12-20T10:00:00Z", 0)]
    [InlineData("2026-12-20T10:00:00.5Z", 5_000_000)]
    [InlineData("2026-12-20T10:00:00.0000001Z", 1)]
    [InlineData("2026-12-20T12:00:00+02:00", 0)]
    public void ATimeWrittenWithoutFractionalSecondsOrWithAnOffset_IsRead(string stamp, long ticks)
    {
        using var h = new GamesHarness();
        WriteOwnFile(
            h.StoragePath,
            s => s,
            $"INSERT INTO players VALUES ('ada', 'Ada Lovelace', '{stamp}')",
            $"INSERT INTO best_scores VALUES ('{Board}', 'ada', 200, '{stamp}')",
            $"INSERT INTO score_history(leaderboard, account, value, submitted_utc) VALUES ('{Board}', 'ada', 200, '{stamp}')");

        h.Boot();

        var entry = Assert.Single(h.Service.Leaderboard(Board));
        Assert.Equal(new DateTime(2026, 12, 20, 10, 0, 0, DateTimeKind.Utc).AddTicks(ticks), entry.AchievedUtc);
        Assert.Equal(DateTimeKind.Utc, entry.AchievedUtc.Kind);
        Assert.Single(h.Service.ScoreHistory(Board));
        Assert.DoesNotContain(h.Log.Lines, l => l.Contains("skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileWithAnIndexOutOfOrder_FailsTheFullCheck_AndIsMovedAside()
    {
        using var h = new GamesHarness(bestScore: 450);
        WriteOwnFile(h.StoragePath, s => s);
        BreakIndexOrder(
            h.StoragePath,
            "score_history_by_player",
            "CREATE INDEX score_history_by_player ON score_history(leaderboard, account DESC, id)",
            $"INSERT INTO score_history(leaderboard, account, value, submitted_utc) VALUES ('{Board}', 'ada', 100, '2026-12-01T10:00:00.0000000Z'), ('{Board}', 'bob', 200, '2026-12-01T10:00:00.0000000Z'), ('{Board}', 'cy', 300, '2026-12-01T10:00:00.0000000Z')");
        Assert.Equal("ok", RawDb.QuickCheck(h.StoragePath));
        var original = File.ReadAllBytes(h.StoragePath);

        h.Boot();

        var aside = Assert.Single(Directory.GetFiles(h.Folder, GamesStorage.FileName + ".damaged-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Contains(h.Log.Lines, l => l.StartsWith($"games: {h.StoragePath} is damaged (integrity check: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A file with the service's own header and version, made by the service's statements after
    /// <paramref name="rewrite"/>, then the given statements run on it.
    /// </summary>
    internal static void WriteOwnFile(string path, Func<string, string> rewrite, params string[] then)
    {
        using var connection = RawDb.Open(path);
        using var command = connection.CreateCommand();
        var statements = new List<string>
        {
            $"PRAGMA application_id = {GamesStorage.ApplicationId.ToString(CultureInfo.InvariantCulture)}",
            $"PRAGMA user_version = {GamesStorage.SchemaVersion.ToString(CultureInfo.InvariantCulture)}",
        };
        statements.AddRange(OwnSchema.Select(rewrite));
        statements.AddRange(then);
        foreach (var statement in statements)
        {
            command.CommandText = statement;
            command.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Fills an index under another definition than its own, then puts its own back: the stored
    /// order no longer follows the definition, as after a faulty tool or disk, and the schema reads
    /// as the service's.
    /// </summary>
    internal static void BreakIndexOrder(string path, string index, string otherDefinition, string fill)
    {
        string own;
        using (var connection = RawDb.Open(path))
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT sql FROM sqlite_schema WHERE name = $name";
            command.Parameters.AddWithValue("$name", index);
            own = (string)command.ExecuteScalar()!;
        }

        Redefine(path, index, otherDefinition);
        using (var connection = RawDb.Open(path))
        using (var command = connection.CreateCommand())
        {
            command.CommandText = fill;
            command.ExecuteNonQuery();
        }

        Redefine(path, index, own);
    }

    private static void Redefine(string path, string name, string definition)
    {
        using var connection = RawDb.Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA writable_schema = ON; UPDATE sqlite_schema SET sql = $sql WHERE name = $name; PRAGMA writable_schema = OFF";
        command.Parameters.AddWithValue("$sql", definition);
        command.Parameters.AddWithValue("$name", name);
        command.ExecuteNonQuery();
    }
}
