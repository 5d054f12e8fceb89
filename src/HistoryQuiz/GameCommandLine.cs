using System.Globalization;
using System.Reflection;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz;

/// <summary>
/// The game's options. Help and version print and stop; a bad value stops with one line on stderr
/// naming the option and the value, and exit code 2.
/// </summary>
/// <remarks>
/// Written out by hand: for seven options, a general command-line library made the native program
/// 550 KB larger, 240 KiB of it type records unpacked into memory at every start. The syntax is the
/// usual one: <c>--name value</c>, <c>--name=value</c> or <c>--name:value</c>; a switch takes a
/// following true/false; <c>--</c> ends the options.
/// </remarks>
public static class GameCommandLine
{
    public const int UsageError = 2;

    public static string Version =>
        typeof(GameCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(GameCommandLine).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    // Plain values rather than nullable ones or tuples: each generic shape over a value type is
    // more type records in the native program.
    private enum Name
    {
        None = -1,

        // In the order help lists them, which is also the order their errors are told in.
        DataDir,
        Fullscreen,
        Seed,
        Scene,
        Offline,
        GamesServer,
        Version,
        Help,
    }

    private const int Count = (int)Name.Help;

    private static Name Known(string token) => token switch
    {
        "--data-dir" => Name.DataDir,
        "--fullscreen" => Name.Fullscreen,
        "--seed" => Name.Seed,
        "--scene" => Name.Scene,
        "--offline" => Name.Offline,
        "--games-server" => Name.GamesServer,
        "--version" => Name.Version,
        "--help" or "-h" or "-?" or "/h" or "/?" => Name.Help,
        _ => Name.None,
    };

    private static bool IsSwitch(Name name) => name is Name.Fullscreen or Name.Offline or Name.Version;

    /// <summary>Null with <paramref name="options"/> set when the game should start; otherwise the exit code.</summary>
    public static int? Parse(IReadOnlyList<string> args, SceneLibrary scenes, TextWriter output, TextWriter error, out LaunchOptions options)
    {
        options = new LaunchOptions();
        var given = new bool[Count];
        var values = new List<string>?[Count];
        string? unexpected = null;
        var help = false;
        var waiting = Name.None;
        var optionsEnded = false;

        void Value(string value)
        {
            if (waiting != Name.None && (!IsSwitch(waiting) || bool.TryParse(value, out _)))
            {
                (values[(int)waiting] ??= []).Add(value);
            }
            else
            {
                unexpected ??= value;
            }

            waiting = Name.None;
        }

        foreach (var token in args)
        {
            if (optionsEnded)
            {
                unexpected ??= token;
                continue;
            }

            // An option waiting for its value takes the next word, even one that looks like an option.
            if (waiting != Name.None && !IsSwitch(waiting))
            {
                if (token == "--")
                {
                    waiting = Name.None;
                    optionsEnded = true;
                }
                else
                {
                    Value(token);
                }

                continue;
            }

            if (token == "--")
            {
                waiting = Name.None;
                optionsEnded = true;
                continue;
            }

            var option = Known(token);
            string? inline = null;
            if (option == Name.None && token.StartsWith('-'))
            {
                var cut = token.IndexOfAny([':', '=']);
                if (cut > 0 && Known(token[..cut]) is var prefix && prefix != Name.None)
                {
                    option = prefix;
                    inline = token[(cut + 1)..];
                }
                else if (token.Length > 2 && token[1] is 'h' or '?')
                {
                    // -h and -? run together with other letters, as in "-h?".
                    option = Name.Help;
                }
            }

            if (option == Name.None)
            {
                if (waiting != Name.None)
                {
                    Value(token);
                }
                else
                {
                    unexpected ??= token;
                }

                continue;
            }

            waiting = Name.None;
            if (option == Name.Help)
            {
                help = true;
                continue;
            }

            given[(int)option] = true;
            waiting = option;
            if (!string.IsNullOrEmpty(inline))
            {
                Value(inline);
            }
        }

        // Asking for help is never a mistake: whatever else the line holds, help (or the version) is shown.
        if (!help && Mistake(unexpected, given, values, scenes) is { } mistake)
        {
            error.WriteLine($"history-quiz: {mistake}");
            return UsageError;
        }

        if (Switch(Name.Version, given, values))
        {
            output.WriteLine($"History Quiz {Version}");
            return 0;
        }

        if (help)
        {
            WriteHelp(output, scenes);
            return 0;
        }

        options = new LaunchOptions
        {
            DataDir = Single(Name.DataDir, values),
            Fullscreen = Switch(Name.Fullscreen, given, values),
            Seed = Single(Name.Seed, values) is { } seed ? int.Parse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) : null,
            Scene = Single(Name.Scene, values) ?? GameComposition.FirstScene,
            Offline = Switch(Name.Offline, given, values),
            GamesServer = Single(Name.GamesServer, values) is { } server ? Platform.Games.Online.GamesServerAddress.Parse(server, out _) : null,
        };
        return null;
    }

    private static string? Single(Name name, List<string>?[] values) => values[(int)name] is [var value] ? value : null;

    private static bool Switch(Name name, bool[] given, List<string>?[] values) =>
        given[(int)name] && (values[(int)name] is not [var value] || bool.Parse(value));

    /// <summary>The first thing wrong with the line, in the order help lists the options; null when nothing is.</summary>
    private static string? Mistake(string? unexpected, bool[] given, List<string>?[] values, SceneLibrary scenes)
    {
        if (unexpected is not null)
        {
            return unexpected.StartsWith('-')
                ? $"{unexpected}: there is no such option (see --help)."
                : $"unexpected argument \"{unexpected}\" (see --help).";
        }

        for (var i = 0; i < Count; i++)
        {
            if (!given[i])
            {
                continue;
            }

            var name = (Name)i;
            var option = Spelling(name);
            var tokens = values[i];
            if (tokens is { Count: > 1 })
            {
                return $"{option}: given {tokens.Count} times; give it once.";
            }

            if (IsSwitch(name))
            {
                continue;
            }

            if (tokens is not [var value])
            {
                return $"{option}: a value is missing.";
            }

            if (Refused(name, value, scenes) is { } reason)
            {
                return reason;
            }
        }

        return null;
    }

    private static string? Refused(Name name, string value, SceneLibrary scenes)
    {
        switch (name)
        {
            case Name.DataDir when string.IsNullOrWhiteSpace(value):
                return "--data-dir: the folder name is empty.";
            case Name.DataDir when RawArguments.CameInBytesNotUtf8(value):
                // The runtime read the bytes as U+FFFD; that name would make another folder than the one meant.
                return $"--data-dir: the folder name \"{LogText.Shorten(value, 200)}\" is not UTF-8 text; name a folder whose name is.";
            case Name.Seed when !int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _):
                return $"--seed: \"{value}\" is not a whole number from {int.MinValue} to {int.MaxValue}.";
            case Name.Scene when !scenes.Exists(value):
                var known = string.Join(", ", scenes.Names());
                return $"--scene: there is no screen named \"{value}\" (known: {(known.Length > 0 ? known : "none")}).";
            case Name.GamesServer when Platform.Games.Online.GamesServerAddress.Parse(value, out var reason) is null:
                return $"--games-server: \"{value}\" is refused because {reason}.";
            default:
                return null;
        }
    }

    private static string Spelling(Name name) => name switch
    {
        Name.DataDir => "--data-dir",
        Name.Fullscreen => "--fullscreen",
        Name.Seed => "--seed",
        Name.Scene => "--scene",
        Name.Offline => "--offline",
        Name.GamesServer => "--games-server",
        _ => "--version",
    };

    private static void WriteHelp(TextWriter output, SceneLibrary scenes)
    {
        // The screens are listed only here: listing the folder costs every other start.
        var screens = string.Join(", ", scenes.Names().Select(Explained));
        string[] rows =
        [
            "--data-dir <DIR>", "Folder for saved progress (default: $XDG_DATA_HOME/history-quiz or ~/.local/share/history-quiz).",
            "--fullscreen", "Start full screen (F11 toggles).",
            "--seed <N>", "Make every random pick reproducible (a 32-bit whole number).",
            "--scene <NAME>", $"Start on this screen instead of \"{GameComposition.FirstScene}\": one of {screens}.",
            "--offline", "Play without the games service and without adverts.",
            "--games-server <URL>", "Use the online games server at URL (https, or http on this machine) instead of the local service.",
            "--version", "Show the version and stop.",
            "-?, -h, --help", "Show help and usage information",
        ];
        var width = 0;
        for (var i = 0; i < rows.Length; i += 2)
        {
            width = Math.Max(width, rows[i].Length + 2);
        }

        var text = new System.Text.StringBuilder();
        text.Append("Description:\n  History Quiz: a multiple-choice history quiz.\n\nUsage:\n  history-quiz [options]\n\nOptions:\n");
        for (var i = 0; i < rows.Length; i += 2)
        {
            text.Append("  ").Append(rows[i].PadRight(width)).Append(rows[i + 1]).Append('\n');
        }

        text.Append('\n');
        output.Write(text.ToString().ReplaceLineEndings(output.NewLine));
    }

    /// <summary>A screen's file name, with what the player calls it where the two differ.</summary>
    private static string Explained(string scene) => scene switch
    {
        "Start" => "Start (the menu)",
        "levelMenu" => "levelMenu (the quiz)",
        _ => scene,
    };
}
