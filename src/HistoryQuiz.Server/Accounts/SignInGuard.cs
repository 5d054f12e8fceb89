using System.Collections.Concurrent;
using HistoryQuiz.Server.Hosting;
using Microsoft.Extensions.Options;

namespace HistoryQuiz.Server.Accounts;

/// <summary>
/// Failed sign-ins per account name, whichever address they come from. The first few are free;
/// then each attempt waits a delay that doubles, and past SignIns:MaxFailures the name is held for
/// the time-out, one attempt per time-out after that. A held name is refused before any password is
/// checked (so a flood costs no hashing), and names without an account are held just the same, so a
/// refusal never tells whether the name exists. A successful sign-in clears the name. Kept in
/// memory, per server node.
/// </summary>
public sealed class SignInGuard(IOptions<SignInSettings> options, TimeProvider clock)
{
    private readonly SignInSettings settings = options.Value;
    private readonly ConcurrentDictionary<string, Entry> names = new(StringComparer.Ordinal);

    /// <summary>
    /// Counts an attempt for the name before its password is checked, so attempts sent at once are
    /// held like attempts sent one after the other. Null when it may go on; else how long to wait.
    /// </summary>
    public TimeSpan? Begin(string nameKey)
    {
        var now = clock.GetUtcNow();
        var entry = names.GetOrAdd(nameKey, _ => new Entry());
        lock (entry)
        {
            if (now - entry.LastAttempt > settings.ForgetAfter)
            {
                entry.Attempts = 0;
                entry.HeldUntil = DateTimeOffset.MinValue;
            }

            if (now < entry.HeldUntil)
            {
                return entry.HeldUntil - now;
            }

            entry.Attempts++;
            entry.LastAttempt = now;
            entry.HeldUntil = entry.Attempts >= settings.MaxFailures ? now + settings.Timeout
                : entry.Attempts >= settings.FreeFailures ? now + Delay(entry.Attempts - settings.FreeFailures)
                : DateTimeOffset.MinValue;
        }

        if (names.Count > settings.MaxNames)
        {
            Prune(now);
        }

        return null;
    }

    private TimeSpan Delay(int doublings) =>
        TimeSpan.FromSeconds(Math.Min(settings.Timeout.TotalSeconds, settings.FirstDelay.TotalSeconds * Math.Pow(2, doublings)));

    /// <summary>The right password: the name's failures are forgotten.</summary>
    public void Succeeded(string nameKey) => names.TryRemove(nameKey, out _);

    /// <summary>Names no longer held go first; if that is not enough, those tried longest ago.</summary>
    private void Prune(DateTimeOffset now)
    {
        foreach (var (key, entry) in names)
        {
            if (entry.HeldUntil <= now)
            {
                names.TryRemove(key, out _);
            }
        }

        if (names.Count > settings.MaxNames)
        {
            foreach (var (key, _) in names.OrderBy(n => n.Value.LastAttempt).Take(names.Count - settings.MaxNames * 9 / 10).ToList())
            {
                names.TryRemove(key, out _);
            }
        }
    }

    private sealed class Entry
    {
        public int Attempts;
        public DateTimeOffset LastAttempt;
        public DateTimeOffset HeldUntil = DateTimeOffset.MinValue;
    }
}
