namespace HistoryQuiz.Platform.Storage;

/// <summary>
/// The store the session uses, and a message for the player when saving is not as it
/// should be (damaged file moved aside, data folder not writable); null when all is well.
/// </summary>
public sealed record SettingsStoreOpenResult(ISettingsStore Store, string? ProblemMessage) : IDisposable
{
    public void Dispose() => (Store as IDisposable)?.Dispose();
}
