using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using HistoryQuiz.Quiz;

namespace HistoryQuiz.Server.Tests.Support;

/// <summary>The game's question bank as the game reads it, and its version worked out here on its own.</summary>
internal static class Bank
{
    public static readonly IReadOnlyList<QuestionRow> Rows = QuestionBank.Load(QuestionBank.DefaultPath);

    public static readonly string Version = Compute();

    public static string Right(int question) => Rows[question].Options[0];

    public static string Wrong(int question) => Rows[question].Options[1];

    private static string Compute()
    {
        var text = new StringBuilder();
        for (var i = 0; i < Rows.Count; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{i}\n{Rows[i].Question}\n");
            foreach (var option in Rows[i].Options)
            {
                text.Append(option).Append('\n');
            }
        }

        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()))[..8]);
    }
}
