using System.Globalization;
using System.Text;

namespace HistoryQuiz.Server.Accounts;

/// <summary>
/// A player's name as shown on the boards, after the PRECIS Nickname profile (RFC 8266): NFKC
/// (so full-width and other compatibility forms become their plain letters), every other space
/// made an ordinary one and runs of them one, 1 to 32 characters. Refused rather than silently
/// mended: control, invisible (default-ignorable), unassigned and private-use characters, a
/// space at either end, and a name without a letter or digit. Two names are the same name when
/// they differ only in case, or when their case-folded forms have the same confusable skeleton
/// (Unicode TS #39), so a Cyrillic і or a Greek ο cannot pass for a Latin one on the board.
/// </summary>
public static class DisplayName
{
    public const int MaxLength = 32;

    /// <summary>The normalised name, or why it is refused.</summary>
    public static (string? Name, string? Refusal) Check(string? raw)
    {
        if (raw is null)
        {
            return (null, "A display name is required.");
        }

        // What the player typed is checked as well as its normal form, so a refusal names the
        // character they typed, not the one normalisation made of it.
        foreach (var rune in raw.EnumerateRunes())
        {
            if (Forbidden(rune) is { } refusal)
            {
                return (null, refusal);
            }
        }

        var normalised = raw.Normalize(NormalizationForm.FormKC);
        var name = new StringBuilder(normalised.Length);
        var length = 0;
        var visible = false;
        foreach (var rune in normalised.EnumerateRunes())
        {
            if (Forbidden(rune) is { } refusal)
            {
                return (null, refusal);
            }

            var category = Rune.GetUnicodeCategory(rune);
            if (category == UnicodeCategory.SpaceSeparator)
            {
                if (name.Length > 0 && name[^1] == ' ')
                {
                    continue;
                }

                name.Append(' ');
            }
            else
            {
                visible |= Rune.IsLetterOrDigit(rune) || category is UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber;
                name.Append(rune.ToString());
            }

            length++;
        }

        if (name.ToString().Trim(' ').Length == 0)
        {
            return (null, "A display name needs at least one character that is not a space.");
        }

        if (name[0] == ' ' || name[^1] == ' ')
        {
            return (null, "A display name may not start or end with a space.");
        }

        if (!visible)
        {
            return (null, "A display name needs at least one letter or digit.");
        }

        if (length > MaxLength)
        {
            return (null, $"A display name is at most {MaxLength} characters; this one has {length}.");
        }

        return (name.ToString(), null);
    }

    /// <summary>The key that makes names unique regardless of case.</summary>
    public static string Key(string normalisedName) =>
        normalisedName.ToUpperInvariant().ToLowerInvariant().Normalize(NormalizationForm.FormC);

    /// <summary>
    /// The keys a sign-in name may be kept under, most exact first: as typed (accounts made before
    /// names were held to these rules keep their old form) and as a new name would be made.
    /// </summary>
    public static string[] SignInKeys(string raw)
    {
        var keys = new List<string> { Key(raw.Normalize(NormalizationForm.FormC)) };
        if (Check(raw).Name is { } name && !keys.Contains(Key(name)))
        {
            keys.Add(Key(name));
        }

        return [.. keys];
    }

    /// <summary>The key that makes look-alike names one name: the confusable skeleton of the case-folded name.</summary>
    public static string Skeleton(string normalisedName) => Icu.Skeleton(Key(normalisedName));

    private static string? Forbidden(Rune rune)
    {
        var category = Rune.GetUnicodeCategory(rune);
        if (category == UnicodeCategory.Control)
        {
            return $"The display name may not contain the control character U+{rune.Value:X4}.";
        }

        if (IsBidiControl(rune.Value))
        {
            return $"The display name may not contain the text-direction control U+{rune.Value:X4}.";
        }

        if (Icu.IsDefaultIgnorable(rune.Value) || IsBlankSymbol(rune.Value))
        {
            return $"The display name may not contain the invisible character U+{rune.Value:X4}.";
        }

        return category is UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Format
            ? $"The display name may not contain U+{rune.Value:X4}, which is not a letter, mark, digit, symbol or space anyone can see."
            : null;
    }

    // Embeddings, overrides and isolates (LRE, RLE, PDF, LRO, RLO, LRI, RLI, FSI, PDI).
    private static bool IsBidiControl(int value) => value is >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069;

    // Symbols drawn as nothing that Unicode does not count as ignorable: the blank Braille pattern.
    private static bool IsBlankSymbol(int value) => value == 0x2800;
}
