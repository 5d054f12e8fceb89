using System.Reflection;
using System.Text.RegularExpressions;
using Npgsql;

namespace HistoryQuiz.Server.Hosting;

/// <summary>
/// The schema's numbered SQL scripts, applied in order, each in its own transaction together with
/// its row in schema_migrations, under an advisory lock so two nodes starting at once take turns.
/// </summary>
public static partial class Migrations
{
    internal const long LockKey = 0x4851_5345_5256; // any fixed number; shared by every node

    public static IReadOnlyList<(int Version, string Name, string Sql)> All()
    {
        var assembly = typeof(Migrations).Assembly;
        var list = new List<(int, string, string)>();
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            var match = ScriptName().Match(resource);
            if (!match.Success)
            {
                continue;
            }

            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            list.Add((int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), match.Groups[2].Value, reader.ReadToEnd()));
        }

        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Item1 != i + 1)
            {
                throw new InvalidOperationException($"Migration scripts must be numbered 1, 2, 3… without gaps; found {list[i].Item1} at position {i + 1}.");
            }
        }

        return list;
    }

    /// <summary>Applies the scripts not yet applied; returns how many ran.</summary>
    public static async Task<int> ApplyAsync(NpgsqlDataSource dataSource, ILogger logger, CancellationToken cancel)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancel);
        var applied = 0;
        foreach (var (version, name, sql) in All())
        {
            await using var tx = await connection.BeginTransactionAsync(cancel);
            await MigrationQueries.Lock(connection, tx, LockKey, cancel);
            if (await MigrationQueries.IsApplied(connection, tx, version, cancel))
            {
                await tx.RollbackAsync(cancel);
                continue;
            }

            await using (var run = new NpgsqlCommand(sql, connection, tx))
            {
                await run.ExecuteNonQueryAsync(cancel);
            }

            await MigrationQueries.Record(connection, tx, version, name, cancel);
            await tx.CommitAsync(cancel);
            applied++;
            logger.LogInformation("Applied schema migration {Version} ({Name})", version, name);
        }

        return applied;
    }

    [GeneratedRegex(@"^Migrations\.(\d+)_(.+)\.sql$")]
    private static partial Regex ScriptName();
}
