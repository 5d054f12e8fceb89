using System.Diagnostics;

namespace HistoryQuiz.Platform.Engine;

/// <summary>Hands a checked web address to xdg-open as a single argument, never through a shell.</summary>
public sealed class XdgWebOpener(ILog log, Func<ProcessStartInfo, bool>? launch = null) : IWebOpener
{
    private readonly Func<ProcessStartInfo, bool> launch = launch ?? StartDetached;

    public bool Open(string address)
    {
        if (WebAddress.Checked(address, out var reason) is not { } handed)
        {
            log.Line($"Refused to open the web address \"{Printable(address)}\": {reason}.");
            return false;
        }

        var info = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
        };
        info.ArgumentList.Add(handed);
        try
        {
            return launch(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Line(LogText.OneLine($"Could not open {address}: xdg-open is not available ({e.Message})."));
            return false;
        }
    }

    private static bool StartDetached(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }

    private static string Printable(string? text) => LogText.Shorten(Visible(text), 200);

    // Reordering and invisible characters would make the log line itself mislead.
    private static string Visible(string? text) =>
        text is null ? "" : new string(text.Select(c => char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format ? '?' : c).ToArray());
}
