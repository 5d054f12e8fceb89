using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// Finds TrueType fonts: DejaVu Sans in the folders fontconfig's configuration names, else through
/// fontconfig's tools (fc-match / fc-list run as plain processes, never through a shell); keeps only
/// files that really hold every glyph the game needs.
/// </summary>
public static class FontLocator
{
    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// DejaVu Sans first, then any font fontconfig knows that covers the set; null when none does.
    /// <paramref name="fontDirectories"/> null reads fontconfig's configuration for them.
    /// </summary>
    public static FontChoice? Find(IReadOnlyCollection<int> required, Func<string, IReadOnlyList<string>, string?>? run = null, IReadOnlyList<string>? fontDirectories = null)
    {
        run ??= RunTool;
        fontDirectories ??= FontDirectories.Read();

        // Without a process: the usual case, DejaVu where the configuration says fonts are.
        if (Known(fontDirectories, "DejaVuSans.ttf", required) is { } dejaVu)
        {
            return new FontChoice(dejaVu, Known(fontDirectories, "DejaVuSans-Bold.ttf", required) ?? Pick(required, run, "DejaVu Sans:bold", bold: true));
        }

        var regular = Pick(required, run, "DejaVu Sans", bold: false);
        if (regular is null)
        {
            return null;
        }

        var bold = Pick(required, run, "DejaVu Sans:bold", bold: true);
        return new FontChoice(regular, bold);
    }

    private static FontFace? Known(IReadOnlyList<string> directories, string fileName, IReadOnlyCollection<int> required) =>
        FontDirectories.FindFile(directories, fileName) is { } path ? Usable(path, required) : null;

    /// <summary>The codepoints of <paramref name="required"/> missing from the face.</summary>
    public static IReadOnlyList<int> Missing(FontFace face, IEnumerable<int> required) => required.Where(c => !face.Has(c)).ToList();

    /// <summary>fontconfig's charset syntax: hex codepoints and ranges separated by spaces.</summary>
    public static string CharsetPattern(IEnumerable<int> codepoints)
    {
        var sorted = codepoints.Distinct().Order().ToList();
        var parts = new List<string>();
        for (var i = 0; i < sorted.Count;)
        {
            var j = i;
            while (j + 1 < sorted.Count && sorted[j + 1] == sorted[j] + 1)
            {
                j++;
            }

            parts.Add(i == j ? Hex(sorted[i]) : $"{Hex(sorted[i])}-{Hex(sorted[j])}");
            i = j + 1;
        }

        return string.Join(' ', parts);
    }

    private static FontFace? Pick(IReadOnlyCollection<int> required, Func<string, IReadOnlyList<string>, string?> run, string preferred, bool bold)
    {
        if (run("fc-match", ["-f", "%{file}", preferred]) is { Length: > 0 } matched && Usable(matched.Trim(), required) is { } face)
        {
            return face;
        }

        // Anything else fontconfig knows that covers the whole set, in the asked-for weight.
        var style = bold ? ":weight=bold" : ":weight=regular:slant=roman";
        var listed = run("fc-list", ["--format", "%{file}\n", $":charset={CharsetPattern(required)}{style}"]) ?? "";
        return listed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Order(StringComparer.Ordinal)
            .Select(path => Usable(path, required))
            .FirstOrDefault(f => f is not null);
    }

    private static FontFace? Usable(string path, IReadOnlyCollection<int> required)
    {
        // The rasteriser reads TrueType and OpenType files; collections and bitmap fonts are skipped.
        if (!path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && !path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        try
        {
            var face = FontFace.Load(path);
            if (Missing(face, required).Count == 0)
            {
                return face;
            }

            face.Release();
            return null;
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>Runs a fontconfig tool with an argument list; null when it is missing, fails or hangs.</summary>
    private static string? RunTool(string tool, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
        };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        try
        {
            using var process = Process.Start(info);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(ToolTimeout))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private static string Hex(int c) => c.ToString("x", CultureInfo.InvariantCulture);
}
