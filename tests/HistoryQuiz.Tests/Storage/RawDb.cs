using Microsoft.Data.Sqlite;

namespace HistoryQuiz.Tests.Storage;

/// <summary>Direct SQL on a settings file, to plant values and to look at what is really stored.</summary>
internal static class RawDb
{
    public static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString());
        connection.Open();
        return connection;
    }

    public static object? Scalar(string path, string sql, params (string Name, object Value)[] parameters)
    {
        using var connection = Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return command.ExecuteScalar();
    }

    public static string QuickCheck(string path) => (string)Scalar(path, "PRAGMA quick_check")!;
}
