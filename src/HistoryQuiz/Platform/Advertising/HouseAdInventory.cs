using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Advertising;

/// <summary>The house adverts a release can show: those whose page address may be opened.</summary>
public static class HouseAdInventory
{
    public static IReadOnlyList<HouseAdvert> From(GameSettings settings, ILog log, string where)
    {
        var adverts = new List<HouseAdvert>();
        Add(adverts, log, where, nameof(GameSettings.BookAddress), settings.BookAddress,
            "The History Quiz companion book", "The full story behind every question, in one book.");
        Add(adverts, log, where, nameof(GameSettings.WebsiteAddress), settings.WebsiteAddress,
            "The History Quiz website", "More history and further reading, online.");
        return adverts;
    }

    private static void Add(List<HouseAdvert> adverts, ILog log, string where, string setting, string address, string headline, string detail)
    {
        if (WebAddress.IsSafe(address, out var reason))
        {
            adverts.Add(new HouseAdvert(headline, detail, address));
        }
        else
        {
            log.Line($"Adverts on \"{where}\": GameSettings.{setting} \"{Printable(address)}\" is not usable ({reason}); that advert is left out.");
        }
    }

    private static string Printable(string? text) =>
        text is null ? "" : new string(text.Take(200).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
