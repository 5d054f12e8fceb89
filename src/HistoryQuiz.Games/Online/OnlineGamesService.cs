using System.Globalization;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Games.Online;

/// <summary>
/// The games service on an online games server. Nothing here waits for the network on the main
/// thread: requests run in the background and each result is posted back to the main thread for a
/// later frame. Reports go first into the outbox on disk, and one sender sends them in order,
/// keeping them through a lost connection or a killed game until the server has acknowledged
/// each. The jobs live apart: <see cref="OnlineSession"/> (who is signed in),
/// <see cref="ReportSender"/> (outbox and retries), <see cref="OnlineScreens"/> (what is shown).
/// </summary>
public sealed class OnlineGamesService : IGamesClient, IInteractiveSignIn, IDisposable
{
    public const string UnreachableStatus = OnlineScreens.UnreachableStatus;
    public const string LoadingStatus = OnlineScreens.LoadingStatus;

    private readonly Game game;
    private readonly ILog log;
    private readonly HttpClient http;
    private readonly ServerApi api;
    private readonly OnlinePlayer player;
    private readonly ReportSender sender;
    private readonly OnlineSession session;
    private readonly OnlineScreens screens;
    private readonly string outboxPath;

    /// <param name="bankVersion">The question bank's version, sent with every answer so the server checks it against the same bank; null sends no answers.</param>
    public OnlineGamesService(Game game, Uri server, string dataFolder, ILog log, HttpMessageHandler? handler = null, TimeSpan? firstRetry = null, string? bankVersion = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(server);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        this.game = game;
        Server = server;
        this.log = log;
        BankVersion = bankVersion;
        outboxPath = Path.Combine(dataFolder, Outbox.FileName);
        http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) }) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(15) };
        api = new ServerApi(http);
        sender = new ReportSender(api, outboxPath, log, game.MainThread, firstRetry ?? TimeSpan.FromSeconds(2));
        session = new OnlineSession(api, log, game.MainThread, Path.Combine(dataFolder, SavedSession.FileName), server, sender);
        screens = new OnlineScreens(game, api, session, sender);
        player = new OnlinePlayer(this);
    }

    public Uri Server { get; }

    public string? BankVersion { get; }

    public bool IsActive { get; private set; }

    public ILocalPlayer LocalPlayer => player;

    public bool IsAuthenticated => session.IsAuthenticated;

    /// <summary>The session this machine keeps for the server, signed in or not yet checked.</summary>
    public SavedSession? Session => session.Saved;

    /// <summary>Reports still waiting for the server, oldest first.</summary>
    public IReadOnlyList<OutboxReport> Waiting => sender.Waiting;

    /// <summary>The account dialog while it is open.</summary>
    internal Layer? Dialog { get; private set; }

    /// <summary>Creates the service for <paramref name="server"/> on the data folder and registers it as the game's client.</summary>
    public static OnlineGamesService Register(Game game, string dataFolder, Uri server, string? bankVersion = null)
    {
        var service = new OnlineGamesService(game, server, dataFolder, game.Services.Log, bankVersion: bankVersion);
        game.Services.Add<IGamesClient>(service);
        return service;
    }

    public void Activate()
    {
        if (IsActive)
        {
            return;
        }

        IsActive = true;
        sender.Start();
        session.Load();
    }

    /// <summary>Signs in with the session kept from last time; without one the answer is no.</summary>
    public void Authenticate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsActive)
        {
            game.MainThread.Deliver(Task.FromResult(false), callback);
            return;
        }

        session.Authenticate(callback);
    }

    /// <summary>
    /// The menu's sign-in: the kept session when there is one, else the account dialog, whose
    /// outcome is the answer.
    /// </summary>
    public void SignInInteractively(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsActive || Session is not null)
        {
            Authenticate(callback);
            return;
        }

        Dialog = game.Services.Get<IGamesScreens>().SignIn(this, ok =>
        {
            Dialog = null;
            game.MainThread.Deliver(Task.FromResult(ok), callback);
        });
    }

    /// <summary>Signs in with a name and password; the answer carries the server's words when it says no.</summary>
    public void SignIn(string name, string password, Action<bool, string> done) =>
        SignInAfter(Task.FromResult(new ServerAnswer<object>(ServerOutcome.Ok, null, "", TimeSpan.Zero)), name, password, done);

    /// <summary>Creates an account, then signs in to it.</summary>
    public void CreateAccount(string name, string password, Action<bool, string> done) =>
        SignInAfter(api.CreateAccount(name, password), name, password, done);

    public void SignOut() => session.SignOut();

    public void ReportScore(long value, string leaderboardId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(leaderboardId);
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanReport())
        {
            Answer(false, callback);
            return;
        }

        if (GamesCatalog.FindLeaderboard(leaderboardId) is null)
        {
            log.Line($"games: no leaderboard has the id \"{leaderboardId}\"; the score {GamesText.Number(value)} was not recorded");
            Answer(false, callback);
            return;
        }

        if (value is < 0 or > int.MaxValue)
        {
            log.Line($"games: a score is 0 or more, not {GamesText.Number(value)}; nothing was recorded on leaderboard \"{leaderboardId}\"");
            Answer(false, callback);
            return;
        }

        var sent = sender.Queue(new OutboxReport(Guid.NewGuid(), Session!.PlayerId, OutboxReport.Score, leaderboardId, value), "the score");
        game.MainThread.Deliver(sent, result => callback(result.Ok));
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(achievementId);
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanReport())
        {
            Answer(false, callback);
            return;
        }

        if (GamesCatalog.FindAchievement(achievementId) is not { } info)
        {
            log.Line($"games: no achievement has the id \"{achievementId}\"; progress was not recorded");
            Answer(false, callback);
            return;
        }

        if (!double.IsFinite(percent) || percent is < 0 or > 100)
        {
            log.Line($"games: progress is a number from 0 to 100, not {percent.ToString(CultureInfo.InvariantCulture)}; nothing was recorded for achievement \"{achievementId}\"");
            Answer(false, callback);
            return;
        }

        var sent = sender.Queue(new OutboxReport(Guid.NewGuid(), Session!.PlayerId, OutboxReport.Progress, achievementId, percent), "the achievement progress");
        game.MainThread.Deliver(sent, result =>
        {
            if (result.Unlocked)
            {
                screens.Unlocked(info);
            }

            callback(result.Ok);
        });
    }

    /// <summary>A right answer in the quiz, kept in the outbox for the server to check; signed out, it is not reported.</summary>
    public void ReportAnswer(int questionIndex, string option, DateTimeOffset answeredAt)
    {
        ArgumentNullException.ThrowIfNull(option);
        if (!CanReport() || BankVersion is not { } bank)
        {
            return;
        }

        _ = sender.Queue(OutboxReport.RightAnswer(Session!.PlayerId, bank, questionIndex, option, answeredAt.ToUniversalTime()), "the answer");
    }

    public void ShowLeaderboardUI(string leaderboardId)
    {
        ArgumentNullException.ThrowIfNull(leaderboardId);
        if (GamesCatalog.FindLeaderboard(leaderboardId) is not { } board)
        {
            log.Line($"games: no leaderboard has the id \"{leaderboardId}\"; nothing to show");
            return;
        }

        screens.ShowLeaderboard(board);
    }

    public void ShowAchievementsUI() => screens.ShowAchievements();

    public void Dispose()
    {
        sender.Dispose();
        http.Dispose();
    }

    private bool CanReport() => IsActive && IsAuthenticated && Session is not null && sender.CanKeep;

    private void Answer(bool ok, Action<bool> callback) => game.MainThread.Deliver(Task.FromResult(ok), callback);

    private void SignInAfter(Task<ServerAnswer<object>> first, string name, string password, Action<bool, string> done)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(password);
        ArgumentNullException.ThrowIfNull(done);
        session.SignInAfter(first, name, password, done);
    }
}
