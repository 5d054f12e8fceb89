using Microsoft.Data.Sqlite;

namespace HistoryQuiz.Platform.Storage;

/// <summary>What one of the game's SQLite files holds: its mark in the header, its format number and its exact schema.</summary>
internal sealed class DatabaseShape
{
    // The schema the key-value stores have made since the first release.
    private static readonly string[] KeyValueStatements =
        ["CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID"];

    private readonly Lazy<IReadOnlyDictionary<string, (string Type, string Sql)>> schema;
    private readonly Lazy<IReadOnlyList<IReadOnlyDictionary<string, (string Type, string Sql)>>> unmarked;

    private DatabaseShape(string owner, string noun, int applicationId, int version, IReadOnlyList<string> statements, IReadOnlyList<IReadOnlyList<string>> unmarked)
    {
        Owner = owner;
        Noun = noun;
        ApplicationId = applicationId;
        Version = version;
        Statements = statements;
        schema = new(() => SchemaOf(statements));
        this.unmarked = new(() => unmarked.Select(SchemaOf).ToList());
    }

    /// <summary>The player's progress and statistics, settings.db. Marked "HQST".</summary>
    public static DatabaseShape Settings { get; } = new("the settings store", "progress file", 0x48515354, 1, KeyValueStatements, [KeyValueStatements]);

    /// <summary>The player's preferences, preferences.db. Marked "HQPF".</summary>
    public static DatabaseShape Preferences { get; } = new("the settings store", "preferences file", 0x48515046, 1, KeyValueStatements, [KeyValueStatements]);

    /// <summary>The local games service's players, scores and achievements, games-service.db. Marked "HQGS" from its first release.</summary>
    public static DatabaseShape GamesService { get; } = new(
        "the games service",
        "games service's file",
        0x48514753,
        1,
        [
            "CREATE TABLE IF NOT EXISTS players (account TEXT PRIMARY KEY NOT NULL, display_name TEXT NOT NULL, last_sign_in_utc TEXT NOT NULL) WITHOUT ROWID",
            "CREATE TABLE IF NOT EXISTS score_history (id INTEGER PRIMARY KEY, leaderboard TEXT NOT NULL, account TEXT NOT NULL, value INTEGER NOT NULL, submitted_utc TEXT NOT NULL)",
            "CREATE INDEX IF NOT EXISTS score_history_by_player ON score_history(leaderboard, account, id)",
            "CREATE TABLE IF NOT EXISTS best_scores (leaderboard TEXT NOT NULL, account TEXT NOT NULL, value INTEGER NOT NULL, achieved_utc TEXT NOT NULL, PRIMARY KEY (leaderboard, account)) WITHOUT ROWID",
            "CREATE TABLE IF NOT EXISTS achievements (achievement TEXT NOT NULL, account TEXT NOT NULL, percent REAL NOT NULL, updated_utc TEXT NOT NULL, unlocked_utc TEXT, PRIMARY KEY (achievement, account)) WITHOUT ROWID",
        ],
        []);

    /// <summary>Every file of the game, to name one found in another's place.</summary>
    public static IReadOnlyList<DatabaseShape> Known { get; } = [Settings, Preferences, GamesService];

    /// <summary>Who makes the file, for messages: "the games service".</summary>
    public string Owner { get; }

    /// <summary>What the player is told the file is: "progress file".</summary>
    public string Noun { get; }

    public int ApplicationId { get; }

    public int Version { get; }

    /// <summary>The statements that make the schema, each IF NOT EXISTS so they also finish a file cut short.</summary>
    public IReadOnlyList<string> Statements { get; }

    /// <summary>
    /// Schemas that releases from before the header's mark wrote, as SQLite records them: a file
    /// holding exactly one of them and no mark is this store's and is brought up to date in place.
    /// </summary>
    public IReadOnlyList<IReadOnlyDictionary<string, (string Type, string Sql)>> Unmarked => unmarked.Value;

    /// <summary>What SQLite itself records for <see cref="Statements"/>, by name.</summary>
    public IReadOnlyDictionary<string, (string Type, string Sql)> Schema => schema.Value;

    /// <summary>The key-value store that lives in <paramref name="fileName"/>.</summary>
    public static DatabaseShape ForKeyValueFile(string fileName) =>
        string.Equals(fileName, DataPaths.PreferencesFileName, StringComparison.Ordinal) ? Preferences : Settings;

    /// <summary>What SQLite records for the statements, read from a scratch database.</summary>
    public static IReadOnlyDictionary<string, (string Type, string Sql)> SchemaOf(IReadOnlyList<string> statements)
    {
        SqliteMemory.Configure();
        using var scratch = new SqliteConnection("Data Source=:memory:");
        scratch.Open();
        using (var command = scratch.CreateCommand())
        {
            foreach (var statement in statements)
            {
                command.CommandText = statement;
                command.ExecuteNonQuery();
            }
        }

        return CheckedDatabase.Objects(scratch, null);
    }
}
