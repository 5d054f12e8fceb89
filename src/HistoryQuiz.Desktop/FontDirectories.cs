namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// The font folders fontconfig's own configuration names (its &lt;dir&gt; entries, through its
/// &lt;include&gt;s), read straight from the files: looking there for DejaVu costs a few file checks,
/// where asking fc-match costs a process start.
/// </summary>
public static class FontDirectories
{
    private const int DeepestInclude = 8;

    /// <summary>The folders in configuration order; none when the configuration cannot be read.</summary>
    public static IReadOnlyList<string> Read(string? configFile = null, string? home = null, string? dataHome = null)
    {
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        dataHome ??= Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } d ? d : Path.Combine(home, ".local", "share");
        configFile ??= Environment.GetEnvironmentVariable("FONTCONFIG_FILE") is { Length: > 0 } f
            ? (Path.IsPathRooted(f) ? f : Path.Combine("/etc/fonts", f))
            : "/etc/fonts/fonts.conf";

        var found = new List<string>();
        Read(configFile, home, dataHome, found, 0);
        return found.Distinct(StringComparer.Ordinal).ToList();
    }

    /// <summary>The first file of that name in the folders, searched as fontconfig does, into subfolders.</summary>
    public static string? FindFile(IEnumerable<string> directories, string fileName)
    {
        var deep = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6, MatchCasing = MatchCasing.CaseSensitive };
        foreach (var dir in directories.Where(Directory.Exists))
        {
            // Debian's place first, then the whole tree.
            var usual = Path.Combine(dir, "truetype", "dejavu", fileName);
            if (File.Exists(usual))
            {
                return usual;
            }

            try
            {
                if (Directory.EnumerateFiles(dir, fileName, deep).FirstOrDefault() is { } anywhere)
                {
                    return anywhere;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder holds nothing we can use.
            }
        }

        return null;
    }

    private static void Read(string path, string home, string dataHome, List<string> found, int depth)
    {
        if (depth > DeepestInclude)
        {
            return;
        }

        if (Directory.Exists(path))
        {
            foreach (var file in Directory.EnumerateFiles(path, "*.conf").Order(StringComparer.Ordinal))
            {
                Read(file, home, dataHome, found, depth + 1);
            }

            return;
        }

        if (!File.Exists(path))
        {
            return;
        }

        // A file cut short adds nothing, not even what came before the cut.
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        var entries = new List<(string Element, string Path)>();
        foreach (var (element, prefix, value) in Elements(text) ?? [])
        {
            if (Resolve(value, prefix, path, home, dataHome) is { } resolved)
            {
                entries.Add((element, resolved));
            }
        }

        foreach (var (element, resolved) in entries)
        {
            if (element == "dir")
            {
                found.Add(resolved);
            }
            else
            {
                Read(resolved, home, dataHome, found, depth + 1);
            }
        }
    }

    /// <summary>
    /// The &lt;dir&gt; and &lt;include&gt; elements, comments skipped; null when the file is not a whole
    /// fontconfig document. A small scan rather than an XML parser, which costs more to load than
    /// all of this saves.
    /// </summary>
    private static List<(string Element, string? Prefix, string Value)>? Elements(string text)
    {
        var open = text.IndexOf("<fontconfig", StringComparison.Ordinal);
        var close = text.LastIndexOf("</fontconfig>", StringComparison.Ordinal);
        if (open < 0 || close < open)
        {
            return null;
        }

        // Most of conf.d sets rendering options only: a quick look spares them the scan.
        if (!text.Contains("<dir", StringComparison.Ordinal) && !text.Contains("<include", StringComparison.Ordinal))
        {
            return [];
        }

        var found = new List<(string, string?, string)>();
        var at = open;
        while (at < close)
        {
            var tag = text.IndexOf('<', at);
            if (tag < 0 || tag >= close)
            {
                break;
            }

            if (string.CompareOrdinal(text, tag, "<!--", 0, 4) == 0)
            {
                var end = text.IndexOf("-->", tag + 4, StringComparison.Ordinal);
                if (end < 0)
                {
                    return null;
                }

                at = end + 3;
                continue;
            }

            var nameEnd = tag + 1;
            while (nameEnd < text.Length && char.IsAsciiLetterOrDigit(text[nameEnd]))
            {
                nameEnd++;
            }

            var name = text[(tag + 1)..nameEnd];
            var tagEnd = text.IndexOf('>', nameEnd);
            if (tagEnd < 0)
            {
                return null;
            }

            at = tagEnd + 1;
            if (name is not ("dir" or "include") || text[tagEnd - 1] == '/')
            {
                continue;
            }

            var closing = text.IndexOf($"</{name}>", at, StringComparison.Ordinal);
            if (closing < 0)
            {
                return null;
            }

            found.Add((name, Attribute(text[nameEnd..tagEnd], "prefix"), Unescape(text[at..closing].Trim())));
            at = closing;
        }

        return found;
    }

    private static string? Attribute(string attributes, string name)
    {
        var at = attributes.IndexOf(name + "=", StringComparison.Ordinal);
        if (at < 0 || at + name.Length + 1 >= attributes.Length)
        {
            return null;
        }

        var quote = attributes[at + name.Length + 1];
        var start = at + name.Length + 2;
        var end = quote is '"' or '\'' ? attributes.IndexOf(quote, start) : -1;
        return end < 0 ? null : attributes[start..end];
    }

    private static string Unescape(string value) => value
        .Replace("&lt;", "<", StringComparison.Ordinal)
        .Replace("&gt;", ">", StringComparison.Ordinal)
        .Replace("&quot;", "\"", StringComparison.Ordinal)
        .Replace("&apos;", "'", StringComparison.Ordinal)
        .Replace("&amp;", "&", StringComparison.Ordinal);

    private static string? Resolve(string text, string? prefix, string configFile, string home, string dataHome)
    {
        if (text.Length == 0)
        {
            return null;
        }

        if (prefix == "xdg")
        {
            return Path.Combine(dataHome, text);
        }

        if (text == "~" || text.StartsWith("~/", StringComparison.Ordinal))
        {
            return Path.Combine(home, text.Length > 2 ? text[2..] : "");
        }

        return Path.IsPathRooted(text) ? text : Path.Combine(Path.GetDirectoryName(configFile) ?? "/etc/fonts", text);
    }
}
