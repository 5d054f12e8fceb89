using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz;

/// <summary>
/// The game's options. Help and version print and stop; a bad value stops with one line on stderr
/// naming the option and the value, and exit code 2.
/// </summary>
public static class GameCommandLine
{
    public const int UsageError = 2;

    public static string Version =>
        typeof(GameCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(GameCommandLine).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>Null with <paramref name="options"/> set when the game should start; otherwise the exit code.</summary>
    public static int? Parse(IReadOnlyList<string> args, SceneLibrary scenes, TextWriter output, TextWriter error, out LaunchOptions options)
    {
        options = new LaunchOptions();
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for saved progress (default: $XDG_DATA_HOME/history-quiz or ~/.local/share/history-quiz).", HelpName = "DIR" };
        dataDir.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(value))
            {
                r.AddError("--data-dir: the folder name is empty.");
            }
            else if (RawArguments.CameInBytesNotUtf8(value))
            {
                // The runtime read the bytes as U+FFFD; that name would make another folder than the one meant.
                r.AddError($"--data-dir: the folder name \"{LogText.Shorten(value, 200)}\" is not UTF-8 text; name a folder whose name is.");
            }
        });

        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start full screen (F11 toggles)." };
        var seed = new Option<int?>("--seed")
        {
            Description = "Make every random pick reproducible (a 32-bit whole number).",
            HelpName = "N",
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                {
                    return n;
                }

                r.AddError($"--seed: \"{text}\" is not a whole number from {int.MinValue} to {int.MaxValue}.");
                return null;
            },
        };
        // The screens are listed only when help is shown: listing the folder costs every other start.
        var helpAsked = args.Any(a => a is "--help" or "-h" or "-?");
        var sceneHelp = $"Start on this screen instead of \"{GameComposition.FirstScene}\"";
        var scene = new Option<string>("--scene")
        {
            Description = helpAsked ? $"{sceneHelp}: one of {string.Join(", ", scenes.Names().Select(Explained))}." : sceneHelp + ".",
            HelpName = "NAME",
        };
        scene.Validators.Add(r =>
        {
            var name = r.GetValueOrDefault<string>() ?? "";
            if (!scenes.Exists(name))
            {
                var known = string.Join(", ", scenes.Names());
                r.AddError($"--scene: there is no screen named \"{name}\" (known: {(known.Length > 0 ? known : "none")}).");
            }
        });
        var gamesServer = new Option<Uri?>("--games-server")
        {
            Description = "Use the online games server at URL (https, or http on this machine) instead of the local service.",
            HelpName = "URL",
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (Platform.Games.Online.GamesServerAddress.Parse(text, out var reason) is { } uri)
                {
                    return uri;
                }

                r.AddError($"--games-server: \"{text}\" is refused because {reason}.");
                return null;
            },
        };
        var offline = new Option<bool>("--offline") { Description = "Play without the games service and without adverts." };
        var version = new Option<bool>("--version") { Description = "Show the version and stop." };

        var root = new RootCommand("History Quiz: a multiple-choice history quiz.") { dataDir, fullscreen, seed, scene, offline, gamesServer };

        // The stock version option prints the bare number; ours names the game.
        foreach (var stock in root.Options.OfType<VersionOption>().ToList())
        {
            root.Options.Remove(stock);
        }

        root.Options.Add(version);

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"history-quiz: {Describe(result)}");
            return UsageError;
        }

        if (result.GetValue(version))
        {
            output.WriteLine($"History Quiz {Version}");
            return 0;
        }

        if (result.Action is not null && result.CommandResult.Command == root && root.Action is null)
        {
            // --help: System.CommandLine prints the option list.
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        }

        options = new LaunchOptions
        {
            DataDir = result.GetValue(dataDir),
            Fullscreen = result.GetValue(fullscreen),
            Seed = result.GetValue(seed),
            Scene = result.GetValue(scene) ?? GameComposition.FirstScene,
            Offline = result.GetValue(offline),
            GamesServer = result.GetValue(gamesServer),
        };
        return null;
    }

    /// <summary>A screen's file name, with what the player calls it where the two differ.</summary>
    private static string Explained(string scene) => scene switch
    {
        "Start" => "Start (the menu)",
        "levelMenu" => "levelMenu (the quiz)",
        _ => scene,
    };

    private static string Describe(ParseResult result)
    {
        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            return token.StartsWith('-')
                ? $"{token}: there is no such option (see --help)."
                : $"unexpected argument \"{token}\" (see --help).";
        }

        var first = result.Errors[0];
        return first.SymbolResult switch
        {
            OptionResult { Tokens.Count: 0 } missing => $"{missing.Option.Name}: a value is missing.",
            OptionResult { Tokens.Count: > 1 } repeated => $"{repeated.Option.Name}: given {repeated.Tokens.Count} times; give it once.",
            _ => first.Message,
        };
    }
}
