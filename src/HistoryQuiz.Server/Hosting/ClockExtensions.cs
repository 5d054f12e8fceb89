namespace HistoryQuiz.Server.Hosting;

public static class ClockExtensions
{
    /// <summary>Now, to the microsecond PostgreSQL keeps, so a time read back equals the one written.</summary>
    public static DateTimeOffset Now(this TimeProvider clock)
    {
        return clock.GetUtcNow().ToMicroseconds();
    }

    /// <summary>In UTC, to the microsecond PostgreSQL keeps.</summary>
    public static DateTimeOffset ToMicroseconds(this DateTimeOffset time)
    {
        var utc = time.UtcTicks;
        return new DateTimeOffset(utc - utc % 10, TimeSpan.Zero);
    }
}
