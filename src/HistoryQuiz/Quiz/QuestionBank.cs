using System.Text.Json;

namespace HistoryQuiz.Quiz;

/// <summary>
/// Reads the quiz's content: 100 rows, each a question and four options, option 0 the right one,
/// with the era and year it belongs to and, for some, a place; and the eras themselves.
/// A row's position is its identity in saved progress, so the file must keep every row in place.
/// </summary>
public static class QuestionBank
{
    public const int RowCount = 100;
    public const int OptionCount = 4;

    // Longer texts than these no longer fit their boxes at a readable size, whatever the window.
    public const int MaxQuestionLength = 200;
    public const int MaxOptionLength = 48;
    public const int MaxExplanationLength = 160;

    // The timeline runs from the first settlements to today; a year outside it is a typing slip.
    public const int FirstYear = -12000;
    public const int LastYear = 2025;

    // The region the map shows; a place outside it could not carry its pin.
    public const double MapWest = 25, MapSouth = 24, MapEast = 63, MapNorth = 45;
    public const int MaxPlaceNameLength = 32;

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Quiz", "Content", "questions.json");

    /// <summary>Appends all question rows, then all option rows, in index order.</summary>
    public static void Fill(string path, List<List<string>> question, List<List<string>> words) => Fill(Load(path), question, words);

    public static void Fill(IReadOnlyList<QuestionRow> rows, List<List<string>> question, List<List<string>> words)
    {
        foreach (var row in rows)
        {
            question.Add([row.Question]);
        }

        foreach (var row in rows)
        {
            words.Add([.. row.Options]);
        }
    }

    public static IReadOnlyList<QuestionRow> Load(string path) => Read(path).Rows;

    public static BankContent Read(string path)
    {
        var name = Path.GetFileName(path);
        string json;
        try
        {
            var bytes = File.ReadAllBytes(path);
            var bom = bytes.AsSpan().StartsWith(StrictUtf8.Preamble) ? StrictUtf8.Preamble.Length : 0;
            json = StrictUtf8.GetString(bytes, bom, bytes.Length - bom);
        }
        catch (System.Text.DecoderFallbackException e)
        {
            throw new QuestionBankException($"{name}: not valid UTF-8 text (bad bytes at offset {e.Index}).", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new QuestionBankException($"{name}: cannot be read ({e.Message}).", e);
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new QuestionBankException($"{name}, line {(e.LineNumber ?? 0) + 1}: not valid JSON ({e.Message.Split(" Path:")[0]})", e);
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("rows", out var rowsElement) || rowsElement.ValueKind != JsonValueKind.Array)
            {
                throw new QuestionBankException($"{name}: expected an object with a \"rows\" list.");
            }

            var eras = ReadEras(name, doc.RootElement);
            var rows = new List<QuestionRow>();
            var i = 0;
            foreach (var element in rowsElement.EnumerateArray())
            {
                rows.Add(ReadRow(name, i, element, eras));
                i++;
            }

            if (rows.Count != RowCount)
            {
                throw new QuestionBankException($"{name}: holds {rows.Count} rows; the quiz needs exactly {RowCount}.");
            }

            return new BankContent(rows, eras);
        }
    }

    private static List<Era> ReadEras(string name, JsonElement root)
    {
        if (!root.TryGetProperty("eras", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            throw new QuestionBankException($"{name}: expected an \"eras\" list of the bank's periods in time order.");
        }

        var eras = new List<Era>();
        foreach (var e in list.EnumerateArray())
        {
            var where = $"{name}, era {eras.Count}";
            if (e.ValueKind != JsonValueKind.Object
                || !e.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(id.GetString())
                || !e.TryGetProperty("name", out var title) || title.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(title.GetString()))
            {
                throw new QuestionBankException($"{where}: an era is an object with an \"id\", a \"name\", \"from\" and \"to\".");
            }

            var from = YearField(e, "from") ?? throw new QuestionBankException($"{where} (\"{id.GetString()}\"): \"from\" must be a whole year.");
            var to = YearField(e, "to") ?? throw new QuestionBankException($"{where} (\"{id.GetString()}\"): \"to\" must be a whole year.");
            if (from > to || from < FirstYear || to > LastYear)
            {
                throw new QuestionBankException($"{where} (\"{id.GetString()}\"): runs from {from} to {to}; an era runs forwards within {FirstYear} to {LastYear}.");
            }

            // The timeline lays the eras end to end, so a gap or an overlap would leave years with no band or two.
            if (eras.Count > 0 && from != eras[^1].To + 1)
            {
                throw new QuestionBankException($"{where} (\"{id.GetString()}\"): starts in {from}, but the era before it ends in {eras[^1].To}; eras follow one another without gap or overlap.");
            }

            if (eras.Exists(x => x.Id == id.GetString()))
            {
                throw new QuestionBankException($"{where}: the id \"{id.GetString()}\" is used twice.");
            }

            eras.Add(new Era(id.GetString()!, title.GetString()!, from, to));
        }

        return eras;
    }

    private static int? YearField(JsonElement element, string key) =>
        element.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : null;

    private static (string Era, int Year, int? YearTo) ReadTime(string where, JsonElement element, List<Era> eras)
    {
        if (!element.TryGetProperty("era", out var eraElement) || eraElement.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(eraElement.GetString()))
        {
            throw new QuestionBankException($"{where}: has no \"era\"; every row belongs to one of the eras.");
        }

        var era = eras.Find(e => e.Id == eraElement.GetString())
            ?? throw new QuestionBankException($"{where}: its era \"{eraElement.GetString()}\" is not one of the eras listed ({string.Join(", ", eras.Select(e => e.Id))}).");

        var year = YearField(element, "year")
            ?? throw new QuestionBankException($"{where}: has no \"year\"; give the year it is about as a whole number, negative before the common era.");
        CheckYear(where, "year", year);
        if (year < era.From || year > era.To)
        {
            throw new QuestionBankException($"{where}: its year {year} lies outside its era \"{era.Id}\" ({era.From} to {era.To}).");
        }

        int? yearTo = null;
        if (element.TryGetProperty("yearTo", out _))
        {
            // A span may run on past its era's end (a kingdom outlives the rise of the next); it starts inside it.
            yearTo = YearField(element, "yearTo") ?? throw new QuestionBankException($"{where}: \"yearTo\" must be a whole year.");
            CheckYear(where, "yearTo", yearTo.Value);
            if (yearTo < year)
            {
                throw new QuestionBankException($"{where}: its \"yearTo\" {yearTo} is before its \"year\" {year}.");
            }
        }

        return (era.Id, year, yearTo);
    }

    private static void CheckYear(string where, string key, int year)
    {
        if (year == 0)
        {
            throw new QuestionBankException($"{where}: its \"{key}\" is 0, a year that never was; 1 BC is -1 and AD 1 is 1.");
        }

        if (year < FirstYear || year > LastYear)
        {
            throw new QuestionBankException($"{where}: its \"{key}\" {year} is outside {FirstYear} to {LastYear}.");
        }
    }

    private static Place? ReadPlace(string where, JsonElement element)
    {
        if (!element.TryGetProperty("place", out var p))
        {
            return null;
        }

        if (p.ValueKind != JsonValueKind.Object || !p.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.GetString()))
        {
            throw new QuestionBankException($"{where}: a \"place\" is an object with a \"name\", \"lat\" and \"lon\".");
        }

        if (n.GetString()!.Length > MaxPlaceNameLength)
        {
            throw new QuestionBankException($"{where}: the place name is {n.GetString()!.Length} characters long; at most {MaxPlaceNameLength} fit beside a pin.");
        }

        if (!p.TryGetProperty("lat", out var latElement) || latElement.ValueKind != JsonValueKind.Number
            || !p.TryGetProperty("lon", out var lonElement) || lonElement.ValueKind != JsonValueKind.Number)
        {
            throw new QuestionBankException($"{where}: the place \"{n.GetString()}\" needs a numeric \"lat\" and \"lon\" in decimal degrees.");
        }

        var lat = latElement.GetDouble();
        var lon = lonElement.GetDouble();
        if (!double.IsFinite(lat) || !double.IsFinite(lon) || lat < -90 || lat > 90 || lon < -180 || lon > 180)
        {
            throw new QuestionBankException($"{where}: the place \"{n.GetString()}\" has lat {lat} and lon {lon}; latitude runs -90 to 90 and longitude -180 to 180.");
        }

        if (lon < MapWest || lon > MapEast || lat < MapSouth || lat > MapNorth)
        {
            throw new QuestionBankException($"{where}: the place \"{n.GetString()}\" (lat {lat}, lon {lon}) lies outside the map, {MapWest} to {MapEast} east and {MapSouth} to {MapNorth} north.");
        }

        return new Place(n.GetString()!, lat, lon);
    }

    private static QuestionRow ReadRow(string name, int i, JsonElement element, List<Era> eras)
    {
        var where = $"{name}, row {i}";
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new QuestionBankException($"{where}: a row is an object with \"index\", \"question\", \"options\" and \"explanation\".");
        }

        if (!element.TryGetProperty("index", out var index) || index.ValueKind != JsonValueKind.Number || !index.TryGetInt32(out var n) || n != i)
        {
            throw new QuestionBankException($"{where}: its \"index\" must be {i}; rows may not be moved, since saved progress refers to them by position.");
        }

        if (!element.TryGetProperty("question", out var q) || q.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(q.GetString()))
        {
            throw new QuestionBankException($"{where}: the question text is missing or empty.");
        }

        if (q.GetString()!.Length > MaxQuestionLength)
        {
            throw new QuestionBankException($"{where}: the question is {q.GetString()!.Length} characters long; at most {MaxQuestionLength} fit the screen.");
        }

        if (!element.TryGetProperty("options", out var opts) || opts.ValueKind != JsonValueKind.Array)
        {
            throw new QuestionBankException($"{where}: \"options\" must be a list of {OptionCount} texts.");
        }

        var options = new List<string>();
        foreach (var o in opts.EnumerateArray())
        {
            if (o.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(o.GetString()))
            {
                throw new QuestionBankException($"{where}: option {options.Count} is empty or not a text.");
            }

            if (o.GetString()!.Length > MaxOptionLength)
            {
                throw new QuestionBankException($"{where}: option {options.Count} is {o.GetString()!.Length} characters long; at most {MaxOptionLength} fit an answer tile.");
            }

            options.Add(o.GetString()!);
        }

        if (options.Count != OptionCount)
        {
            throw new QuestionBankException($"{where}: has {options.Count} options; every row needs exactly {OptionCount}.");
        }

        for (var a = 0; a < options.Count; a++)
        {
            for (var b = a + 1; b < options.Count; b++)
            {
                if (options[a] == options[b])
                {
                    throw new QuestionBankException($"{where}: options {a} and {b} are the same text \"{options[a]}\"; a tap could not tell them apart.");
                }
            }
        }

        if (!element.TryGetProperty("explanation", out var ex) || ex.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(ex.GetString()))
        {
            throw new QuestionBankException($"{where}: the \"explanation\" of the right answer is missing or empty.");
        }

        var explanation = ex.GetString()!;
        if (explanation.Length > MaxExplanationLength || explanation.Contains('\n', StringComparison.Ordinal))
        {
            throw new QuestionBankException($"{where}: the explanation must be one line of at most {MaxExplanationLength} characters; it has {explanation.Length}.");
        }

        var (era, year, yearTo) = ReadTime(where, element, eras);
        return new QuestionRow(q.GetString()!, options, explanation, era, year, yearTo, ReadPlace(where, element));
    }
}
