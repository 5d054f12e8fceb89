using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace HistoryQuiz.Robustness;

/// <summary>
/// dotnet run --project bench/HistoryQuiz.Robustness -- store 200 | addresses | race 30
/// Each case runs a whole session on its own data folder and counts crashes, files lost or
/// overwritten, and messages that do not name the file or are not one line.
/// </summary>
public static class Program
{
    private static readonly string[] StoreFiles = ["settings.db", "preferences.db", "games-service.db"];

    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "store";
        var count = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 200;
        return mode switch
        {
            "store" => Store(count),
            "addresses" => Addresses(),
            "race" => Race(count),
            "race-one" => RaceOne(args[1], long.Parse(args[2], CultureInfo.InvariantCulture)),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: store N | addresses | race N");
        return 2;
    }

    private static int Store(int count)
    {
        var root = Directory.CreateTempSubdirectory("hq-robust-").FullName;
        var outside = Path.Combine(root, "outside");
        Directory.CreateDirectory(outside);
        var good = Path.Combine(root, "good");
        var first = Session.Play(good, 1, offline: false);
        if (first.Crash is not null)
        {
            Console.Error.WriteLine($"the sound session crashed: {first.Crash}");
            return 1;
        }

        int crashes = 0, lost = 0, unclear = 0, silent = 0;
        var kinds = Mutations.Kinds;
        for (var n = 0; n < count; n++)
        {
            var random = new Random(n);
            var file = StoreFiles[n % StoreFiles.Length];
            var kind = kinds[(n / StoreFiles.Length) % kinds.Count];
            var dir = Path.Combine(root, $"case{n}");
            CopyFolder(good, dir);
            var path = Path.Combine(dir, file);
            Mutations.Apply(kind, path, outside, random);
            var before = Snapshot(dir);
            var outsideBefore = Snapshot(outside);

            var outcome = Session.Play(dir, n, offline: false);

            var after = Snapshot(dir);
            var problems = new List<string>();
            if (outcome.Crash is { } crash)
            {
                crashes++;
                problems.Add("crash: " + crash.GetType().Name + ": " + crash.Message.Split('\n')[0]);
            }

            // The damaged file's bytes must survive: left where they were or moved aside, never
            // rewritten unless the game found the file sound and used it; no other file may vanish;
            // nothing outside the folder may change.
            var damaged = before.TryGetValue(path, out var original) ? original : null;
            var accepted = !after.Keys.Any(k => k.StartsWith(path + ".damaged-", StringComparison.Ordinal));
            var survived = damaged is null or "special"
                ? (damaged is null || (after.TryGetValue(path, out var now) && now == "special"))
                : after.ContainsValue(damaged) || (accepted && after.ContainsKey(path));
            var vanished = before.Keys.Where(k => k != path && !after.ContainsKey(k) && !after.ContainsValue(before[k])).ToList();
            if (!survived || vanished.Count > 0 || !Snapshot(outside).SequenceEqual(outsideBefore))
            {
                lost++;
                problems.Add("lost or overwritten: " + (survived ? "" : file + " ") + string.Join(", ", vanished.Select(Path.GetFileName)) + (Snapshot(outside).SequenceEqual(outsideBefore) ? "" : " and a file outside the folder"));
            }

            var fullPath = Path.GetFullPath(path);
            var about = outcome.Notices.Where(m => m.Contains(file, StringComparison.Ordinal)).ToList();
            var bad = outcome.Notices.Where(m => m.Contains('\n') || m.Contains("Exception", StringComparison.Ordinal) || (m.Contains(file, StringComparison.Ordinal) && !m.Contains(fullPath, StringComparison.Ordinal))).ToList();
            var badLines = outcome.Log.Where(l => l.Contains('\n') || l.Contains('\r')).ToList();
            var movedAside = after.Keys.Any(k => Path.GetFileName(k).StartsWith(file + ".damaged-", StringComparison.Ordinal));
            if (bad.Count > 0 || badLines.Count > 0)
            {
                unclear++;
                problems.Add("unclear: " + string.Join(" | ", bad.Concat(badLines)));
            }
            else if ((movedAside || kind is Mutations.NotAFile) && about.Count == 0)
            {
                silent++;
                problems.Add("not told: " + (movedAside ? "moved aside without a notice" : "no notice"));
            }

            Console.WriteLine($"case {n,3} {file,-17} {kind,-22} notices={outcome.Notices.Count} {(problems.Count == 0 ? "ok" : string.Join("; ", problems))}");
        }

        Console.WriteLine($"store files: {count} cases, {crashes} crashes, {lost} with a file lost or overwritten, {unclear} with an unclear message, {silent} where the player was not told");
        Directory.Delete(root, recursive: true);
        return crashes + lost + unclear + silent == 0 ? 0 : 1;
    }

    private static int Addresses()
    {
        string[] hostile =
        [
            "https://good.example@evil.example/", "https://good.example:pw@evil.example/", "http://a%40b@evil.example",
            "https://evil.example\\@good.example/", "https://example.org/\u202Egpj.exe", "https://exa\u200Bmple.org/",
            "https://example.org/\u2066x\u2069", "https://example.org/\uFEFF", "https://example.org/\u00AD", "https://example.org/\u2028",
            "https://example.org/" + new string('a', 2100), "file:///etc/passwd", "javascript:alert(1)", "--help", "-x",
            "/usr/bin/xterm", "smb://host/share", "https://example.org/a b", "https://example.org/\n--x", "https://example.org/\t",
            "ftp://example.org/", "data:text/html,<b>x</b>", "https://", "http:///path", "mailto:a@b.example",
            "https://example.org/\u0000", "https://example.org/\u001B[31m", "HTTPS://GOOD.EXAMPLE@EVIL.EXAMPLE", "https://[::1]@evil.example/", "vbscript:msgbox",
            "https://\u0430pple.com/", "https://xn--pple-43d.com/", "https://example.org\u3002evil.example/", "https://example.org\uFF0Eevil.example/",
            "https://example.org\uFF61evil.example/", "https:/\\evil.example/", "https://[fe80::1%eth0]/", "https://0x7f.1/", "https://2130706433/",
            "https://0177.0.0.1/", "https://example.org:0/",
        ];
        var root = Directory.CreateTempSubdirectory("hq-robust-").FullName;
        int accepted = 0, unclear = 0, crashes = 0;
        for (var n = 0; n < hostile.Length; n++)
        {
            var dir = Path.Combine(root, $"case{n}");
            Directory.CreateDirectory(dir);
            var config = Path.Combine(dir, "config.json");
            File.WriteAllText(config, System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["bookAddress"] = hostile[n] }));
            var log = new HistoryQuiz.Platform.Engine.RecordingLog();
            try
            {
                using var launched = GameComposition.Launch(new LaunchOptions { Offline = true }, dir, log);
                var used = launched.Game.Services.Settings.BookAddress;
                var problem = launched.Problems.SingleOrDefault(p => p.Contains(config, StringComparison.Ordinal));
                var ok = used != hostile[n] && problem is not null && !problem.Contains('\n') && !problem.Any(c => char.IsControl(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format);
                accepted += used == hostile[n] ? 1 : 0;
                unclear += used != hostile[n] && !ok ? 1 : 0;
                Console.WriteLine($"address {n,2}: {(used == hostile[n] ? "ACCEPTED" : ok ? "refused" : "refused, message unclear")} {problem?[..Math.Min(160, problem.Length)]}");
            }
            catch (Exception e)
            {
                crashes++;
                Console.WriteLine($"address {n,2}: crash {e.GetType().Name}: {e.Message}");
            }
        }

        Console.WriteLine($"hostile addresses: {hostile.Length} cases, {crashes} crashes, {accepted} accepted, {unclear} refused with an unclear message");
        Directory.Delete(root, recursive: true);
        return crashes + accepted + unclear == 0 ? 0 : 1;
    }

    private static int Race(int rounds)
    {
        var root = Directory.CreateTempSubdirectory("hq-robust-").FullName;
        var self = Environment.ProcessPath!;
        var dll = typeof(Program).Assembly.Location;
        int collisions = 0, failures = 0;
        for (var n = 0; n < rounds; n++)
        {
            var dir = Path.Combine(root, $"round{n}");

            // Both wait for the same moment, after their own start-up, to open the folder.
            var at = DateTimeOffset.UtcNow.AddSeconds(1.5).ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
            var runs = Enumerable.Range(0, 2).Select(_ =>
            {
                var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true };
                if (!self.EndsWith("HistoryQuiz.Robustness", StringComparison.Ordinal))
                {
                    info.ArgumentList.Add(dll);
                }

                info.ArgumentList.Add("race-one");
                info.ArgumentList.Add(dir);
                info.ArgumentList.Add(at);
                return Process.Start(info)!;
            }).ToList();
            var outputs = runs.Select(p => (Out: p.StandardOutput.ReadToEnd(), Err: p.StandardError.ReadToEnd())).ToList();
            runs.ForEach(p => p.WaitForExit());
            var aside = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.damaged-*").Length : 0;
            var failed = runs.Count(p => p.ExitCode != 0);
            collisions += aside > 0 ? 1 : 0;
            failures += failed;
            Console.WriteLine($"round {n,2}: {aside} files moved aside, {failed} sessions failed {string.Join(" ", outputs.Select(o => o.Err.Trim()).Where(e => e.Length > 0))}");
            runs.ForEach(p => p.Dispose());
        }

        Console.WriteLine($"two first starts at once: {rounds} rounds, {collisions} with a file moved aside, {failures} sessions whose sign-in or report failed");
        Directory.Delete(root, recursive: true);
        return collisions + failures == 0 ? 0 : 1;
    }

    /// <summary>One of two processes started together on one empty folder: signs in, reports a score, reads it back.</summary>
    private static int RaceOne(string dir, long at)
    {
        // Load the game's code first, so that both processes reach the files at the same moment.
        _ = typeof(GameComposition).Assembly.GetTypes();
        var wait = at - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        if (wait > 0)
        {
            Thread.Sleep((int)wait);
        }

        var outcome = Session.Play(dir, Environment.ProcessId, offline: false);
        if (outcome.Crash is not null)
        {
            Console.Error.WriteLine($"crash: {outcome.Crash.Message}");
            return 1;
        }

        var refused = outcome.Log.Where(l => l.StartsWith("games:", StringComparison.Ordinal) || l.Contains("Login failed", StringComparison.Ordinal)).ToList();
        if (refused.Count > 0)
        {
            Console.Error.WriteLine(string.Join(" | ", refused));
            return 1;
        }

        return 0;
    }

    private static Dictionary<string, string> Snapshot(string dir)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(entry);
            files[entry] = info.LinkTarget is not null || Directory.Exists(entry) || (info.Length == 0 && IsFifo(entry))
                ? "special"
                : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(entry)));
        }

        return files;
    }

    private static bool IsFifo(string path)
    {
        using var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true })!;
        var type = stat.StandardOutput.ReadToEnd();
        stat.WaitForExit();
        return type.Contains("fifo", StringComparison.Ordinal);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }
}
