using HistoryQuiz.Server.Hosting;
using Microsoft.AspNetCore.Http.HttpResults;

namespace HistoryQuiz.Server.Accounts;

/// <summary>Ending sessions: signing out everywhere, and a password change that ends every other session.</summary>
public static class AccountSecurityEndpoints
{
    public static void MapAccountSecurity(this IEndpointRouteBuilder app)
    {
        app.MapDelete("/sessions", SignOutEverywhere).RequireAuthorization();
        app.MapPut("/accounts/current/password", ChangePassword).RequireAuthorization();
    }

    /// <summary>Session answers carry a token or what it unlocks: no cache keeps them.</summary>
    public static async ValueTask<object?> NoStore(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        context.HttpContext.Response.Headers.CacheControl = "no-store";
        return await next(context);
    }

    private static async Task<NoContent> SignOutEverywhere(SignedInPlayer player, Database database, TimeProvider clock, CancellationToken cancel)
    {
        await database.Single(c => AccountSecurityQueries.RevokeAll(c, null, player.Id, keep: null, clock.Now(), cancel), cancel);
        return TypedResults.NoContent();
    }

    private static async Task<Results<NoContent, ProblemHttpResult>> ChangePassword(HttpRequest request, SignedInPlayer player, Database database, Passwords passwords, TimeProvider clock)
    {
        var (body, refusal) = await JsonBody.ReadAsync<Api.PasswordChange>(request);
        if (refusal is not null)
        {
            return refusal;
        }

        if (body!.Current is null)
        {
            return Problems.BadRequest("Changing the password needs the current one too.");
        }

        if (Passwords.Refusal(body.Password) is { } passwordRefusal)
        {
            return Problems.BadRequest(passwordRefusal);
        }

        var cancel = request.HttpContext.RequestAborted;
        var stored = await database.Single(c => AccountSecurityQueries.PasswordHash(c, null, player.Id, cancel), cancel);
        string hash;
        try
        {
            if (!await passwords.VerifyAsync(stored, body.Current, cancel))
            {
                return Problems.Forbidden("The current password is wrong.");
            }

            hash = await passwords.HashAsync(body.Password!, cancel);
        }
        catch (HashingBusyException)
        {
            return HashingBusyException.Problem(request.HttpContext.Response);
        }

        await database.InTransaction(async (connection, tx) =>
        {
            await AccountSecurityQueries.SetPasswordHash(connection, tx, player.Id, hash, cancel);
            return await AccountSecurityQueries.RevokeAll(connection, tx, player.Id, keep: player.TokenHash, clock.Now(), cancel);
        }, cancel);
        return TypedResults.NoContent();
    }
}
