namespace HistoryQuiz.Quiz;

public sealed record QuestionRow(string Question, IReadOnlyList<string> Options);
