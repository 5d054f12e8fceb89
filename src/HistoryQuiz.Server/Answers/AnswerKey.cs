using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Options;

namespace HistoryQuiz.Server.Answers;

/// <summary>
/// The server's own copy of the game's question bank, reduced to what checking an answer needs:
/// the right option (option 0) of each row, and the bank's version, which the game computes from
/// the same file the same way, so a report from another bank is told apart instead of misjudged.
/// </summary>
public sealed class AnswerKey
{
    public const int OptionCount = 4;

    private readonly string[] rightOptions;

    private AnswerKey(string[] rightOptions, string version)
    {
        this.rightOptions = rightOptions;
        Version = version;
    }

    /// <summary>Lowercase hex of the first 8 bytes of SHA-256 over each row's index, question and four options, one per line.</summary>
    public string Version { get; }

    public int Count => rightOptions.Length;

    public bool IsRight(int question, string option) =>
        question >= 0 && question < rightOptions.Length && string.Equals(rightOptions[question], option, StringComparison.Ordinal);

    /// <summary>Reads the bank, or throws <see cref="AnswerKeyException"/> naming the file and the row at fault.</summary>
    public static AnswerKey Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AnswerKeyException($"The question bank {path} cannot be read ({e.Message}).");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new AnswerKeyException($"The question bank {path} is not valid JSON (line {e.LineNumber + 1}).");
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("rows", out var rows) || rows.ValueKind != JsonValueKind.Array || rows.GetArrayLength() == 0)
            {
                throw new AnswerKeyException($"The question bank {path} has no \"rows\" list.");
            }

            var byIndex = new SortedDictionary<int, (string Question, string[] Options)>();
            var position = 0;
            foreach (var row in rows.EnumerateArray())
            {
                var where = $"The question bank {path}, row {position}";
                if (row.ValueKind != JsonValueKind.Object
                    || !row.TryGetProperty("index", out var index) || !index.TryGetInt32(out var number)
                    || !row.TryGetProperty("question", out var question) || question.ValueKind != JsonValueKind.String
                    || !row.TryGetProperty("options", out var options) || options.ValueKind != JsonValueKind.Array
                    || options.GetArrayLength() != OptionCount || options.EnumerateArray().Any(o => o.ValueKind != JsonValueKind.String))
                {
                    throw new AnswerKeyException($"{where}: needs an integer \"index\", a text \"question\" and {OptionCount} text \"options\".");
                }

                if (!byIndex.TryAdd(number, (question.GetString()!, options.EnumerateArray().Select(o => o.GetString()!).ToArray())))
                {
                    throw new AnswerKeyException($"{where}: index {number} is used twice.");
                }

                position++;
            }

            if (byIndex.Keys.First() != 0 || byIndex.Keys.Last() != byIndex.Count - 1)
            {
                throw new AnswerKeyException($"The question bank {path}: the indices must run from 0 to {byIndex.Count - 1} without gaps.");
            }

            var text = new StringBuilder();
            foreach (var (number, (question, options)) in byIndex)
            {
                text.Append(number.ToString(CultureInfo.InvariantCulture)).Append('\n').Append(question).Append('\n');
                foreach (var option in options)
                {
                    text.Append(option).Append('\n');
                }
            }

            var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
            return new AnswerKey(byIndex.Values.Select(r => r.Options[0]).ToArray(), Convert.ToHexStringLower(hash.AsSpan(0, 8)));
        }
    }
}

public sealed class AnswerKeyException(string message) : Exception(message);

/// <summary>Where the bank is (Bank:Path); by default the copy built beside the server.</summary>
public sealed class BankSettings
{
    public const string Section = "Bank";

    public string Path { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "Content", "questions.json");
}

public static class AnswerKeyRegistration
{
    public static IServiceCollection AddAnswerKey(this IServiceCollection services)
    {
        // Reading the file is the check, so a missing or damaged bank stops the server at start.
        services.AddOptions<BankSettings>().BindConfiguration(BankSettings.Section).ValidateOnStart();
        services.AddSingleton<IValidateOptions<BankSettings>, ReadableBank>();
        services.AddSingleton(services => AnswerKey.Read(services.GetRequiredService<IOptions<BankSettings>>().Value.Path));
        return services;
    }

    private sealed class ReadableBank : IValidateOptions<BankSettings>
    {
        public ValidateOptionsResult Validate(string? name, BankSettings options)
        {
            try
            {
                AnswerKey.Read(options.Path);
                return ValidateOptionsResult.Success;
            }
            catch (AnswerKeyException e)
            {
                return ValidateOptionsResult.Fail($"{e.Message} (Bank:Path)");
            }
        }
    }
}
