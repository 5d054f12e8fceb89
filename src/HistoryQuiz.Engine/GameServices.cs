using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Platform.Engine;

/// <summary>What components may reach outside the scene: the store, the log, randomness, the browser, and more by type.</summary>
public sealed class GameServices(ISettingsStore store, ILog log, IRandomSource random, IWebOpener web)
{
    private readonly Dictionary<Type, object> extra = [];

    public ISettingsStore Store { get; } = store;

    public ILog Log { get; } = log;

    public IRandomSource Random { get; } = random;

    public IWebOpener Web { get; } = web;

    public GameSettings Settings { get; init; } = new();

    /// <summary>The player's preferences; kept in memory only unless a store on disk is given.</summary>
    public Preferences Preferences { get; init; } = new(new MemorySettingsStore());

    /// <summary>Wall-clock time, for dates the player sees; the game clock drives everything else.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    public void Add<T>(T service)
        where T : class => extra[typeof(T)] = service;

    public T? TryGet<T>()
        where T : class => extra.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Get<T>()
        where T : class => TryGet<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered with the game.");
}
