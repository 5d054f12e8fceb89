using System.Globalization;
using HistoryQuiz.Server.Hosting;
using Npgsql;

namespace HistoryQuiz.Server.Accounts;

/// <summary>
/// The session of a request to a player's record, checked by the database in the endpoint's first
/// batch rather than in a round trip of its own before it (the busiest endpoints take it this way).
/// A missing or malformed token is refused before any work; a token the database does not
/// accept for this record makes it skip the rest of the batch, and the request is answered as
/// authentication would have answered it: 401 saying why, or 403 for another player's record.
/// Once the batch has proved the session, <see cref="Admit"/> charges the account's rate limit
/// before anything is written.
/// </summary>
public sealed class SessionCheck
{
    private const string Bearer = "Bearer ";

    /// <summary>SQLSTATEs of checked_session's refusals (the session is not live, or not the owner's), codes of its own so no other error reads as one.</summary>
    private const string NotLive = "HQ401";
    private const string NotOwner = "HQ403";

    private SessionCheck(byte[] tokenHash, long owner, string? refusal)
    {
        TokenHash = tokenHash;
        Owner = owner;
        Refusal = refusal;
    }

    public byte[] TokenHash { get; }

    /// <summary>The player whose record the route names; the session must be theirs.</summary>
    public long Owner { get; }

    /// <summary>Why the request is refused before any work (no token, or a malformed header); the filter answers it.</summary>
    private string? Refusal { get; }

    public static ValueTask<SessionCheck?> BindAsync(HttpContext context)
    {
        var (hash, refusal) = FromHeader(context.Request);
        var owner = context.Request.RouteValues.TryGetValue("playerId", out var raw)
            && long.TryParse(raw as string, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;
        return ValueTask.FromResult<SessionCheck?>(new SessionCheck(hash ?? [], owner, hash is null ? refusal ?? NoToken : null));
    }

    /// <summary>The statement to put in the first batch, before anything it guards.</summary>
    public NpgsqlBatchCommand Command(DateTimeOffset now) =>
        Database.BatchCommand("SELECT checked_session($1, $2, $3)", Database.Value(TokenHash), Database.Value(Owner), Database.Value(now));

    /// <summary>Charges the account's rate limit once the batch has proved the session: null to go on, else the 429 to answer.</summary>
    public ProblemHttpResult? Admit(HttpContext context) => context.RequestServices.GetRequiredService<AccountLimit>().Refusal(context, Owner);

    /// <summary>The token of an Authorization header, or why the header is refused.</summary>
    public static (byte[]? Hash, string? Refusal) FromHeader(HttpRequest request)
    {
        var header = request.Headers.Authorization;
        if (header.Count == 0)
        {
            return (null, null);
        }

        var value = header.ToString();
        if (header.Count != 1 || !value.StartsWith(Bearer, StringComparison.OrdinalIgnoreCase) || value.Length == Bearer.Length)
        {
            return (null, "The Authorization header must be \"Bearer\" followed by a session token.");
        }

        return (SessionTokens.Hash(value[Bearer.Length..].Trim()), null);
    }

    public const string NoToken = "Sign in first: the request carries no session token (Authorization: Bearer …).";
    public const string Unknown = "The session token is not one this server issued.";
    public const string Revoked = "The session was signed out; sign in again.";
    public const string Expired = "The session has expired; sign in again.";
    public const string NotYours = "This record belongs to another player.";

    public static IResult Unauthorized(HttpContext context, string reason)
    {
        context.Response.Headers.WWWAuthenticate = "Bearer";
        return Problems.Unauthorized(reason);
    }

    /// <summary>Marks an endpoint whose handler checks the session in its first batch; authentication leaves it alone.</summary>
    public sealed class InFirstBatch;

    /// <summary>Refuses a request without a well-formed token, hands the handler its check, and answers the database's refusal.</summary>
    public sealed class Filter : IEndpointFilter
    {
        public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
        {
            var http = context.HttpContext;
            if (context.Arguments.OfType<SessionCheck>().FirstOrDefault() is not { } check)
            {
                throw new InvalidOperationException($"{http.GetEndpoint()?.DisplayName} checks its session in its first batch but takes no {nameof(SessionCheck)}.");
            }

            if (check.Refusal is { } refusal)
            {
                return Unauthorized(http, refusal);
            }

            try
            {
                return await next(context);
            }
            catch (PostgresException e) when (e.SqlState == NotLive)
            {
                return Unauthorized(http, e.MessageText switch
                {
                    "revoked" => Revoked,
                    "expired" => Expired,
                    _ => Unknown,
                });
            }
            catch (PostgresException e) when (e.SqlState == NotOwner && long.TryParse(e.MessageText, NumberStyles.None, CultureInfo.InvariantCulture, out var holder))
            {
                // Signed in, so the request counts against its own account, as any other would.
                return http.RequestServices.GetRequiredService<AccountLimit>().Refusal(http, holder) ?? Problems.Forbidden(NotYours);
            }
        }
    }
}

public static class SessionCheckRegistration
{
    /// <summary>The endpoint checks its session in its first batch (see <see cref="SessionCheck"/>).</summary>
    public static RouteHandlerBuilder CheckingSessionInFirstBatch(this RouteHandlerBuilder endpoint) =>
        endpoint.WithMetadata(new SessionCheck.InFirstBatch()).AddEndpointFilter<SessionCheck.Filter>();
}
