using Npgsql;

namespace HistoryQuiz.Server.Tests.Support;

/// <summary>An empty database on the test cluster for one fixture, dropped with everything in it.</summary>
internal sealed class TestDatabase : IDisposable
{
    private readonly string adminConnection;

    public TestDatabase(string clusterConnection)
    {
        adminConnection = clusterConnection;
        Name = "hq_" + Guid.NewGuid().ToString("N");
        Run(adminConnection, $"CREATE DATABASE {Name}");
        ConnectionString = new NpgsqlConnectionStringBuilder(clusterConnection) { Database = Name, Pooling = true }.ConnectionString;
    }

    public string Name { get; }

    public string ConnectionString { get; }

    public long Count(string sql)
    {
        using var connection = new NpgsqlConnection(ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Execute(string sql, params (string Name, object Value)[] parameters)
    {
        using var connection = new NpgsqlConnection(ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Lets bare score reports of these players (by name) move the board up to <paramref name="total"/>,
    /// as if their answers had proved it, for tests about what the client and the board do with scores.
    /// </summary>
    public void TrustUpTo(int total, params string[] names)
    {
        foreach (var name in names)
        {
            Execute(
                """
                INSERT INTO checked_totals (player_id, total, first_checked_utc)
                SELECT id, @total, now() FROM players WHERE display_name = @name
                ON CONFLICT (player_id) DO UPDATE SET total = EXCLUDED.total
                """,
                ("name", name), ("total", total));
        }
    }

    public List<object?[]> Rows(string sql)
    {
        using var connection = new NpgsqlConnection(ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        using var reader = command.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            for (var i = 0; i < row.Length; i++)
            {
                row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            }

            rows.Add(row);
        }

        return rows;
    }

    /// <summary>
    /// Transactions committed in this database so far, read from the cluster's statistics through a
    /// connection to another database, so reading adds none. A backend may hold its counts back for
    /// seconds but reports them when it exits: the caller closes the server's idle connections first,
    /// and this waits until no backend is left on the database.
    /// </summary>
    public async Task<long> CommitsAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(adminConnection) { Pooling = false }.ConnectionString);
        await connection.OpenAsync();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            await using var backends = new NpgsqlCommand("SELECT count(*) FROM pg_stat_activity WHERE datname = @name", connection);
            backends.Parameters.AddWithValue("name", Name);
            if ((long)(await backends.ExecuteScalarAsync())! == 0)
            {
                break;
            }

            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"Connections to {Name} stayed open; close the server's idle connections first.");
            }

            await Task.Delay(50);
        }

        await using var command = new NpgsqlCommand("SELECT pg_stat_clear_snapshot(); SELECT xact_commit FROM pg_stat_database WHERE datname = @name", connection);
        command.Parameters.AddWithValue("name", Name);
        await using var reader = await command.ExecuteReaderAsync();
        await reader.NextResultAsync();
        await reader.ReadAsync();
        return reader.GetInt64(0);
    }

    public void Dispose()
    {
        NpgsqlConnection.ClearAllPools();
        Run(adminConnection, $"DROP DATABASE IF EXISTS {Name} WITH (FORCE)");
    }

    private static void Run(string connectionString, string sql)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}
