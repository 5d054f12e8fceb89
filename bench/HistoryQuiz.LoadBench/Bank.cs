using System.Text.Json;
using HistoryQuiz.Server.Answers;

namespace HistoryQuiz.LoadBench;

/// <summary>The question bank the server checks against (its own copy, beside it), for answers it will count.</summary>
internal static class Bank
{
    private static readonly string Path = System.IO.Path.Combine(AppContext.BaseDirectory, "Content", "questions.json");
    private static readonly string[] RightOptions = Read();

    public static string Version { get; } = AnswerKey.Read(Path).Version;

    public static int Count => RightOptions.Length;

    public static string Right(int question) => RightOptions[question];

    private static string[] Read()
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(Path));
        return [.. document.RootElement.GetProperty("rows").EnumerateArray().Select(row => row.GetProperty("options")[0].GetString()!)];
    }
}
