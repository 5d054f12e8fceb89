using HistoryQuiz.Server.Hosting;
using Microsoft.Extensions.Options;
using Npgsql;

namespace HistoryQuiz.Server.Accounts;

/// <summary>Creating an account, signing in and out.</summary>
public static class AccountEndpoints
{
    public static void MapAccounts(this IEndpointRouteBuilder app)
    {
        app.MapPost("/accounts", CreateAccount);
        var sessions = app.MapGroup("/sessions").AddEndpointFilter(AccountSecurityEndpoints.NoStore);
        sessions.MapPost("/", SignIn);
        sessions.MapGet("/current", Current).RequireAuthorization();
        sessions.MapDelete("/current", SignOut).RequireAuthorization();
    }

    private static async Task<Results<Created<Api.PlayerView>, ProblemHttpResult>> CreateAccount(HttpRequest request, Database database, Passwords passwords, TimeProvider clock)
    {
        var (body, refusal) = await JsonBody.ReadAsync<Api.Credentials>(request);
        if (refusal is not null)
        {
            return refusal;
        }

        var (name, nameRefusal) = DisplayName.Check(body!.Name);
        if (nameRefusal is not null)
        {
            return Problems.BadRequest(nameRefusal);
        }

        if (Passwords.Refusal(body.Password) is { } passwordRefusal)
        {
            return Problems.BadRequest(passwordRefusal);
        }

        var cancel = request.HttpContext.RequestAborted;
        try
        {
            var hash = await passwords.HashAsync(body.Password!, cancel);
            var id = await database.InTransaction(
                (connection, tx) => AccountQueries.InsertPlayer(connection, tx, name!, DisplayName.Key(name!), DisplayName.Skeleton(name!), hash, clock.Now(), cancel), cancel);
            return TypedResults.Created($"/players/{id}", new Api.PlayerView(id, name!));
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation)
        {
            return Problems.Conflict("That display name is taken, or looks the same as one that is (names are compared without regard to case or to letters that look alike).");
        }
        catch (HashingBusyException)
        {
            return HashingBusyException.Problem(request.HttpContext.Response);
        }
    }

    private static async Task<Results<Ok<Api.SessionView>, ProblemHttpResult>> SignIn(HttpRequest request, Database database, Passwords passwords, SignInGuard guard, TimeProvider clock, IOptions<SessionSettings> settings)
    {
        var (body, refusal) = await JsonBody.ReadAsync<Api.Credentials>(request);
        if (refusal is not null)
        {
            return refusal;
        }

        if (body!.Name is null || body.Password is null)
        {
            return Problems.BadRequest("Signing in needs a name and a password.");
        }

        var (name, _) = DisplayName.Check(body.Name);
        var keys = DisplayName.SignInKeys(body.Name);
        var cancel = request.HttpContext.RequestAborted;

        // Held by name, whether or not an account has it, and before any work is done.
        var nameKey = DisplayName.Key(name ?? body.Name);
        if (guard.Begin(nameKey) is { } wait)
        {
            var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
            request.HttpContext.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return Problems.TooMany($"Too many failed sign-ins for this name; try again in {seconds} s.");
        }

        var account = await database.Single(c => AccountQueries.FindByKeys(c, null, keys, cancel), cancel);
        bool right;
        try
        {
            right = await passwords.VerifyAsync(account?.PasswordHash, body.Password, cancel);
        }
        catch (HashingBusyException)
        {
            return HashingBusyException.Problem(request.HttpContext.Response);
        }

        if (!right || account is null)
        {
            request.HttpContext.Response.Headers.WWWAuthenticate = "Bearer";
            return Problems.Unauthorized("The name or the password is wrong.");
        }

        guard.Succeeded(nameKey);

        var token = SessionTokens.Create();
        var now = clock.Now();
        var expires = now + settings.Value.Lifetime;
        await database.Single(async c =>
        {
            await AccountQueries.InsertSession(c, null, SessionTokens.Hash(token), account.Id, now, expires, cancel);
            return true;
        }, cancel);
        return TypedResults.Ok(new Api.SessionView(token, account.Id, account.Name, expires));
    }

    private static Ok<Api.CurrentSession> Current(SignedInPlayer player) =>
        TypedResults.Ok(new Api.CurrentSession(player.Id, player.Name, player.ExpiresUtc));

    private static async Task<NoContent> SignOut(SignedInPlayer player, Database database, TimeProvider clock, CancellationToken cancel)
    {
        await database.Single(c => AccountQueries.RevokeSession(c, player.TokenHash, clock.Now(), cancel), cancel);
        return TypedResults.NoContent();
    }
}
