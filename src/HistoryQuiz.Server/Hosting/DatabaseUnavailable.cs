using System.Globalization;
using Microsoft.AspNetCore.Diagnostics;
using Npgsql;

namespace HistoryQuiz.Server.Hosting;

/// <summary>
/// A database that cannot be reached, or that refuses writes (read-only, disk full, shutting down,
/// out of connections), is the server being unavailable for a while, not a fault in the request:
/// 503 with Retry-After, which clients treat like 429 and try again later.
/// </summary>
internal sealed class DatabaseUnavailable(IProblemDetailsService problems, ILogger<DatabaseUnavailable> logger) : IExceptionHandler
{
    public static readonly TimeSpan Unreachable = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan RefusingWrites = TimeSpan.FromSeconds(30);

    public async ValueTask<bool> TryHandleAsync(HttpContext httpContext, Exception exception, CancellationToken cancellationToken)
    {
        if (Classify(exception) is not var (retryAfter, why))
        {
            return false;
        }

        logger.LogWarning("{Method} {Path}: {Why} ({Message}); answered 503", httpContext.Request.Method, httpContext.Request.Path, why, exception.Message);
        httpContext.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
        httpContext.Response.Headers.RetryAfter = ((int)retryAfter.TotalSeconds).ToString(CultureInfo.InvariantCulture);
        return await problems.TryWriteAsync(new ProblemDetailsContext
        {
            HttpContext = httpContext,
            Exception = exception,
            ProblemDetails =
            {
                Status = StatusCodes.Status503ServiceUnavailable,
                Title = "Unavailable",
                Detail = $"{why}; try again in {(int)retryAfter.TotalSeconds} s.",
            },
        });
    }

    /// <summary>How long to wait and why, when the exception says the database is unavailable; null otherwise.</summary>
    public static (TimeSpan RetryAfter, string Why)? Classify(Exception exception)
    {
        for (var e = exception; e is not null; e = e.InnerException)
        {
            switch (e)
            {
                case PostgresException p when p.SqlState is PostgresErrorCodes.ReadOnlySqlTransaction:
                    return (RefusingWrites, "The database is read-only for now");
                case PostgresException p when p.SqlState is PostgresErrorCodes.DiskFull or PostgresErrorCodes.OutOfMemory or PostgresErrorCodes.InsufficientResources:
                    return (RefusingWrites, "The database has no room to write");
                case PostgresException p when p.SqlState is PostgresErrorCodes.TooManyConnections or PostgresErrorCodes.AdminShutdown
                    or PostgresErrorCodes.CrashShutdown or PostgresErrorCodes.CannotConnectNow || p.SqlState.StartsWith("08", StringComparison.Ordinal):
                    return (Unreachable, "The database cannot be reached");
                case PostgresException:
                    return null; // a statement's own error: a fault, not unavailability
                case NpgsqlException:
                    // No answer from the server at all: refused, reset, timed out, or the pool exhausted.
                    return (Unreachable, "The database cannot be reached");
            }
        }

        return null;
    }
}
