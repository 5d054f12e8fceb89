using System.Text.Json;
using System.Text.RegularExpressions;

namespace HistoryQuiz.Platform.Engine;

/// <summary>The folder of scene files, one JSON file a scene, named after the scene.</summary>
public sealed partial class SceneLibrary(string folder)
{
    public string Folder { get; } = folder;

    public static SceneLibrary Default() => new(Path.Combine(AppContext.BaseDirectory, "Scenes"));

    /// <summary>Scene names are plain words, so a name can never reach outside the folder.</summary>
    public static bool IsValidName(string name) => NamePattern().IsMatch(name);

    public bool Exists(string name) => IsValidName(name) && File.Exists(PathOf(name));

    public IReadOnlyList<string> Names() =>
        Directory.Exists(Folder)
            ? Directory.GetFiles(Folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Where(IsValidName).Order(StringComparer.Ordinal).ToList()
            : [];

    public string DisplayPath(string name) => Path.Combine("Scenes", name + ".json");

    public SceneDefinition Read(string name)
    {
        var display = IsValidName(name) ? DisplayPath(name) : name;
        if (!IsValidName(name))
        {
            throw new SceneLoadException(display, "a scene name is letters, digits, '-' and '_' only.");
        }

        var path = PathOf(name);
        string json;
        try
        {
            json = Utf8File.Read(path);
        }
        catch (InvalidDataException e)
        {
            throw new SceneLoadException(display, $"{e.Message}.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException(display, $"cannot be read ({e.Message}).", e);
        }

        SceneDefinition? definition;
        try
        {
            definition = JsonSerializer.Deserialize(json, SceneJson.Default.SceneDefinition);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}" : "somewhere";
            var path2 = string.IsNullOrEmpty(e.Path) ? "" : $" at {e.Path}";
            throw new SceneLoadException(display, $"{where}{path2}: {FirstSentence(e.Message)}", e);
        }

        if (definition is null)
        {
            throw new SceneLoadException(display, "the file holds no scene.");
        }

        if (definition.Name != name)
        {
            throw new SceneLoadException(display, $"the file names its scene \"{definition.Name}\", not \"{name}\".");
        }

        return definition;
    }

    private string PathOf(string name) => Path.Combine(Folder, name + ".json");

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex NamePattern();
}
