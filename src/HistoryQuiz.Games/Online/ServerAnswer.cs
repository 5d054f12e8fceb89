namespace HistoryQuiz.Platform.Games.Online;

public enum ServerOutcome
{
    Ok,

    /// <summary>The server refused the request for good (bad input, unknown id, a taken name).</summary>
    Refused,

    /// <summary>The session is missing, expired or revoked.</summary>
    Unauthorized,

    /// <summary>Too many requests; try again after <see cref="ServerAnswer{T}.RetryAfter"/>.</summary>
    Busy,

    /// <summary>No answer: no connection, a timeout, or the server failing.</summary>
    Unreachable,
}

/// <summary>What one request came to, with the server's own words when it refused.</summary>
public sealed record ServerAnswer<T>(ServerOutcome Outcome, T? Value, string Detail, TimeSpan RetryAfter)
{
    public bool Ok => Outcome == ServerOutcome.Ok;
}
