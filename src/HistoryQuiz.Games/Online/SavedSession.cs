using System.Text.Json;

namespace HistoryQuiz.Platform.Games.Online;

/// <summary>
/// The session token the server issued, kept in the data folder in a file only the user may read
/// (mode 0600), for the server it came from. Sign-out deletes it.
/// </summary>
public sealed record SavedSession(string Server, long PlayerId, string Name, string Token)
{
    public const string FileName = "games-session.json";

    /// <summary>The session saved for <paramref name="server"/>, or null (none, another server's, or unreadable).</summary>
    public static SavedSession? Load(string path, Uri server)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            var saved = JsonSerializer.Deserialize(File.ReadAllText(path), OnlineJson.Default.SavedSession);
            return saved is { Token.Length: > 0, Name: not null } && saved.Server == server.ToString() ? saved : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the file whole through a temporary one, created 0600 before the token goes in.</summary>
    public void Save(string path)
    {
        var temp = path + ".tmp";
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temp, options))
        {
            JsonSerializer.Serialize(stream, this, OnlineJson.Default.SavedSession);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    public static void Delete(string path)
    {
        File.Delete(path);
        File.Delete(path + ".tmp");
    }
}
