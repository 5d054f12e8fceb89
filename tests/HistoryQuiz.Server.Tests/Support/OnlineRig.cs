using System.Diagnostics;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Games;
using HistoryQuiz.Platform.Games.Online;
using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Quiz;
using SignInLines = HistoryQuiz.GamesService.logInGPS;

namespace HistoryQuiz.Server.Tests.Support;

/// <summary>
/// The game, headless, on its real menu scene, with the online client for a server and a data
/// folder of its own. Frames are run by hand while real time passes for the network.
/// </summary>
internal sealed class OnlineRig : IDisposable
{
    private readonly bool ownsFolder;

    /// <summary>The version of the bank the game ships, which the server checks answers against.</summary>
    public static readonly string ShippedBank = BankVersion.Of(QuestionBank.Load(QuestionBank.DefaultPath));

    public OnlineRig(Uri server, string? folder = null, string? bankVersion = null)
    {
        ownsFolder = folder is null;
        Folder = folder ?? Directory.CreateTempSubdirectory("hq-online-").FullName;
        Game = GameComposition.Create(new LaunchOptions(), Store, Log, preferences: PaceChosen());
        Host = new HeadlessHost(Game);
        Service = new OnlineGamesService(Game, server, Folder, Log, firstRetry: TimeSpan.FromMilliseconds(100), bankVersion: bankVersion ?? ShippedBank);
        Game.Services.Add<IGamesClient>(Service);
    }

    public string Folder { get; }

    /// <summary>Preferences of a player who has said how to play, so the menu opens with no question over it.</summary>
    private static MemorySettingsStore PaceChosen()
    {
        var preferences = new MemorySettingsStore();
        preferences.SetInt(Preferences.StudyPaceKey, 0);
        return preferences;
    }

    public MemorySettingsStore Store { get; } = new();

    public RecordingLog Log { get; } = new();

    public Game Game { get; }

    public HeadlessHost Host { get; }

    public OnlineGamesService Service { get; }

    public int MainThread { get; } = Environment.CurrentManagedThreadId;

    /// <summary>Loads the menu, whose start step signs in with any kept session, and waits for the answer.</summary>
    public OnlineRig Boot()
    {
        Host.Boot("Start");
        RunUntil(() => Log.Lines.Any(l => l is SignInLines.SignedIn or SignInLines.SignInFailed));
        return this;
    }

    public int BestScore
    {
        set => Store.SetInt(StoredProgress.BestScore, value);
    }

    /// <summary>Runs frames while real time passes, until the condition holds; fails after the timeout.</summary>
    public void RunUntil(Func<bool> condition, double seconds = 15, string? what = null)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException($"Gave up waiting for {what ?? "the condition"} after {seconds} s. Log:\n{string.Join("\n", Log.Lines)}");
            }

            Thread.Sleep(5);
            Host.Advance(HeadlessHost.DefaultFrame.TotalSeconds);
        }
    }

    /// <summary>
    /// Runs frames until nothing is <paramref name="left"/>; fails only once <paramref name="seconds"/>
    /// pass with no step made, so a slow machine working through a long queue is not taken for a stuck one.
    /// </summary>
    public void RunUntilNoneLeft(Func<int> left, double seconds = 15, string? what = null)
    {
        var fewest = left();
        var watch = Stopwatch.StartNew();
        while (fewest > 0)
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException($"Gave up waiting for {what ?? "the queue"} after {seconds} s without a step ({fewest} left). Log:\n{string.Join("\n", Log.Lines)}");
            }

            Thread.Sleep(5);
            Host.Advance(HeadlessHost.DefaultFrame.TotalSeconds);
            var now = left();
            if (now < fewest)
            {
                fewest = now;
                watch.Restart();
            }
        }
    }

    /// <summary>Opens the quiz, as the menu's play button does.</summary>
    public OnlineRig OpenQuiz()
    {
        Game.LoadScene("levelMenu");
        Host.Advance(0.05);
        return this;
    }

    /// <summary>
    /// Taps the right option of the question shown, then lets the turn pass, in real time too, so the
    /// answer times the game reports are a turn apart as a player's are. Returns the question's index.
    /// </summary>
    public int AnswerRight()
    {
        var quiz = Host.Find("QuizScreen").GetComponent<wordsPics>()!;
        var index = quiz.globalNumber;
        var right = quiz.words[index][0];
        Host.Tap(new[] { "Answer1", "Answer2", "Answer3", "Answer4" }.Single(a => Host.Label(a) == right));
        var turn = Stopwatch.StartNew();
        while (turn.Elapsed < TimeSpan.FromSeconds(0.35))
        {
            Thread.Sleep(5);
            Host.Advance(HeadlessHost.DefaultFrame.TotalSeconds);
        }

        Host.Advance(0.4);
        return index;
    }

    /// <summary>Taps a wrong option of the question shown and lets the turn pass.</summary>
    public void AnswerWrong()
    {
        var quiz = Host.Find("QuizScreen").GetComponent<wordsPics>()!;
        var right = quiz.words[quiz.globalNumber][0];
        Host.Tap(new[] { "Answer1", "Answer2", "Answer3", "Answer4" }.First(a => Host.Label(a) != right));
        Host.Advance(0.7);
    }

    public (bool Ok, string Message) CreateAccount(string name, string password = Player.Password) => Await(done => Service.CreateAccount(name, password, done));

    public (bool Ok, string Message) SignIn(string name, string password = Player.Password) => Await(done => Service.SignIn(name, password, done));

    public void Dispose()
    {
        Service.Dispose();
        if (ownsFolder)
        {
            Directory.Delete(Folder, recursive: true);
        }
    }

    private (bool, string) Await(Action<Action<bool, string>> start)
    {
        (bool, string)? result = null;
        start((ok, message) => result = (ok, message));
        RunUntil(() => result is not null, what: "the sign-in");
        return result!.Value;
    }
}
