namespace HistoryQuiz.Quiz;

/// <summary>A question bank file the quiz refuses; the message names the file, the row and the fault.</summary>
public sealed class QuestionBankException(string message, Exception? inner = null) : Exception(message, inner);
