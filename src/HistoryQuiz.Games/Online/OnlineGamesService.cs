using System.Collections.Concurrent;
using System.Globalization;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Games.Online;

/// <summary>
/// The games service on an online games server. Nothing here waits for the network on the main
/// thread: requests run in the background and each result is handed over by a sequence on a later
/// frame. Reports go first into the outbox on disk, and one sender sends them in order, keeping
/// them through a lost connection or a killed game until the server has acknowledged each.
/// </summary>
public sealed class OnlineGamesService : IGamesClient, IInteractiveSignIn, IDisposable
{
    public const string UnreachableStatus = "The games server cannot be reached; scores wait on this machine until it is back.";
    public const string LoadingStatus = "Loading…";

    private static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(60);

    private readonly Game game;
    private readonly ILog log;
    private readonly string sessionPath;
    private readonly string outboxPath;
    private readonly HttpClient http;
    private readonly ServerApi api;
    private readonly OnlinePlayer player;
    private readonly IGamesScreens views;
    private readonly TimeSpan firstRetry;
    private readonly CancellationTokenSource stopping = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly ConcurrentDictionary<Guid, TaskCompletionSource<SendResult>> waiting = new();
    private readonly ConcurrentQueue<string> notes = new();
    private Outbox? outbox;
    private Task? sender;
    private volatile SavedSession? sendingAs;
    private volatile SavedSession? rejected;
    private Layer? screen;

    // Bumped by every sign-out, so an answer still on its way cannot undo one.
    private int signOuts;

    public OnlineGamesService(Game game, Uri server, string dataFolder, ILog log, HttpMessageHandler? handler = null, TimeSpan? firstRetry = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(server);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        this.game = game;
        Server = server;
        this.log = log;
        sessionPath = Path.Combine(dataFolder, SavedSession.FileName);
        outboxPath = Path.Combine(dataFolder, Outbox.FileName);
        http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) }) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(15) };
        api = new ServerApi(http);
        player = new OnlinePlayer(this);
        views = game.Services.Get<IGamesScreens>();
        this.firstRetry = firstRetry ?? TimeSpan.FromSeconds(2);
    }

    public Uri Server { get; }

    public bool IsActive { get; private set; }

    public ILocalPlayer LocalPlayer => player;

    public bool IsAuthenticated { get; private set; }

    /// <summary>The session this machine keeps for the server, signed in or not yet checked.</summary>
    public SavedSession? Session { get; private set; }

    /// <summary>Reports still waiting for the server, oldest first.</summary>
    public IReadOnlyList<OutboxReport> Waiting => outbox?.Pending() ?? [];

    /// <summary>Creates the service for <paramref name="server"/> on the data folder and registers it as the game's client.</summary>
    public static OnlineGamesService Register(Game game, string dataFolder, Uri server)
    {
        var service = new OnlineGamesService(game, server, dataFolder, game.Services.Log);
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
        try
        {
            outbox = Outbox.Open(outboxPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"games: could not open the outbox {outboxPath} ({e.Message}); reports cannot be kept");
        }

        Session = SavedSession.Load(sessionPath, Server);
        sender = Task.Run(() => SendLoop(stopping.Token));
        game.Scheduler.Start(Pump(), owner: null);
    }

    /// <summary>Signs in with the session kept from last time; without one the answer is no.</summary>
    public void Authenticate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsActive || Session is not { } saved)
        {
            Deliver(Task.FromResult(false), ok => callback(ok));
            return;
        }

        var signOutsAtCall = signOuts;
        Deliver(api.CurrentSession(saved.Token), answer =>
        {
            if (signOuts != signOutsAtCall)
            {
                callback(false);
                return;
            }

            switch (answer.Outcome)
            {
                case ServerOutcome.Ok:
                    SignedIn(saved with { Name = answer.Value!.Name });
                    callback(true);
                    break;
                case ServerOutcome.Unreachable or ServerOutcome.Busy:
                    // Played offline: reports wait in the outbox until the server is back.
                    log.Line($"games: {Server} cannot be reached ({answer.Detail}); reports wait until it is back");
                    SignedIn(saved);
                    callback(true);
                    break;
                default:
                    log.Line($"games: the kept session is no longer accepted ({answer.Detail}); sign in again");
                    Forget();
                    callback(false);
                    break;
            }
        });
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

        Dialog = views.SignIn(this, ok =>
        {
            Dialog = null;
            Deliver(Task.FromResult(ok), callback);
        });
    }

    /// <summary>The account dialog while it is open.</summary>
    internal Layer? Dialog { get; private set; }

    /// <summary>Signs in with a name and password; the answer carries the server's words when it says no.</summary>
    public void SignIn(string name, string password, Action<bool, string> done) =>
        SignInAfter(Task.FromResult(new ServerAnswer<object>(ServerOutcome.Ok, null, "", TimeSpan.Zero)), name, password, done);

    /// <summary>Creates an account, then signs in to it.</summary>
    public void CreateAccount(string name, string password, Action<bool, string> done) =>
        SignInAfter(api.CreateAccount(name, password), name, password, done);

    public void SignOut()
    {
        signOuts++;
        IsAuthenticated = false;
        sendingAs = null;
        if (Session is { } saved)
        {
            // Revoked on the server too when it can be reached; forgotten here either way.
            _ = api.SignOut(saved.Token);
        }

        Forget();
    }

    public void ReportScore(long value, string leaderboardId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(leaderboardId);
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanReport())
        {
            Deliver(Task.FromResult(false), ok => callback(ok));
            return;
        }

        if (GamesCatalog.FindLeaderboard(leaderboardId) is null)
        {
            log.Line($"games: no leaderboard has the id \"{leaderboardId}\"; the score {GamesText.Number(value)} was not recorded");
            Deliver(Task.FromResult(false), ok => callback(ok));
            return;
        }

        if (value is < 0 or > int.MaxValue)
        {
            log.Line($"games: a score is 0 or more, not {GamesText.Number(value)}; nothing was recorded on leaderboard \"{leaderboardId}\"");
            Deliver(Task.FromResult(false), ok => callback(ok));
            return;
        }

        var sent = Queue(new OutboxReport(Guid.NewGuid(), Session!.PlayerId, OutboxReport.Score, leaderboardId, value), "the score");
        Deliver(sent, result => callback(result.Ok));
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(achievementId);
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanReport())
        {
            Deliver(Task.FromResult(false), ok => callback(ok));
            return;
        }

        if (GamesCatalog.FindAchievement(achievementId) is not { } info)
        {
            log.Line($"games: no achievement has the id \"{achievementId}\"; progress was not recorded");
            Deliver(Task.FromResult(false), ok => callback(ok));
            return;
        }

        if (!double.IsFinite(percent) || percent is < 0 or > 100)
        {
            log.Line($"games: progress is a number from 0 to 100, not {percent.ToString(CultureInfo.InvariantCulture)}; nothing was recorded for achievement \"{achievementId}\"");
            Deliver(Task.FromResult(false), ok => callback(ok));
            return;
        }

        var sent = Queue(new OutboxReport(Guid.NewGuid(), Session!.PlayerId, OutboxReport.Progress, achievementId, percent), "the achievement progress");
        Deliver(sent, result =>
        {
            if (result.Unlocked)
            {
                views.Unlocked(info);
            }

            callback(result.Ok);
        });
    }

    public void ShowLeaderboardUI(string leaderboardId)
    {
        ArgumentNullException.ThrowIfNull(leaderboardId);
        if (GamesCatalog.FindLeaderboard(leaderboardId) is not { } board)
        {
            log.Line($"games: no leaderboard has the id \"{leaderboardId}\"; nothing to show");
            return;
        }

        var signedIn = IsAuthenticated ? Session : null;
        var shown = views.OnlineLeaderboard(board, OnlineBoards.Loading, signedIn?.Name, LoadingStatus);
        Replace(shown);
        Deliver(OnlineBoards.Fetch(api, board.Id, signedIn, AfterWaitingReports()), boards =>
        {
            if (screen == shown && game.Layers.Contains(shown))
            {
                var status = boards.Reachable ? StatusLine(LocalGamesService.NotSignedInScores) : UnreachableStatus;
                Replace(views.OnlineLeaderboard(board, boards, signedIn?.Name, status));
            }
        });
    }

    public void ShowAchievementsUI()
    {
        var signedIn = IsAuthenticated ? Session : null;
        var locked = GamesCatalog.Achievements.Select(a => new AchievementState(a, 0, null)).ToList();
        if (signedIn is null)
        {
            Replace(views.Achievements(locked, StatusLine(LocalGamesService.NotSignedInAchievements), BestTotal()));
            return;
        }

        var shown = views.Achievements(locked, LoadingStatus, BestTotal());
        Replace(shown);
        Deliver(FetchAchievements(signedIn, AfterWaitingReports()), states =>
        {
            if (screen == shown && game.Layers.Contains(shown))
            {
                Replace(views.Achievements(states ?? locked, states is null ? UnreachableStatus : StatusLine(LocalGamesService.NotSignedInAchievements), BestTotal()));
            }
        });
    }

    public void Dispose()
    {
        stopping.Cancel();
        try
        {
            sender?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }

        http.Dispose();
        stopping.Dispose();
    }

    private string StatusLine(string notSignedIn) =>
        IsAuthenticated && Session is { } s ? $"Signed in as {s.Name}" : notSignedIn;

    private long BestTotal() => game.Services.Store.GetInt(LocalGamesService.BestTotalKey);

    private bool CanReport() => IsActive && IsAuthenticated && Session is not null && outbox is not null;

    private void SignedIn(SavedSession saved)
    {
        Session = saved;
        IsAuthenticated = true;
        sendingAs = saved;
        wake.Release();
    }

    private void Forget()
    {
        IsAuthenticated = false;
        sendingAs = null;
        Session = null;
        try
        {
            SavedSession.Delete(sessionPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"games: could not delete the kept session {sessionPath} ({e.Message})");
        }
    }

    private void SignInAfter(Task<ServerAnswer<object>> first, string name, string password, Action<bool, string> done)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(password);
        ArgumentNullException.ThrowIfNull(done);
        var signOutsAtCall = signOuts;
        var path = sessionPath;
        var server = Server.ToString();
        var work = Task.Run<SignInResult>(async () =>
        {
            var created = await first.ConfigureAwait(false);
            if (!created.Ok)
            {
                return new SignInResult(null, created.Outcome, created.Detail);
            }

            var answer = await api.SignIn(name, password).ConfigureAwait(false);
            if (!answer.Ok)
            {
                return new SignInResult(null, answer.Outcome, answer.Detail);
            }

            var saved = new SavedSession(server, answer.Value!.PlayerId, answer.Value.Name, answer.Value.Token);
            try
            {
                saved.Save(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new SignInResult(saved, ServerOutcome.Ok, $"signed in, but the session could not be kept in {path} ({e.Message})");
            }

            return new SignInResult(saved, ServerOutcome.Ok, "");
        });

        Deliver(work, result =>
        {
            if (result.Saved is not { } saved)
            {
                var why = result.Outcome == ServerOutcome.Unreachable
                    ? $"The games server {Server.Authority} cannot be reached: {result.Detail}. Check the address, or try again later."
                    : result.Detail;
                done(false, why);
                return;
            }

            if (signOuts != signOutsAtCall)
            {
                Forget();
                done(false, "Signed out before the sign-in finished.");
                return;
            }

            SignedIn(saved);
            if (result.Detail.Length > 0)
            {
                log.Line($"games: {result.Detail}");
            }

            done(true, $"Signed in as {saved.Name}");
        });
    }

    private Task<SendResult> Queue(OutboxReport report, string what)
    {
        var sent = new TaskCompletionSource<SendResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            waiting[report.Id] = sent;
            outbox!.Add(report);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            waiting.TryRemove(report.Id, out _);
            log.Line($"games: could not keep {what} in {outboxPath} ({e.Message}); it was not recorded");
            return Task.FromResult(new SendResult(false, false));
        }

        wake.Release();
        return sent.Task;
    }

    /// <summary>Waits (a little) for reports in flight, so a screen opened right after them shows them.</summary>
    private Task AfterWaitingReports()
    {
        var inFlight = waiting.Values.Select(t => (Task)t.Task).ToList();
        return inFlight.Count == 0 ? Task.CompletedTask : Task.WhenAny(Task.WhenAll(inFlight), Task.Delay(TimeSpan.FromSeconds(3)));
    }

    private async Task<IReadOnlyList<AchievementState>?> FetchAchievements(SavedSession signedIn, Task first)
    {
        await first.ConfigureAwait(false);
        var answer = await api.Achievements(signedIn.Token, signedIn.PlayerId).ConfigureAwait(false);
        if (!answer.Ok)
        {
            return null;
        }

        return GamesCatalog.Achievements
            .Select(a => answer.Value!.FirstOrDefault(x => x.AchievementId == a.Id) is { } got
                ? new AchievementState(a, got.Percent, got.UnlockedUtc?.UtcDateTime)
                : new AchievementState(a, 0, null))
            .ToList();
    }

    /// <summary>
    /// The one sender: the oldest waiting report of the signed-in player, until the server has it or
    /// refuses it; a lost connection waits and tries again, longer each time.
    /// </summary>
    private async Task SendLoop(CancellationToken stop)
    {
        var retry = firstRetry;
        while (!stop.IsCancellationRequested)
        {
            var who = sendingAs;
            var next = who is null ? null : outbox?.Next(who.PlayerId);
            if (who is null || next is null)
            {
                if (!await Sleep(Timeout.InfiniteTimeSpan, stop).ConfigureAwait(false))
                {
                    return;
                }

                continue;
            }

            var (outcome, detail, unlocked, retryAfter) = await Send(who, next).ConfigureAwait(false);
            switch (outcome)
            {
                case ServerOutcome.Ok:
                    retry = firstRetry;
                    Settle(next, new SendResult(true, unlocked), remove: true);
                    break;
                case ServerOutcome.Refused:
                    notes.Enqueue($"games: the server refused a {next.Kind} report ({detail}); it was dropped");
                    Settle(next, new SendResult(false, false), remove: true);
                    break;
                case ServerOutcome.Unauthorized:
                    // Kept for the same player's next sign-in.
                    if (sendingAs == who)
                    {
                        sendingAs = null;
                        rejected = who;
                    }

                    SettleAllNotTaken();
                    break;
                case ServerOutcome.Busy:
                    SettleAllNotTaken();
                    await Sleep(retryAfter, stop).ConfigureAwait(false);
                    break;
                default:
                    // Everything queued behind this report waits too: none of it is taken yet.
                    SettleAllNotTaken();
                    await Sleep(retry, stop).ConfigureAwait(false);
                    retry = retry * 2 < LongestRetry ? retry * 2 : LongestRetry;
                    break;
            }
        }
    }

    private async Task<(ServerOutcome, string, bool, TimeSpan)> Send(SavedSession who, OutboxReport report)
    {
        if (report.Kind == OutboxReport.Score)
        {
            var answer = await api.SubmitScore(who.Token, who.PlayerId, report.Target, (int)report.Value, report.Id).ConfigureAwait(false);
            return (answer.Outcome, answer.Detail, false, answer.RetryAfter);
        }

        var progress = await api.ReportProgress(who.Token, who.PlayerId, report.Target, report.Value).ConfigureAwait(false);
        return (progress.Outcome, progress.Detail, progress.Value?.NewlyUnlocked == true, progress.RetryAfter);
    }

    private void Settle(OutboxReport report, SendResult result, bool remove)
    {
        if (remove)
        {
            try
            {
                outbox!.Remove(report.Id);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Sent again later; the server counts it once.
                notes.Enqueue($"games: could not note a sent report in {outboxPath} ({e.Message})");
            }
        }

        Settle(report.Id, result);
    }

    private void SettleAllNotTaken()
    {
        foreach (var id in waiting.Keys)
        {
            Settle(id, new SendResult(false, false));
        }
    }

    private void Settle(Guid id, SendResult result)
    {
        if (waiting.TryRemove(id, out var sent))
        {
            sent.TrySetResult(result);
        }
    }

    /// <summary>Sleeps until woken or the time is up; false once the service is stopping.</summary>
    private async Task<bool> Sleep(TimeSpan time, CancellationToken stop)
    {
        try
        {
            await wake.WaitAsync(time, stop).ConfigureAwait(false);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>Hands the sender's notes to the log, and its rejections to the player's state, on the main thread.</summary>
    private IEnumerator<Wait> Pump()
    {
        while (true)
        {
            yield return Wait.Seconds(0.25);
            while (notes.TryDequeue(out var note))
            {
                log.Line(note);
            }

            if (rejected is { } who)
            {
                rejected = null;
                if (Session == who)
                {
                    log.Line("games: the server no longer accepts this session; sign in again to send the waiting reports");
                    Forget();
                }
            }
        }
    }

    /// <summary>Hands the task's result to <paramref name="then"/> on the main thread, a frame or more after now.</summary>
    private void Deliver<T>(Task<T> task, Action<T> then)
    {
        game.Scheduler.Start(Later(), owner: null);

        IEnumerator<Wait> Later()
        {
            yield return Wait.NextFrame;
            while (!task.IsCompleted)
            {
                yield return Wait.NextFrame;
            }

            then(task.Result);
        }
    }

    private void Replace(Layer next)
    {
        if (screen is not null)
        {
            game.CloseLayer(screen);
        }

        screen = next;
    }

    private readonly record struct SendResult(bool Ok, bool Unlocked);

    private sealed record SignInResult(SavedSession? Saved, ServerOutcome Outcome, string Detail);
}
