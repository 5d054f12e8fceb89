using HistoryQuiz.Server.Hosting;

namespace HistoryQuiz.Server.Accounts;

/// <summary>
/// Deletes expired sessions (signed-out ones too, once they would have expired) every hour, in
/// small batches so the table is never locked for long. Any node may run it; they do not clash.
/// </summary>
internal sealed class SessionPurge(Database database, TimeProvider clock, ILogger<SessionPurge> logger) : BackgroundService
{
    public static readonly TimeSpan Every = TimeSpan.FromHours(1);
    private const int Batch = 1000;

    /// <summary>One pass; returns how many sessions it deleted.</summary>
    public async Task<int> PurgeOnce(CancellationToken cancel)
    {
        var total = 0;
        int deleted;
        do
        {
            deleted = await database.Single(c => AccountSecurityQueries.DeleteExpired(c, clock.Now(), Batch, cancel), cancel);
            total += deleted;
        }
        while (deleted == Batch);

        if (total > 0)
        {
            logger.LogInformation("Deleted {Count} expired sessions", total);
        }

        return total;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Every, clock);
        do
        {
            try
            {
                await PurgeOnce(stoppingToken);
            }
            catch (Exception e) when (e is Npgsql.NpgsqlException or TimeoutException)
            {
                logger.LogWarning("Expired sessions could not be deleted this time ({Message}); trying again in an hour", e.Message);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken));
    }
}
