namespace HistoryQuiz.Tests.Ads;

/// <summary>
/// The interstitial events are application-wide, so tests that attach to them run one at a time and
/// never beside any other test collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AdEventsCollection
{
    public const string Name = "Application-wide advert events";
}
