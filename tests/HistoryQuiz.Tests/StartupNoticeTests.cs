using System.Diagnostics;
using System.Globalization;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Games;
using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Tests.Storage;

namespace HistoryQuiz.Tests;

/// <summary>Problems with the player's files, each told at start, naming the file, with nothing else touched.</summary>
public sealed class StartupNoticeTests
{
    public static TheoryData<string, string, string> GamesFileProblems => new()
    {
        { "text", "was damaged", "The leaderboard and achievements start afresh." },
        { "folder", "it is a folder, not a file", "not recorded this session" },
        { "fifo", "it is a named pipe (FIFO), not a file", "not recorded this session" },
        { "newer format", "newer than this release reads", "not recorded this session" },
        { "link out of the folder", "outside the data folder", "not recorded this session" },
    };

    public static TheoryData<string, string> StoreFileProblems => new()
    {
        { "dangling link out of the folder", "outside the data folder" },
        { "link out of the folder", "outside the data folder" },
        { "fifo", "it is a named pipe (FIFO), not a file" },
    };

    [Theory]
    [MemberData(nameof(GamesFileProblems))]
    public void AGamesServiceFileThatCannotBeUsed_IsToldAtStart_NamingTheFile(string kind, string why, string consequence)
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        var path = folder.File(GamesStorage.FileName);
        var before = Plant(kind, path, outside);
        var outsideBefore = Directory.GetFiles(outside.Path).Select(f => (f, File.ReadAllText(f))).ToList();

        using (var launched = GameComposition.Launch(new LaunchOptions(), folder.Path, new RecordingLog()))
        {
            var notice = Assert.Single(launched.Problems);
            Assert.Contains(path, notice, StringComparison.Ordinal);
            Assert.Contains(why, notice, StringComparison.Ordinal);
            Assert.Contains(consequence, notice, StringComparison.Ordinal);
            Assert.Equal(notice, launched.Game.Find("StartupNotice1.Message")?.Label?.Text);
        }

        Assert.Equal(before, Snapshot(kind == "text" ? Directory.GetFiles(folder.Path, GamesStorage.FileName + ".damaged-*").Single() : path));
        Assert.Equal(outsideBefore, Directory.GetFiles(outside.Path).Select(f => (f, File.ReadAllText(f))));
    }

    [Fact]
    public void ADataFolderThatIsAFile_IsOneNotice_NamingTheFolder_AndTheFileIsLeftAsItIs()
    {
        using var folder = new TempFolder();
        var notAFolder = folder.File("not-a-folder");
        File.WriteAllText(notAFolder, "keep me");

        using (var launched = GameComposition.Launch(new LaunchOptions { Scene = "Start" }, notAFolder, new RecordingLog()))
        {
            var notice = Assert.Single(launched.Problems);
            Assert.Equal($"The data folder {notAFolder} can't be used: it is a file, not a folder. Your progress, preferences and the games service's records are kept only until the game closes.", notice);
        }

        Assert.Equal("keep me", File.ReadAllText(notAFolder));
    }

    [Theory]
    [MemberData(nameof(StoreFileProblems))]
    public void ASettingsFileThatLeadsOutOrIsNoFile_IsToldAtStart_AndNothingIsCreatedOutside(string kind, string why)
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        var path = DataPaths.SettingsFile(folder.Path);
        var before = Plant(kind, path, outside);

        using (var launched = GameComposition.Launch(new LaunchOptions { Offline = true }, folder.Path, new RecordingLog()))
        {
            var notice = Assert.Single(launched.Problems);
            Assert.Contains(path, notice, StringComparison.Ordinal);
            Assert.Contains(why, notice, StringComparison.Ordinal);
            launched.Game.Services.Store.SetInt("spScore3", 10);
            Assert.Equal(10, launched.Game.Services.Store.GetInt("spScore3"));
        }

        Assert.Equal(before, Snapshot(path));
        Assert.Equal(kind == "link out of the folder" ? ["target"] : [], Directory.GetFiles(outside.Path).Select(Path.GetFileName));
        Assert.Equal(kind == "link out of the folder" ? "someone else's file" : null, kind == "link out of the folder" ? File.ReadAllText(outside.File("target")) : null);
    }

    [Fact]
    public void ADataFolderThatIsALinkItself_IsUsed_ItsStoresBeingPlainFiles()
    {
        using var real = new TempFolder();
        using var links = new TempFolder();
        var folder = Path.Combine(links.Path, "history-quiz");
        Directory.CreateSymbolicLink(folder, real.Path);

        using (var launched = GameComposition.Launch(new LaunchOptions(), folder, new RecordingLog()))
        {
            Assert.Empty(launched.Problems);
            launched.Game.Services.Store.SetInt("spScore3", 10);
        }

        using var store = new SqliteSettingsStore(Path.Combine(real.Path, DataPaths.SettingsFileName), new RecordingLog());
        Assert.Equal(10, store.GetInt("spScore3"));
        Assert.True(File.Exists(Path.Combine(real.Path, GamesStorage.FileName)));
    }

    [Fact]
    public void AConfigFileThatIsAPipe_IsToldAtStart_AndNotWaitedOn()
    {
        using var folder = new TempFolder();
        var path = folder.File(GameSettingsFile.FileName);
        MakeFifo(path);

        using var launched = GameComposition.Launch(new LaunchOptions { Offline = true }, folder.Path, new RecordingLog());

        var notice = Assert.Single(launched.Problems);
        Assert.StartsWith($"{path}: it is a named pipe (FIFO), not a file", notice, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ABORT, 'writes are closed' || char(10) || 'until further notice'")]
    [InlineData("FAIL, 'quota' || char(13) || char(10) || char(13) || char(10) || 'exceeded'")]
    public void AWriteThatFailsDuringPlay_IsToldOnce_AndEveryLogLineIsOneLine(string raise)
    {
        using var folder = new TempFolder();
        var path = DataPaths.SettingsFile(folder.Path);
        var log = new RecordingLog();
        using var launched = GameComposition.Launch(new LaunchOptions { Offline = true }, folder.Path, log);
        var store = launched.Game.Services.Store;
        store.SetInt("spScore1", 10);
        using (var connection = RawDb.Open(path))
        using (var command = connection.CreateCommand())
        {
            command.CommandText = $"CREATE TRIGGER closed BEFORE INSERT ON settings BEGIN SELECT RAISE({raise}); END; CREATE TRIGGER closed2 BEFORE UPDATE ON settings BEGIN SELECT RAISE({raise}); END";
            command.ExecuteNonQuery();
        }

        log.Clear();
        for (var i = 1; i < 40; i++)
        {
            store.SetInt($"spScore{i}", 10);
        }

        launched.Game.Update(TimeSpan.FromSeconds(1));

        var notice = Assert.Single(launched.Game.Layers, l => l.Root.Name.StartsWith("SavingNotice", StringComparison.Ordinal));
        var text = launched.Game.Find($"{notice.Root.Name}.Message")?.Label?.Text;
        Assert.NotNull(text);
        Assert.Contains(path, text, StringComparison.Ordinal);
        Assert.Contains("kept only until the game closes", text, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', text);
        var line = Assert.Single(log.Lines, l => l.StartsWith("settings:", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        Assert.Equal(10, store.GetInt("spScore39"));
    }

    [Fact]
    public void ProgressValuesTheGameNeverWrites_AreNamedInOneLineAndOneNotice_AndLeftAsTheyAre()
    {
        using var folder = new TempFolder();
        var path = DataPaths.SettingsFile(folder.Path);
        new SqliteSettingsStore(path, new RecordingLog()).Dispose();
        using (var connection = RawDb.Open(path))
        using (var command = connection.CreateCommand())
        {
            command.CommandText =
                "INSERT INTO settings VALUES ('spScore3', 2147483647), ('spScore7', 5), ('spScore8', 'ten'), ('spScore9', 10), ('spScore12', 0), ('spScore150', 99), ('BestScore', 77)";
            command.ExecuteNonQuery();
        }

        var before = File.ReadAllBytes(path);
        var log = new RecordingLog();

        using (var launched = GameComposition.Launch(new LaunchOptions { Offline = true }, folder.Path, log))
        {
            var notice = Assert.Single(launched.Problems);
            Assert.Contains(path, notice, StringComparison.Ordinal);
            foreach (var key in new[] { "\"spScore3\" reads as 2147483647", "\"spScore7\" reads as 5", "\"spScore8\" reads as 0", "\"spScore12\" reads as 0" })
            {
                Assert.Contains(key, notice, StringComparison.Ordinal);
            }

            Assert.DoesNotContain("spScore9\"", notice, StringComparison.Ordinal);
            Assert.DoesNotContain("spScore150", notice, StringComparison.Ordinal);
            var line = Assert.Single(log.Lines, l => l.Contains("never writes", StringComparison.Ordinal));
            Assert.Contains("\"spScore3\" reads as 2147483647", line, StringComparison.Ordinal);
        }

        Assert.Equal(before, File.ReadAllBytes(path));
    }

    /// <summary>Puts the kind of trouble at <paramref name="path"/> and says what is there, to compare after.</summary>
    private static string Plant(string kind, string path, TempFolder outside)
    {
        switch (kind)
        {
            case "text":
                File.WriteAllText(path, "scores: ada 450\n");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "kept");
                break;
            case "fifo":
                MakeFifo(path);
                break;
            case "newer format":
                using (var connection = RawDb.Open(path))
                using (var command = connection.CreateCommand())
                {
                    command.CommandText = string.Create(CultureInfo.InvariantCulture, $"PRAGMA application_id = {GamesStorage.ApplicationId}; PRAGMA user_version = {GamesStorage.SchemaVersion + 1}; CREATE TABLE later (x)");
                    command.ExecuteNonQuery();
                }

                break;
            case "dangling link out of the folder":
                File.CreateSymbolicLink(path, outside.File("target"));
                break;
            case "link out of the folder":
                File.WriteAllText(outside.File("target"), "someone else's file");
                File.CreateSymbolicLink(path, outside.File("target"));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }

        return Snapshot(path);
    }

    private static string Snapshot(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target)
        {
            return "link to " + target;
        }

        if (Directory.Exists(path))
        {
            return "folder of " + string.Join(",", Directory.GetFileSystemEntries(path).Select(Path.GetFileName));
        }

        if (info.Length == 0)
        {
            return "empty or a pipe";
        }

        return Convert.ToHexString(File.ReadAllBytes(path));
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
