namespace HistoryQuiz.Server.Accounts;

/// <summary>The player a request's session token belongs to, as the authentication handler found it.</summary>
public sealed record SignedInPlayer(long Id, string Name, byte[] TokenHash, DateTimeOffset ExpiresUtc)
{
    /// <summary>Binds a handler's parameter to the signed-in player; routes that take one require authorization first.</summary>
    public static ValueTask<SignedInPlayer?> BindAsync(HttpContext context) => ValueTask.FromResult(Of(context));

    public static SignedInPlayer? Of(HttpContext context) => context.Features.Get<SignedInPlayer>();
}
