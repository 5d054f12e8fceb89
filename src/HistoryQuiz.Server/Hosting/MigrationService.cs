using HistoryQuiz.Server.Accounts;
using Npgsql;

namespace HistoryQuiz.Server.Hosting;

/// <summary>Brings the schema up to date before the server takes its first request.</summary>
internal sealed class MigrationService(NpgsqlDataSource dataSource, ILogger<MigrationService> logger) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        await Migrations.ApplyAsync(dataSource, logger, cancellationToken);
        await NameSkeletons.FillAsync(dataSource, logger, cancellationToken);
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
