using HistoryQuiz.Server.Hosting;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;

namespace HistoryQuiz.Server.Accounts;

/// <summary>
/// Passwords through ASP.NET Core's hasher (salted PBKDF2 with HMAC-SHA512 and a high iteration
/// count); the password itself is never kept. A hash costs tens of milliseconds of a core, so only
/// SignIns:ConcurrentHashes run at once: a flood of sign-ins queues here instead of taking every
/// core from the requests that read the boards.
/// </summary>
public sealed class Passwords : IDisposable
{
    public const int MinLength = 8;
    public const int MaxLength = 256;

    private static readonly Account Nobody = new();
    private readonly PasswordHasher<Account> hasher = new();
    private readonly string decoy;
    private readonly SemaphoreSlim slots;
    private readonly TimeSpan wait;
    private int running;
    private int peak;

    public Passwords(IOptions<SignInSettings> settings)
    {
        decoy = hasher.HashPassword(Nobody, "a password no account has");
        slots = new SemaphoreSlim(settings.Value.ConcurrentHashes, settings.Value.ConcurrentHashes);
        wait = TimeSpan.FromSeconds(settings.Value.HashWaitSeconds);
    }

    /// <summary>The most hashes that ever ran at once.</summary>
    public int Peak => Volatile.Read(ref peak);

    public static string? Refusal(string? password) => password switch
    {
        null => "A password is required.",
        { Length: < MinLength } => $"A password is at least {MinLength} characters.",
        { Length: > MaxLength } => $"A password is at most {MaxLength} characters.",
        _ => null,
    };

    public Task<string> HashAsync(string password, CancellationToken cancel) =>
        Bounded(() => hasher.HashPassword(Nobody, password), cancel);

    public Task<bool> VerifyAsync(string? storedHash, string password, CancellationToken cancel) =>
        // An unknown name costs the same work as a wrong password, so timing does not tell them apart.
        Bounded(() => hasher.VerifyHashedPassword(Nobody, storedHash ?? decoy, password) != PasswordVerificationResult.Failed && storedHash is not null, cancel);

    public void Dispose() => slots.Dispose();

    private async Task<T> Bounded<T>(Func<T> work, CancellationToken cancel)
    {
        if (!await slots.WaitAsync(wait, cancel))
        {
            throw new HashingBusyException();
        }

        try
        {
            var now = Interlocked.Increment(ref running);
            for (var seen = Volatile.Read(ref peak); now > seen; seen = Volatile.Read(ref peak))
            {
                Interlocked.CompareExchange(ref peak, now, seen);
            }

            // On a thread of its own, so the thread pool stays free for the requests that do not hash.
            return await Task.Factory.StartNew(work, cancel, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        finally
        {
            Interlocked.Decrement(ref running);
            slots.Release();
        }
    }

    /// <summary>The hasher's user type; the hash does not depend on it.</summary>
    public sealed class Account;
}

/// <summary>Every hashing slot stayed taken for SignIns:HashWaitSeconds.</summary>
public sealed class HashingBusyException : Exception
{
    public HashingBusyException()
        : base("Every password hashing slot is taken.")
    {
    }

    public static ProblemHttpResult Problem(HttpResponse response)
    {
        response.Headers.RetryAfter = "1";
        return Problems.Make(StatusCodes.Status503ServiceUnavailable, "Busy", "The server is busy signing players in; try again in 1 s.");
    }
}
