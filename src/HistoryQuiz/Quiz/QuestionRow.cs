namespace HistoryQuiz.Quiz;

/// <summary>
/// One row of the bank: option 0 is the right answer; the explanation says why. The era, the year
/// (negative before the common era, never 0) and, for a span, the last year place the row in time;
/// the place, when the row is about one, puts it on the map.
/// </summary>
public sealed record QuestionRow(string Question, IReadOnlyList<string> Options, string Explanation = "", string Era = "", int Year = 0, int? YearTo = null, Place? Place = null);

/// <summary>A named period of the bank, from its first year to its last, both included.</summary>
public sealed record Era(string Id, string Name, int From, int To);

/// <summary>Where a row happens: a name as the map labels it, and decimal degrees (north and east positive).</summary>
public sealed record Place(string Name, double Lat, double Lon);

/// <summary>Everything the bank file holds: the rows in index order and the eras in time order.</summary>
public sealed record BankContent(IReadOnlyList<QuestionRow> Rows, IReadOnlyList<Era> Eras);
