namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// Reads and builds every scene before the game shows anything, so a damaged or missing scene
/// file stops the start with one message instead of surfacing when the player reaches it.
/// </summary>
public static class SceneCheck
{
    /// <summary>
    /// Checks <paramref name="first"/>, every scene in <paramref name="needed"/> and every scene file
    /// in the library; the others are built as they will be, beside the first scene's objects,
    /// which is where objects kept across scenes come from.
    /// </summary>
    /// <exception cref="SceneLoadException">The first scene file that is missing or can't be loaded.</exception>
    public static void All(SceneLibrary library, ComponentRegistry registry, string first, IEnumerable<string> needed)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(registry);
        var names = new List<string> { first };
        names.AddRange(needed.Concat(library.Names()).Where(n => n != first).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal));
        foreach (var name in names.Where(n => !library.Exists(n)))
        {
            throw new SceneLoadException(SceneLibrary.IsValidName(name) ? library.DisplayPath(name) : name, "the file is missing; the game needs this scene.");
        }

        IReadOnlyList<GameObject> kept = [];
        foreach (var name in names)
        {
            var definition = library.Read(name);
            if (definition.Back is { } back && !library.Exists(back))
            {
                throw new SceneLoadException(library.DisplayPath(name), $"its back scene \"{back}\" has no scene file.");
            }

            var roots = new SceneBuilder(registry).Build(definition, library.DisplayPath(name), kept);
            if (name == first)
            {
                kept = roots;
            }
        }
    }
}
