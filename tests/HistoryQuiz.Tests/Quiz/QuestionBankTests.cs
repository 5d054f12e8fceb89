using System.Text;
using System.Text.Json;
using HistoryQuiz.Quiz;

namespace HistoryQuiz.Tests.Quiz;

public sealed class QuestionBankTests
{
    private static readonly IReadOnlyList<QuestionRow> Bank = QuestionBank.Load(QuestionBank.DefaultPath);

    [Fact]
    public void Fill_AppendsAHundredQuestionRowsThenAHundredOptionRows()
    {
        List<List<string>> question = [];
        List<List<string>> words = [];

        QuestionBank.Fill(QuestionBank.DefaultPath, question, words);

        Assert.Equal(100, question.Count);
        Assert.Equal(100, words.Count);
        Assert.All(question, row => Assert.Single(row));
        Assert.All(words, row => Assert.Equal(4, row.Count));
        Assert.All(words, row => Assert.Equal(4, row.Distinct(StringComparer.Ordinal).Count()));
    }

    [Fact]
    public void Eras_AreTheSevenChapters_InTimeOrder_EachWithQuestions()
    {
        var content = QuestionBank.Read(QuestionBank.DefaultPath);

        Assert.Equal(["zagros", "classical", "medieval", "frontier", "nineteenth", "early20", "late20"], content.Eras.Select(e => e.Id));
        Assert.Equal(QuestionBank.FirstYear, content.Eras[0].From);
        Assert.Equal(QuestionBank.LastYear, content.Eras[^1].To);
        Assert.All(content.Eras, e => Assert.Contains(content.Rows, r => r.Era == e.Id));

        // The map is only worth its room if most place questions can show their pin.
        Assert.True(content.Rows.Count(r => r.Place is not null) >= 40);
    }

    public static TheoryData<int, string, string[]> FixedRows => new()
    {
        { 0, "This city was the capital of the Kurdish kingdom of Commagene & the birth place in AD 120 of one of the greatest Kurdish literati of all times, Lucian.", ["Samsat", "Urfa", "Kobane", "Dîlok"] },
        { 30, "Strabo was a part Kurdish ___ ?", ["Geographer", "Warrior", "King", "Priest"] },
        { 44, "What was the capital of the Medes?", ["Ecbatana (Hamadan)", "Mahabad", "Urmia", "Bane"] },
        { 63, "What is the earliest version of the ethnic name Kurd?", ["Qutil", "Qardu", "Kardaka", "Kortei"] },
        { 98, "When was the Mahabad Republic?", ["1945-46", "1942-43", "1943-44", "1944-45"] },
        { 99, "Iraq used chemical weapons, killing around 5000 civilians, in this Kurdish town?", ["Halabja", "Dersim", "Duhok", "Zakho"] },
    };

    [Theory]
    [MemberData(nameof(FixedRows))]
    public void FixedRows_StandAtTheirIndex_ToTheCharacter(int index, string question, string[] options)
    {
        Assert.Equal(question, Bank[index].Question);
        Assert.Equal(options, Bank[index].Options);
    }

    [Theory]
    [InlineData(0, new[] { "Greco-Iranian Orontid dynasty", "c. AD 125", "wrote in Greek", "called himself a Syrian" })]
    [InlineData(30, new[] { "Strabo of Amaseia", "Greek geographer", "forebears were Greeks and officials of the Pontic court" })]
    [InlineData(63, new[] { "origin of the name is debated", "one proposal among", "Middle Persian kurt", "no consensus" })]
    public void FixedRowsThatStateADisputedView_ExplainTheMainstreamOne(int index, string[] phrases)
    {
        Assert.All(phrases, p => Assert.Contains(p, Bank[index].Explanation, StringComparison.Ordinal));
    }

    // A row's explanation may name its own answer, never another row's; a question names neither.
    [Theory]
    [InlineData(18, "Kurmanji", true)] // row 62's answer
    [InlineData(57, "Baban", true)] // row 56's
    [InlineData(60, "Bohtan", true)] // row 59's
    [InlineData(64, "Bohtan", true)]
    [InlineData(64, "Botan", true)]
    [InlineData(78, "Sèvres", true)] // row 77's
    [InlineData(27, "Turkmen", false)] // its own answer
    [InlineData(68, "Koy", false)]
    [InlineData(90, "1946", false)] // fixed row 98's
    public void NoRowGivesAwayAnAnswer(int index, string giveaway, bool anotherRowsAnswer)
    {
        Assert.DoesNotContain(giveaway, Bank[index].Question, StringComparison.Ordinal);
        if (anotherRowsAnswer)
        {
            Assert.DoesNotContain(giveaway, Bank[index].Explanation, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void SharedOptionLists_AndDeliberateSpaces_AreKept()
    {
        string[] peoples = ["Hurrian", "Halaf", "Aryan", "turkic/semitic"];
        string[] writers = ["Mîr Sharaf of Bitlis", "Hacî Qadirî Koyî", "Khani", "Nalî"];
        for (var i = 51; i <= 55; i++)
        {
            Assert.Equal(peoples, Bank[i].Options);
        }

        for (var i = 79; i <= 81; i++)
        {
            Assert.Equal(writers, Bank[i].Options);
        }

        Assert.Contains("Nalî ", Bank[18].Options.Skip(1));
        Assert.DoesNotContain(Bank.Where((_, i) => i != 18).SelectMany(r => r.Options), o => o == "Nalî ");
        Assert.False(Bank[61].Options[0].StartsWith(' '));
        Assert.All(Bank[61].Options.Skip(1), o => Assert.StartsWith(" ", o));
    }

    [Fact]
    public void Blanks_AndLettersBeyondAscii_AreAsWritten()
    {
        Assert.Equal(25, Bank.Count(r => r.Question.Contains("___", StringComparison.Ordinal)));
        Assert.Single(Bank, r => r.Question.EndsWith("___ ?", StringComparison.Ordinal));
        var all = string.Concat(Bank.SelectMany(r => r.Options.Prepend(r.Question)));
        Assert.All(new[] { 'â', 'û', 'î', 'Ä', '\u2019' }, c => Assert.Contains(c, all));
    }

    public static TheoryData<string, string> Malformed => new()
    {
        { "count", "holds 99 rows" },
        { "three options", "row 7: has 3 options" },
        { "equal options", "row 7: options 1 and 3 are the same text" },
        { "empty question", "row 7: the question text is missing or empty" },
        { "empty option", "row 7: option 2 is empty" },
        { "moved row", "row 7: its \"index\" must be 7" },
        { "not json", "line 1: not valid JSON" },
        { "index text", "row 7: its \"index\" must be 7" },
        { "index null", "row 7: its \"index\" must be 7" },
        { "index true", "row 7: its \"index\" must be 7" },
        { "no explanation", "row 7: the \"explanation\" of the right answer is missing" },
        { "long explanation", "row 7: the explanation must be one line of at most 160 characters; it has 161" },
        { "two-line explanation", "row 7: the explanation must be one line" },
        { "long question", "row 7: the question is 201 characters long" },
        { "long option", "row 7: option 3 is 49 characters long" },
        { "bad utf-8", "not valid UTF-8 text" },
        { "no eras", "expected an \"eras\" list" },
        { "era gap", "era 1 (\"new\"): starts in 1001, but the era before it ends in 999" },
        { "era backwards", "era 0 (\"old\"): runs from 999 to -500" },
        { "no era", "row 7: has no \"era\"" },
        { "unknown era", "row 7: its era \"bronze\" is not one of the eras listed (old, new)" },
        { "no year", "row 7: has no \"year\"" },
        { "year text", "row 7: has no \"year\"" },
        { "year zero", "row 7: its \"year\" is 0" },
        { "year too early", "row 7: its \"year\" -12001 is outside -12000 to 2025" },
        { "year too late", "row 7: its \"year\" 2026 is outside -12000 to 2025" },
        { "yearTo before year", "row 7: its \"yearTo\" 1100 is before its \"year\" 1187" },
        { "yearTo too late", "row 7: its \"yearTo\" 2030 is outside" },
        { "year outside era", "row 7: its year 1187 lies outside its era \"old\" (-12000 to 999)" },
        { "place lat out of range", "row 7: the place \"Cizre\" has lat 91 and lon 42.19; latitude runs -90 to 90" },
        { "place off the map", "row 7: the place \"London\" (lat 51.5, lon -0.13) lies outside the map" },
        { "place without lon", "row 7: the place \"Cizre\" needs a numeric \"lat\" and \"lon\"" },
        { "place without name", "row 7: a \"place\" is an object with a \"name\"" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedFile_IsRefused_NamingTheRowAndTheFault(string fault, string expected)
    {
        var rows = Enumerable.Range(0, 100)
            .Select(i => new Dictionary<string, object> { ["index"] = i, ["question"] = $"Question {i}?", ["options"] = new[] { "a", "b", "c", "d" }, ["explanation"] = $"Because {i}.", ["era"] = "new", ["year"] = 1187 })
            .ToList();
        var eras = new List<Dictionary<string, object>>
        {
            new() { ["id"] = "old", ["name"] = "Old", ["from"] = -12000, ["to"] = 999 },
            new() { ["id"] = "new", ["name"] = "New", ["from"] = 1000, ["to"] = 2025 },
        };
        switch (fault)
        {
            case "count": rows.RemoveAt(99); break;
            case "three options": rows[7]["options"] = new[] { "a", "b", "c" }; break;
            case "equal options": rows[7]["options"] = new[] { "a", "b", "c", "b" }; break;
            case "empty question": rows[7]["question"] = " "; break;
            case "empty option": rows[7]["options"] = new[] { "a", "b", "", "d" }; break;
            case "moved row": rows[7]["index"] = 8; break;
            case "index text": rows[7]["index"] = "7"; break;
            case "index null": rows[7]["index"] = null!; break;
            case "index true": rows[7]["index"] = true; break;
            case "no explanation": rows[7].Remove("explanation"); break;
            case "long explanation": rows[7]["explanation"] = new string('x', 161); break;
            case "two-line explanation": rows[7]["explanation"] = "One.\nTwo."; break;
            case "long question": rows[7]["question"] = new string('q', 201); break;
            case "long option": rows[7]["options"] = new[] { "a", "b", "c", new string('o', 49) }; break;
            case "era gap": eras[1]["from"] = 1001; break;
            case "era backwards": eras[0]["from"] = 999; eras[0]["to"] = -500; break;
            case "no era": rows[7].Remove("era"); break;
            case "unknown era": rows[7]["era"] = "bronze"; break;
            case "no year": rows[7].Remove("year"); break;
            case "year text": rows[7]["year"] = "1187"; break;
            case "year zero": rows[7]["year"] = 0; rows[7]["era"] = "old"; break;
            case "year too early": rows[7]["year"] = -12001; break;
            case "year too late": rows[7]["year"] = 2026; break;
            case "yearTo before year": rows[7]["yearTo"] = 1100; break;
            case "yearTo too late": rows[7]["yearTo"] = 2030; break;
            case "year outside era": rows[7]["era"] = "old"; break;
            case "place lat out of range": rows[7]["place"] = new { name = "Cizre", lat = 91, lon = 42.19 }; break;
            case "place off the map": rows[7]["place"] = new { name = "London", lat = 51.5, lon = -0.13 }; break;
            case "place without lon": rows[7]["place"] = new { name = "Cizre", lat = 37.33 }; break;
            case "place without name": rows[7]["place"] = new { lat = 37.33, lon = 42.19 }; break;
        }

        var path = Path.Combine(Path.GetTempPath(), $"bank-{Guid.NewGuid():N}.json");
        var bytes = Encoding.UTF8.GetBytes(fault == "not json" ? "{ rows: [" : JsonSerializer.Serialize(fault == "no eras" ? new { rows } : (object)new { eras, rows }));
        if (fault == "bad utf-8")
        {
            // A lone continuation byte inside row 7's question text.
            var at = Encoding.UTF8.GetString(bytes).IndexOf("Question 7?", StringComparison.Ordinal);
            bytes[at + 1] = 0x80;
        }

        File.WriteAllBytes(path, bytes);
        try
        {
            var e = Assert.Throws<QuestionBankException>(() => QuestionBank.Load(path));
            Assert.Contains(Path.GetFileName(path), e.Message);
            Assert.Contains(expected, e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
