using System.Text.Json;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// Optional overrides of the web addresses, in "config.json" in the data folder. A damaged file or a
/// refused address is reported and the default is kept; the file itself is never rewritten. All the
/// file's problems reach the player as one message.
/// </summary>
public static class GameSettingsFile
{
    public const string FileName = "config.json";

    // Three addresses need a few kilobytes; anything far larger is not a settings file.
    private const int MaxBytes = 64 * 1024;

    public static GameSettings Load(string dataDir, GameSettings defaults, ILog log, List<string> problems)
    {
        var path = Path.Combine(dataDir, FileName);
        if (DataFile.Problem(path, dataDir) is { } notAFile)
        {
            Report($"{path}: {notAFile}; it is left as it is and the built-in settings are used.", log, problems);
            return defaults;
        }

        if (!File.Exists(path))
        {
            return defaults;
        }

        string text;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxBytes)
            {
                Report($"{path}: it is {length} bytes, more than a settings file's {MaxBytes}. The built-in settings are used.", log, problems);
                return defaults;
            }

            text = Utf8File.Read(path);
        }
        catch (InvalidDataException e)
        {
            Report($"{path}: {e.Message}. The built-in settings are used.", log, problems);
            return defaults;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"{path}: it can't be read ({e.Message}). The built-in settings are used.", log, problems);
            return defaults;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $", line {line + 1}" : "";
            Report($"{path}{where}: not valid JSON ({Plain(e)}). The built-in settings are used.", log, problems);
            return defaults;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Report($"{path}: expected an object of settings. The built-in settings are used.", log, problems);
                return defaults;
            }

            var found = new List<string>();
            var settings = new GameSettings
            {
                RateAddress = Address(doc.RootElement, "rateAddress", defaults.RateAddress, path, log, found),
                BookAddress = Address(doc.RootElement, "bookAddress", defaults.BookAddress, path, log, found),
                WebsiteAddress = Address(doc.RootElement, "websiteAddress", defaults.WebsiteAddress, path, log, found),
                Offline = defaults.Offline,
                GamesServer = Server(doc.RootElement, defaults.GamesServer, path, log, found),
            };
            if (found.Count == 1)
            {
                problems.Add($"{path}: {found[0]}.");
            }
            else if (found.Count > 1)
            {
                problems.Add($"{path} has {found.Count} problems: {string.Join("; ", found)}.");
            }

            return settings;
        }
    }

    private static string Address(JsonElement root, string key, string fallback, string path, ILog log, List<string> found)
    {
        if (!root.TryGetProperty(key, out var value))
        {
            return fallback;
        }

        string problem;
        if (value.ValueKind != JsonValueKind.String)
        {
            problem = $"\"{key}\" is {KindOf(value.ValueKind)}, not a web address in quotes";
        }
        else if (!WebAddress.IsSafe(value.GetString(), out var reason))
        {
            problem = $"\"{key}\" is refused because {reason}";
        }
        else
        {
            return value.GetString()!;
        }

        var entry = $"{problem}, so the built-in address is used";
        log.Line(LogText.OneLine($"{path}: {entry}."));
        found.Add(entry);
        return fallback;
    }

    private static Uri? Server(JsonElement root, Uri? fallback, string path, ILog log, List<string> found)
    {
        if (!root.TryGetProperty("gamesServer", out var value))
        {
            return fallback;
        }

        var text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (Games.Online.GamesServerAddress.Parse(text, out var reason) is not { } uri)
        {
            var problem = $"\"gamesServer\" is refused because {reason}";
            var entry = $"{problem}, so the local games service is used";
            log.Line(LogText.OneLine($"{path}: {entry}."));
            found.Add(entry);
            return fallback;
        }

        return uri;
    }

    /// <summary>The parser's reason without its own position notes, which repeat the line in other words.</summary>
    private static string Plain(JsonException e)
    {
        var text = e.Message.Split(" Path:")[0].Split(" LineNumber:")[0].Trim().TrimEnd('.');
        return text.Length == 0 ? "it cannot be read" : char.ToLowerInvariant(text[0]) + text[1..];
    }

    private static string KindOf(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "not text",
    };

    private static void Report(string message, ILog log, List<string> problems)
    {
        message = LogText.OneLine(message);
        log.Line(message);
        problems.Add(message);
    }
}
