using Npgsql;

namespace HistoryQuiz.Server.Hosting;

/// <summary>The one data source, and every operation in a transaction of its own.</summary>
public sealed class Database(NpgsqlDataSource dataSource)
{
    /// <summary>The settings every connection of the server starts with: generic plans, no parallel workers.</summary>
    public const string SessionOptions = "-c plan_cache_mode=force_generic_plan -c max_parallel_workers_per_gather=0";

    public NpgsqlDataSource DataSource => dataSource;

    public async Task<T> InTransaction<T>(Func<NpgsqlConnection, NpgsqlTransaction, Task<T>> work, CancellationToken cancel)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancel);
        await using var tx = await connection.BeginTransactionAsync(System.Data.IsolationLevel.ReadCommitted, cancel);
        var result = await work(connection, tx);
        await tx.CommitAsync(cancel);
        return result;
    }

    /// <summary>One statement alone, which PostgreSQL runs as a transaction of its own.</summary>
    public async Task<T> Single<T>(Func<NpgsqlConnection, Task<T>> work, CancellationToken cancel)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancel);
        return await work(connection);
    }

    public static NpgsqlCommand Command(NpgsqlConnection connection, NpgsqlTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        var command = new NpgsqlCommand(sql, connection, tx);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return command;
    }

    /// <summary>
    /// A transaction opened and closed by statements of the work's own batches, so neither costs a
    /// round trip or a reply of its own: <see cref="Begin"/> first in the first batch,
    /// <see cref="Commit"/> last in the last. A statement that fails skips the rest of its batch,
    /// COMMIT included, and work that stops between batches (an exception, a client gone) leaves the
    /// transaction open; either way the connection is rolled back as it goes back to the pool.
    /// </summary>
    public Task<T> InBatchedTransaction<T>(Func<NpgsqlConnection, Task<T>> work, CancellationToken cancel) => Single(work, cancel);

    public static NpgsqlBatchCommand Begin() => new("BEGIN");

    public static NpgsqlBatchCommand Commit() => new("COMMIT");

    /// <summary>
    /// A parameter of the hot statements, named by position ($1, $2, … in the order given): typed, so
    /// nothing is boxed or inferred, and Npgsql sends the text as it stands instead of parsing it on
    /// every execution to turn names into positions.
    /// </summary>
    public static NpgsqlParameter<T> Value<T>(T value) => new() { TypedValue = value };

    public static NpgsqlCommand Command(NpgsqlConnection connection, NpgsqlTransaction? tx, string sql) => new(sql, connection, tx);

    public static NpgsqlCommand Command(NpgsqlConnection connection, NpgsqlTransaction? tx, string sql, params NpgsqlParameter[] parameters)
    {
        var command = new NpgsqlCommand(sql, connection, tx);
        command.Parameters.AddRange(parameters);
        return command;
    }

    /// <summary>A statement of a batch with positional parameters (see <see cref="Value"/>).</summary>
    public static NpgsqlBatchCommand BatchCommand(string sql) => new(sql);

    public static NpgsqlBatchCommand BatchCommand(string sql, params NpgsqlParameter[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        command.Parameters.AddRange(parameters);
        return command;
    }

    /// <summary>One statement of a batch: several go to the database in one round trip, and run in order.</summary>
    public static NpgsqlBatchCommand BatchCommand(string sql, params (string Name, object Value)[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return command;
    }
}
