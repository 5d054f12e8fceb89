using System.Security.Claims;
using System.Text.Encodings.Web;
using HistoryQuiz.Server.Hosting;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;

namespace HistoryQuiz.Server.Accounts;

/// <summary>
/// Signs a request in by its bearer session token. Only a request that carries an Authorization
/// header costs a lookup, and none on routes that check the session in their first batch
/// (<see cref="SessionCheck"/>); the rate limiter by address has already run, so a refused flood
/// never reaches the database. A refusal says why (no token, not ours, signed out, expired).
/// </summary>
public sealed class SessionAuthentication(
    IOptionsMonitor<AuthenticationSchemeOptions> options,
    ILoggerFactory logger,
    UrlEncoder encoder,
    Database database,
    TimeProvider clock)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SchemeName = "Session";

    private string? refusal;

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        // Endpoints that check the session in their own first batch are spared the round trip here.
        if (Context.GetEndpoint()?.Metadata.GetMetadata<SessionCheck.InFirstBatch>() is not null)
        {
            return AuthenticateResult.NoResult();
        }

        var (hash, malformed) = SessionCheck.FromHeader(Request);
        if (malformed is not null)
        {
            return Refuse(malformed);
        }

        if (hash is null)
        {
            return AuthenticateResult.NoResult();
        }

        var cancel = Context.RequestAborted;
        var session = await database.Single(c => AccountQueries.FindSession(c, hash, cancel), cancel);
        if (session is null)
        {
            return Refuse(SessionCheck.Unknown);
        }

        if (session.Revoked)
        {
            return Refuse(SessionCheck.Revoked);
        }

        if (session.ExpiresUtc <= clock.Now())
        {
            return Refuse(SessionCheck.Expired);
        }

        var player = new SignedInPlayer(session.PlayerId, session.Name, hash, session.ExpiresUtc);
        Context.Features.Set(player);
        var identity = new ClaimsIdentity(
            [new Claim(ClaimTypes.NameIdentifier, player.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), new Claim(ClaimTypes.Name, player.Name)],
            SchemeName);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
    }

    protected override async Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        await HandleAuthenticateOnceSafeAsync();
        Response.Headers.WWWAuthenticate = "Bearer";
        await Problems.Unauthorized(refusal ?? SessionCheck.NoToken).ExecuteAsync(Context);
    }

    private AuthenticateResult Refuse(string reason)
    {
        refusal = reason;
        return AuthenticateResult.Fail(reason);
    }
}

/// <summary>Lets a player's records be touched by that player alone: the route's {playerId} must be the signed-in one.</summary>
public sealed class OwnerOnly : IEndpointFilter
{
    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var owner = http.Request.RouteValues.TryGetValue("playerId", out var raw) && long.TryParse(raw as string, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : (long?)null;
        if (SignedInPlayer.Of(http) is not { } player || owner != player.Id)
        {
            return ValueTask.FromResult<object?>(Problems.Forbidden(SessionCheck.NotYours));
        }

        return next(context);
    }
}

public static class SessionAuthenticationRegistration
{
    public static IServiceCollection AddSessionAuthentication(this IServiceCollection services)
    {
        services.AddAuthentication(SessionAuthentication.SchemeName)
            .AddScheme<AuthenticationSchemeOptions, SessionAuthentication>(SessionAuthentication.SchemeName, null);
        services.AddAuthorization();
        return services;
    }
}
