using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace HistoryQuiz.Quiz;

/// <summary>
/// Which question bank an answer was given in, as the games server knows it: the first 8 bytes of
/// SHA-256 over every row's index, question and four options, one per line, in lowercase hex. The
/// server computes the same from its copy of the file and checks answers only against a bank it has.
/// </summary>
public static class BankVersion
{
    public static string Of(IReadOnlyList<QuestionRow> rows)
    {
        var text = new StringBuilder();
        for (var i = 0; i < rows.Count; i++)
        {
            text.Append(i.ToString(CultureInfo.InvariantCulture)).Append('\n').Append(rows[i].Question).Append('\n');
            foreach (var option in rows[i].Options)
            {
                text.Append(option).Append('\n');
            }
        }

        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())).AsSpan(0, 8));
    }
}
