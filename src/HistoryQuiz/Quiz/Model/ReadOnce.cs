using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace HistoryQuiz.Quiz;

/// <summary>
/// A content file read once per process and full path, then shared: shipped content never changes
/// while the game runs. A file that fails with <typeparamref name="TBroken"/> is not kept, so every
/// ask reads it again and throws its message again.
/// </summary>
internal sealed class ReadOnce<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T, TBroken>(Func<string, T> read)
    where TBroken : Exception
{
    private readonly ConcurrentDictionary<string, Lazy<T>> loaded = new(StringComparer.Ordinal);

    public T Get(string path)
    {
        var full = Path.GetFullPath(path);
        var lazy = loaded.GetOrAdd(full, p => new Lazy<T>(() => read(p)));
        try
        {
            return lazy.Value;
        }
        catch (TBroken)
        {
            loaded.TryRemove(new KeyValuePair<string, Lazy<T>>(full, lazy));
            throw;
        }
    }
}
