using System.Globalization;

namespace HistoryQuiz.Platform.Games;

/// <summary>How the service's screens write dates and numbers.</summary>
internal static class GamesText
{
    /// <summary>A stored UTC time as the player's local calendar date, e.g. "22 Dec 2026".</summary>
    public static string Date(DateTime utc) =>
        DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture);

    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
