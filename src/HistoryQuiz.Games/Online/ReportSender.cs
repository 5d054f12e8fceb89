using System.Collections.Concurrent;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Games.Online;

/// <summary>
/// The outbox's one sender: the oldest waiting report of the signed-in player (or a run of
/// answers, as many as one request takes), until the server has it or refuses it for good. A lost
/// connection waits and tries again, longer each time; a busy or unavailable server is waited out
/// for as long as it asks. It runs on a thread of its own; what it learns reaches the game through
/// the main thread's posts.
/// </summary>
internal sealed class ReportSender : IDisposable
{
    /// <summary>The most answers the server takes in one request.</summary>
    public const int AnswersPerRequest = 50;

    private static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(60);

    private readonly ServerApi api;
    private readonly string outboxPath;
    private readonly ILog log;
    private readonly MainThread main;
    private readonly TimeSpan firstRetry;
    private readonly CancellationTokenSource stopping = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly ConcurrentDictionary<Guid, TaskCompletionSource<SendResult>> waiting = new();
    private Outbox? outbox;
    private Task? loop;
    private volatile SavedSession? sendingAs;

    public ReportSender(ServerApi api, string outboxPath, ILog log, MainThread main, TimeSpan firstRetry)
    {
        this.api = api;
        this.outboxPath = outboxPath;
        this.log = log;
        this.main = main;
        this.firstRetry = firstRetry;
    }

    /// <summary>On the main thread: the server no longer takes this session; its reports stay for its next sign-in.</summary>
    public event Action<SavedSession>? Rejected;

    public bool CanKeep => outbox is not null;

    /// <summary>Reports still waiting for the server, oldest first.</summary>
    public IReadOnlyList<OutboxReport> Waiting => outbox?.Pending() ?? [];

    public void Start()
    {
        try
        {
            outbox = Outbox.Open(outboxPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"games: could not open the outbox {outboxPath} ({e.Message}); reports cannot be kept");
        }

        loop = Task.Run(() => SendLoop(stopping.Token));
    }

    /// <summary>Whose reports to send now; null stops sending until someone signs in.</summary>
    public void SendAs(SavedSession? session)
    {
        sendingAs = session;
        if (session is not null)
        {
            wake.Release();
        }
    }

    /// <summary>Keeps the report on disk, then hands it to the sender; the task ends when the server has answered it, or cannot yet.</summary>
    public Task<SendResult> Queue(OutboxReport report, string what)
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
    public Task AfterWaitingReports()
    {
        var inFlight = waiting.Values.Select(t => (Task)t.Task).ToList();
        return inFlight.Count == 0 ? Task.CompletedTask : Task.WhenAny(Task.WhenAll(inFlight), Task.Delay(TimeSpan.FromSeconds(3)));
    }

    public void Dispose()
    {
        stopping.Cancel();
        try
        {
            loop?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }

        stopping.Dispose();
    }

    private async Task SendLoop(CancellationToken stop)
    {
        var retry = firstRetry;
        while (!stop.IsCancellationRequested)
        {
            var who = sendingAs;
            var next = who is null || outbox is null ? [] : outbox.NextRun(who.PlayerId, AnswersPerRequest);
            if (who is null || next.Count == 0)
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
                    Settle(next, new SendResult(true, unlocked));
                    break;
                case ServerOutcome.Refused:
                    var what = next.Count > 1 ? $"{next.Count} {next[0].Kind} reports" : next[0].Kind == OutboxReport.Answer ? "an answer report" : $"a {next[0].Kind} report";
                    Note($"games: the server refused {what} ({detail}); dropped");
                    Settle(next, new SendResult(false, false));
                    break;
                case ServerOutcome.Unauthorized:
                    // Kept for the same player's next sign-in.
                    if (sendingAs == who)
                    {
                        sendingAs = null;
                        main.Post(() => Rejected?.Invoke(who));
                    }

                    SettleAllNotTaken();
                    break;
                case ServerOutcome.Busy:
                    // The server said how long: a new report does not cut that short.
                    SettleAllNotTaken();
                    if (!await Hold(retryAfter, stop).ConfigureAwait(false))
                    {
                        return;
                    }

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

    private async Task<(ServerOutcome, string, bool, TimeSpan)> Send(SavedSession who, IReadOnlyList<OutboxReport> run)
    {
        var report = run[0];
        switch (report.Kind)
        {
            case OutboxReport.Answer:
                var answers = await api.SubmitAnswers(who.Token, who.PlayerId, run).ConfigureAwait(false);
                return (answers.Outcome, answers.Detail, false, answers.RetryAfter);
            case OutboxReport.Score:
                var score = await api.SubmitScore(who.Token, who.PlayerId, report.Target, (int)report.Value, report.Id).ConfigureAwait(false);
                return (score.Outcome, score.Detail, false, score.RetryAfter);
            default:
                var progress = await api.ReportProgress(who.Token, who.PlayerId, report.Target, report.Value).ConfigureAwait(false);
                return (progress.Outcome, progress.Detail, progress.Value?.NewlyUnlocked == true, progress.RetryAfter);
        }
    }

    private void Settle(IReadOnlyList<OutboxReport> run, SendResult result)
    {
        try
        {
            outbox!.Remove(run.Select(r => r.Id).ToList());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Sent again later; the server counts each once.
            Note($"games: could not note a sent report in {outboxPath} ({e.Message})");
        }

        foreach (var report in run)
        {
            Settle(report.Id, result);
        }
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

    private void Note(string line) => main.Post(() => log.Line(line));

    /// <summary>Waits the whole time, whatever is queued meanwhile; false once the sender is stopping.</summary>
    private static async Task<bool> Hold(TimeSpan time, CancellationToken stop)
    {
        try
        {
            await Task.Delay(time, stop).ConfigureAwait(false);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>Sleeps until woken or the time is up; false once the sender is stopping.</summary>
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
}

/// <summary>What became of one report: taken by the server or not, and whether it unlocked its achievement.</summary>
internal readonly record struct SendResult(bool Ok, bool Unlocked);
