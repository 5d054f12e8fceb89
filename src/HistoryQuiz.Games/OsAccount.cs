namespace HistoryQuiz.Platform.Games;

/// <summary>Reads who is logged in: the account name, and the full name from /etc/passwd when it has one.</summary>
internal static class OsAccount
{
    private const string PasswdFile = "/etc/passwd";

    public static LocalAccount Current()
    {
        var user = Environment.UserName;
        IEnumerable<string> lines;
        try
        {
            lines = File.Exists(PasswdFile) ? File.ReadAllLines(PasswdFile) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lines = [];
        }

        return new LocalAccount(user, DisplayName(user, lines));
    }

    /// <summary>
    /// The first comma-separated part of the account's GECOS field, with the old finger
    /// convention that '&amp;' stands for the capitalised account name; else the account name.
    /// </summary>
    internal static string DisplayName(string user, IEnumerable<string> passwdLines)
    {
        foreach (var line in passwdLines)
        {
            var fields = line.Split(':');
            if (fields.Length < 5 || fields[0] != user)
            {
                continue;
            }

            var fullName = fields[4].Split(',')[0].Trim();
            if (fullName.Length == 0)
            {
                break;
            }

            var capitalised = user.Length == 0 ? user : char.ToUpperInvariant(user[0]) + user[1..];
            return fullName.Replace("&", capitalised, StringComparison.Ordinal);
        }

        return user;
    }
}
