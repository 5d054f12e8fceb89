using System.Globalization;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Platform.Games;

/// <summary>
/// A games service that lives on this machine: the OS account is the player, and scores and
/// achievements go to the service's own SQLite file. Work is done and committed inside each call;
/// only the result waits for the next frame, as it would from a hosted service.
/// </summary>
public sealed class LocalGamesService : IGamesClient, IDisposable
{
    public const string NotSignedInScores = "Not signed in — scores are not being recorded.";
    public const string NotSignedInAchievements = "Not signed in — achievements are not being recorded.";
    public const string OfflineStatus = "Offline — the games service is switched off, nothing is recorded.";
    public const string BestTotalKey = "BestScore";
    public const string UnavailableStatus = "The games service's storage could not be opened; nothing is recorded.";

    private readonly Game game;
    private readonly ILog log;
    private readonly bool offline;
    private readonly LocalAccount account;
    private readonly Func<DateTime> utcNow;
    private readonly TimeSpan busyTimeout;
    private readonly LocalPlayer player;
    private readonly IGamesScreens views;
    private GamesStorage? storage;
    private bool storageOpened;
    private bool toldOfLoss;
    private Layer? screen;

    // Bumped by every sign-out, so a sign-in result still on its way cannot undo one.
    private int signOuts;

    /// <summary>The service for the OS account running the game, on the file at <paramref name="storagePath"/>.</summary>
    public LocalGamesService(Game game, string storagePath, ILog log, bool offline)
        : this(game, storagePath, log, offline, LocalAccount.Current(), () => DateTime.UtcNow, GamesStorage.DefaultBusyTimeout)
    {
    }

    internal LocalGamesService(Game game, string storagePath, ILog log, bool offline, LocalAccount account, Func<DateTime> utcNow, TimeSpan busyTimeout)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentException.ThrowIfNullOrEmpty(storagePath);
        ArgumentNullException.ThrowIfNull(log);
        this.game = game;
        StoragePath = Path.GetFullPath(storagePath);
        this.log = log;
        this.offline = offline;
        this.account = account;
        this.utcNow = utcNow;
        this.busyTimeout = busyTimeout;
        player = new LocalPlayer(this, account);
        views = game.Services.Get<IGamesScreens>();
        BestTotal = () => game.Services.Store.GetInt(BestTotalKey);
    }

    public string StoragePath { get; }

    /// <summary>The player's best total, the one stored value of the game the service reads; shown as progress towards each achievement.</summary>
    public Func<long> BestTotal { get; set; }

    public bool IsActive { get; private set; }

    public ILocalPlayer LocalPlayer => player;

    public bool IsAuthenticated { get; private set; }

    public bool CanSignIn => !offline && !(IsActive && storage is null);

    /// <summary>
    /// Creates the service on games-service.db in the game's data folder, with the game's log and
    /// its --offline setting, and registers it as the game's <see cref="IGamesClient"/>.
    /// </summary>
    public static LocalGamesService Register(Game game, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        var service = new LocalGamesService(game, Path.Combine(dataFolder, GamesStorage.FileName), game.Services.Log, game.Services.Settings.Offline);
        game.Services.Add<IGamesClient>(service);
        return service;
    }

    /// <summary>Opens the service's storage (unless offline); sign-in works only once this has run.</summary>
    public void Activate()
    {
        if (IsActive)
        {
            return;
        }

        IsActive = true;
        OpenStorage();
    }

    /// <summary>
    /// Opens the service's file now rather than at sign-in, so that a problem with it can be told
    /// at start with the others. Gives that problem, for the player, once; null when all is well.
    /// </summary>
    public string? OpenStorage()
    {
        if (offline || storageOpened)
        {
            return null;
        }

        storageOpened = true;
        storage = GamesStorage.Open(StoragePath, log, () => utcNow().ToLocalTime(), busyTimeout, out var problem);
        return problem;
    }

    public void SignOut()
    {
        signOuts++;
        IsAuthenticated = false;
    }

    public void ReportScore(long value, string leaderboardId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(leaderboardId);
        ArgumentNullException.ThrowIfNull(callback);
        var ok = TryReportScore(value, leaderboardId);
        Deliver(callback, () => ok);
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(achievementId);
        ArgumentNullException.ThrowIfNull(callback);
        var (ok, unlocked) = TryReportProgress(achievementId, percent);
        Deliver(callback, () =>
        {
            if (unlocked is not null)
            {
                views.Unlocked(unlocked);
            }

            return ok;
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

        var status = IsAuthenticated ? SignedInStatus : StatusWhenNotSignedIn(NotSignedInScores);
        Replace(views.Leaderboard(board, Leaderboard(board.Id), ScoreHistory(board.Id), IsAuthenticated ? account.Id : null, status, canSignIn: !offline && storage is not null));
    }

    public void ShowAchievementsUI()
    {
        var status = IsAuthenticated ? SignedInStatus : StatusWhenNotSignedIn(NotSignedInAchievements);
        Replace(views.Achievements(AchievementStates(), status, BestTotal()));
    }

    /// <summary>Every player's best, ranked: highest first, then whoever reached it first.</summary>
    public IReadOnlyList<LeaderboardEntry> Leaderboard(string leaderboardId)
    {
        var rows = Read(s => s.Bests(leaderboardId), "the leaderboard") ?? [];
        return rows
            .OrderByDescending(r => r.Best)
            .ThenBy(r => r.AchievedUtc)
            .ThenBy(r => r.DisplayName, StringComparer.Ordinal)
            .ThenBy(r => r.AccountId, StringComparer.Ordinal)
            .Select((r, i) => new LeaderboardEntry(i + 1, r.AccountId, r.DisplayName, r.Best, r.AchievedUtc))
            .ToList();
    }

    /// <summary>The local player's submissions to the leaderboard, oldest first.</summary>
    public IReadOnlyList<ScoreSubmission> ScoreHistory(string leaderboardId) =>
        Read(s => s.History(leaderboardId, account.Id), "the score history") ?? [];

    /// <summary>The local player's standing with each achievement, in the catalog's order.</summary>
    public IReadOnlyList<AchievementState> AchievementStates()
    {
        var progress = Read(s => s.Progress(account.Id), "achievement progress");
        return GamesCatalog.Achievements
            .Select(a => progress is not null && progress.TryGetValue(a.Id, out var p)
                ? new AchievementState(a, p.Percent, p.UnlockedUtc)
                : new AchievementState(a, 0, null))
            .ToList();
    }

    public void Dispose()
    {
        storage?.Dispose();
        storage = null;
    }

    internal void Authenticate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // A player who signed out stays out across restarts; only their own sign-in clears that.
        var ok = IsActive && !offline && storage is not null && !game.Services.Preferences.SignedOut && Write(s => s.SavePlayer(account.Id, account.DisplayName, utcNow()), "the sign-in");
        var signOutsAtCall = signOuts;
        Deliver(callback, () => IsAuthenticated = ok && signOuts == signOutsAtCall);
    }

    private string SignedInStatus => $"Signed in as {account.DisplayName}";

    private string StatusWhenNotSignedIn(string notSignedIn) =>
        offline ? OfflineStatus : IsActive && storage is null ? UnavailableStatus : notSignedIn;

    private bool TryReportScore(long value, string leaderboardId)
    {
        if (!IsAuthenticated || storage is null)
        {
            return false;
        }

        if (GamesCatalog.FindLeaderboard(leaderboardId) is null)
        {
            log.Line($"games: no leaderboard has the id \"{leaderboardId}\"; the score {GamesText.Number(value)} was not recorded");
            return false;
        }

        if (value < 0)
        {
            log.Line($"games: a score is 0 or more, not {GamesText.Number(value)}; nothing was recorded on leaderboard \"{leaderboardId}\"");
            return false;
        }

        return Write(s => s.AddScore(leaderboardId, account.Id, value, utcNow()), "the score");
    }

    private (bool Ok, AchievementInfo? Unlocked) TryReportProgress(string achievementId, double percent)
    {
        if (!IsAuthenticated || storage is null)
        {
            return (false, null);
        }

        if (GamesCatalog.FindAchievement(achievementId) is not { } info)
        {
            log.Line($"games: no achievement has the id \"{achievementId}\"; progress was not recorded");
            return (false, null);
        }

        if (!double.IsFinite(percent) || percent is < 0 or > 100)
        {
            log.Line($"games: progress is a number from 0 to 100, not {percent.ToString(CultureInfo.InvariantCulture)}; nothing was recorded for achievement \"{achievementId}\"");
            return (false, null);
        }

        var unlocked = false;
        var ok = Write(s => unlocked = s.RecordProgress(achievementId, account.Id, percent, utcNow()), "the achievement progress");
        return (ok, ok && unlocked ? info : null);
    }

    /// <summary>
    /// Settles the outcome and hands it to the callback on a later frame, through the platform's own
    /// sequence, which scene changes do not stop.
    /// </summary>
    private void Deliver(Action<bool> callback, Func<bool> outcome)
    {
        game.Scheduler.Start(Later(), owner: null);

        IEnumerator<Wait> Later()
        {
            yield return Wait.NextFrame;
            callback(outcome());
        }
    }

    private bool Write(Action<GamesStorage> work, string what)
    {
        if (storage is null)
        {
            return false;
        }

        try
        {
            work(storage);
            return true;
        }
        catch (Exception e) when (StoreFaults.IsMoved(e))
        {
            return Reopen(e) && WriteOnce(work, what);
        }
        catch (Exception e) when (StoreFaults.IsStore(e) || e is IOException or InvalidOperationException or FormatException)
        {
            log.Line(LogText.OneLine($"games: could not record {what} in {StoragePath} ({e.Message})"));
            return false;
        }
    }

    private bool WriteOnce(Action<GamesStorage> work, string what)
    {
        try
        {
            work(storage!);
            return true;
        }
        catch (Exception e) when (StoreFaults.IsStore(e) || e is IOException or InvalidOperationException or FormatException)
        {
            log.Line(LogText.OneLine($"games: could not record {what} in {StoragePath} ({e.Message})"));
            return false;
        }
    }

    /// <summary>
    /// The open file was renamed or removed under the game (another program, or another game
    /// judging it damaged): what is written now would be lost with it, so open what is at the
    /// path today and carry on there, the player's sign-in first.
    /// </summary>
    private bool Reopen(Exception moved)
    {
        log.Line(LogText.OneLine($"games: {StoragePath} was moved or removed while the game had it open ({moved.Message}); opening the file now at that place"));
        storage!.Dispose();
        storage = GamesStorage.Open(StoragePath, log, () => utcNow().ToLocalTime(), busyTimeout, out var problem);
        if (storage is null)
        {
            TellOfLoss(problem ?? $"The games service's file {StoragePath} went away while the game had it open. Scores and achievements are not recorded from now on.");
            return false;
        }

        if (IsAuthenticated)
        {
            WriteOnce(s => s.SavePlayer(account.Id, account.DisplayName, utcNow()), "the sign-in");
        }

        return true;
    }

    private void TellOfLoss(string message)
    {
        if (toldOfLoss)
        {
            return;
        }

        toldOfLoss = true;
        Dialogs.Notice(game, "GamesStorageNotice", "Please note", message);
    }

    private T? Read<T>(Func<GamesStorage, T> work, string what)
        where T : class
    {
        if (storage is null)
        {
            return null;
        }

        try
        {
            return work(storage);
        }
        catch (Exception e) when (StoreFaults.IsStore(e) || e is IOException or FormatException or InvalidCastException or InvalidOperationException)
        {
            log.Line(LogText.OneLine($"games: could not read {what} from {StoragePath} ({e.Message})"));
            return null;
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
}
