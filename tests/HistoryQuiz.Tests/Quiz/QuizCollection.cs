namespace HistoryQuiz.Tests.Quiz;

/// <summary>The quiz screen's total is one value for the whole class, so tests that run it take turns.</summary>
[CollectionDefinition(Name)]
public sealed class QuizCollection
{
    public const string Name = "Quiz screen";
}
