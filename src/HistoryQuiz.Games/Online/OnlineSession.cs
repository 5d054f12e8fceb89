using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Games.Online;

/// <summary>
/// Who is signed in to the server: the session kept on this machine (games-session.json), checking
/// it at start, signing in with a name and password or a new account, and signing out. Every
/// answer reaches its callback on the main thread through a post, a frame or more later.
/// </summary>
internal sealed class OnlineSession
{
    private readonly ServerApi api;
    private readonly ILog log;
    private readonly MainThread main;
    private readonly string path;
    private readonly Uri server;
    private readonly ReportSender sender;

    // Bumped by every sign-out, so an answer still on its way cannot undo one.
    private int signOuts;

    public OnlineSession(ServerApi api, ILog log, MainThread main, string path, Uri server, ReportSender sender)
    {
        this.api = api;
        this.log = log;
        this.main = main;
        this.path = path;
        this.server = server;
        this.sender = sender;
        sender.Rejected += who =>
        {
            if (Saved == who)
            {
                log.Line("games: the server no longer accepts this session; sign in again to send the waiting reports");
                Forget();
            }
        };
    }

    /// <summary>The session this machine keeps for the server, signed in or not yet checked.</summary>
    public SavedSession? Saved { get; private set; }

    public bool IsAuthenticated { get; private set; }

    public void Load() => Saved = SavedSession.Load(path, server);

    /// <summary>Signs in with the kept session; without one the answer is no.</summary>
    public void Authenticate(Action<bool> callback)
    {
        if (Saved is not { } saved)
        {
            main.Deliver(Task.FromResult(false), callback);
            return;
        }

        var signOutsAtCall = signOuts;
        main.Deliver(api.CurrentSession(saved.Token), answer =>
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
                    log.Line($"games: {server} cannot be reached ({answer.Detail}); reports wait until it is back");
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

    /// <summary>Signs in after <paramref name="first"/> (an account being made, or nothing); the answer carries the server's words when it says no.</summary>
    public void SignInAfter(Task<ServerAnswer<object>> first, string name, string password, Action<bool, string> done)
    {
        var signOutsAtCall = signOuts;
        var serverName = server.ToString();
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

            var saved = new SavedSession(serverName, answer.Value!.PlayerId, answer.Value.Name, answer.Value.Token);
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

        main.Deliver(work, result =>
        {
            if (result.Saved is not { } saved)
            {
                var why = result.Outcome == ServerOutcome.Unreachable
                    ? $"The games server {server.Authority} cannot be reached: {result.Detail}. Check the address, or try again later."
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

    public void SignOut()
    {
        signOuts++;
        IsAuthenticated = false;
        sender.SendAs(null);
        if (Saved is { } saved)
        {
            // Revoked on the server too when it can be reached; forgotten here either way.
            _ = api.SignOut(saved.Token);
        }

        Forget();
    }

    private void SignedIn(SavedSession saved)
    {
        Saved = saved;
        IsAuthenticated = true;
        sender.SendAs(saved);
    }

    private void Forget()
    {
        IsAuthenticated = false;
        sender.SendAs(null);
        Saved = null;
        try
        {
            SavedSession.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"games: could not delete the kept session {path} ({e.Message})");
        }
    }

    private sealed record SignInResult(SavedSession? Saved, ServerOutcome Outcome, string Detail);
}

/// <summary>The hand-off of a background result to the main thread.</summary>
internal static class MainThreadDelivery
{
    /// <summary>Runs <paramref name="then"/> with the task's result on the main thread, at a frame step after the task ends (never inside this call).</summary>
    public static void Deliver<T>(this MainThread main, Task<T> task, Action<T> then)
    {
        if (task.IsCompleted)
        {
            // Posted now, so it runs at the very next frame step, not whenever a pool thread gets to it.
            main.Post(() => then(task.Result));
            return;
        }

        task.ContinueWith(done => main.Post(() => then(done.Result)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
