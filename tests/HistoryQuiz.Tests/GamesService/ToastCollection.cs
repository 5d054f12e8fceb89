namespace HistoryQuiz.Tests.GamesService;

/// <summary>The toast placement tests, run alone rather than beside the other classes.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ToastCollection
{
    public const string Name = "Toasts";
}
