using HistoryQuiz.Server.Hosting;
using Npgsql;

namespace HistoryQuiz.Server.Accounts;

/// <summary>Creating an account, signing in and out.</summary>
public static class AccountEndpoints
{
    public static void MapAccounts(this IEndpointRouteBuilder app)
    {
        app.MapPost("/accounts", CreateAccount);
        var sessions = app.MapGroup("/sessions");
        sessions.MapPost("/", SignIn);
        sessions.MapGet("/current", Current);
        sessions.MapDelete("/current", SignOut);
    }

    private static async Task<IResult> CreateAccount(HttpRequest request, Database database, Passwords passwords, TimeProvider clock)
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

        var hash = passwords.Hash(body.Password!);
        try
        {
            var id = await database.InTransaction(async (connection, tx) =>
            {
                await using var insert = Database.Command(connection, tx,
                    "INSERT INTO players (display_name, name_key, name_skeleton, password_hash, created_utc) VALUES (@name, @key, @skeleton, @hash, @now) RETURNING id",
                    ("name", name!), ("key", DisplayName.Key(name!)), ("skeleton", DisplayName.Skeleton(name!)), ("hash", hash), ("now", clock.Now()));
                return (long)(await insert.ExecuteScalarAsync(request.HttpContext.RequestAborted))!;
            }, request.HttpContext.RequestAborted);
            return TypedResults.Created($"/players/{id}", new Api.PlayerView(id, name!));
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation)
        {
            return Problems.Conflict("That display name is taken, or looks the same as one that is (names are compared without regard to case or to letters that look alike).");
        }
    }

    private static async Task<IResult> SignIn(HttpRequest request, Database database, Passwords passwords, TimeProvider clock, IConfiguration configuration)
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

        var keys = DisplayName.SignInKeys(body.Name);
        var cancel = request.HttpContext.RequestAborted;
        var lifetime = TimeSpan.FromDays(configuration.GetValue("Sessions:LifetimeDays", 30.0));
        var token = SessionTokens.Create();
        var view = await database.InTransaction<Api.SessionView?>(async (connection, tx) =>
        {
            long? id = null;
            string? storedName = null;
            string? storedHash = null;
            if (keys.Length > 0)
            {
                await using var find = Database.Command(connection, tx,
                    "SELECT id, display_name, password_hash FROM players WHERE name_key = ANY(@keys) ORDER BY name_key = @first DESC LIMIT 1",
                    ("keys", keys), ("first", keys[0]));
                await using var reader = await find.ExecuteReaderAsync(cancel);
                if (await reader.ReadAsync(cancel))
                {
                    id = reader.GetInt64(0);
                    storedName = reader.GetString(1);
                    storedHash = reader.GetString(2);
                }
            }

            if (!passwords.Verify(storedHash, body.Password) || id is null)
            {
                return null;
            }

            var now = clock.Now();
            var expires = now + lifetime;
            await using var insert = Database.Command(connection, tx,
                "INSERT INTO sessions (token_hash, player_id, created_utc, expires_utc) VALUES (@hash, @player, @now, @expires)",
                ("hash", SessionTokens.Hash(token)), ("player", id.Value), ("now", now), ("expires", expires));
            await insert.ExecuteNonQueryAsync(cancel);
            return new Api.SessionView(token, id.Value, storedName!, expires);
        }, cancel);

        return view is null
            ? Problems.Unauthorized("The name or the password is wrong.")
            : TypedResults.Ok(view);
    }

    private static IResult Current(HttpContext context)
    {
        var (player, refusal) = Sessions.Require(context);
        return refusal ?? TypedResults.Ok(new Api.CurrentSession(player!.Id, player.Name, player.ExpiresUtc));
    }

    private static async Task<IResult> SignOut(HttpContext context, Database database, TimeProvider clock)
    {
        var (player, refusal) = Sessions.Require(context);
        if (refusal is not null)
        {
            return refusal;
        }

        await database.InTransaction(async (connection, tx) =>
        {
            await using var revoke = Database.Command(connection, tx,
                "UPDATE sessions SET revoked_utc = @now WHERE token_hash = @hash AND revoked_utc IS NULL",
                ("now", clock.Now()), ("hash", player!.TokenHash));
            return await revoke.ExecuteNonQueryAsync(context.RequestAborted);
        }, context.RequestAborted);
        return TypedResults.NoContent();
    }
}
