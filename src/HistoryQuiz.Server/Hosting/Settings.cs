using Microsoft.Extensions.Options;

namespace HistoryQuiz.Server.Hosting;

/// <summary>How long a session lasts (Sessions:LifetimeDays).</summary>
public sealed class SessionSettings
{
    public const string Section = "Sessions";

    public double LifetimeDays { get; set; } = 30;

    public TimeSpan Lifetime => TimeSpan.FromDays(LifetimeDays);
}

/// <summary>One fixed window: so many requests per so many seconds.</summary>
public sealed class WindowSettings
{
    public int Permits { get; set; }

    public int WindowSeconds { get; set; } = 60;
}

/// <summary>The request limits (RateLimits:PerAddress and RateLimits:PerAccount).</summary>
public sealed class RateLimitSettings
{
    public const string Section = "RateLimits";

    public WindowSettings PerAddress { get; set; } = new() { Permits = 600 };

    public WindowSettings PerAccount { get; set; } = new() { Permits = 300 };
}

public static class SettingsRegistration
{
    /// <summary>
    /// Binds each settings class to its section and checks it when the server starts, so a bad
    /// value stops the server with the setting's name instead of surfacing in some later request.
    /// </summary>
    public static IServiceCollection AddGamesSettings(this IServiceCollection services)
    {
        services.AddOptions<SessionSettings>().BindConfiguration(SessionSettings.Section)
            .Validate(s => double.IsFinite(s.LifetimeDays) && s.LifetimeDays > 0 && s.LifetimeDays <= 3650,
                "Sessions:LifetimeDays must be a number of days above 0 and at most 3650.")
            .ValidateOnStart();
        services.AddOptions<RateLimitSettings>().BindConfiguration(RateLimitSettings.Section)
            .Validate(s => Valid(s.PerAddress), "RateLimits:PerAddress needs Permits of at least 1 and WindowSeconds from 1 to 86400.")
            .Validate(s => Valid(s.PerAccount), "RateLimits:PerAccount needs Permits of at least 1 and WindowSeconds from 1 to 86400.")
            .ValidateOnStart();
        return services;
    }

    private static bool Valid(WindowSettings window) => window.Permits >= 1 && window.WindowSeconds is >= 1 and <= 86400;

    /// <summary>The one line to print for settings that do not hold.</summary>
    public static string Describe(OptionsValidationException e) => string.Join(" ", e.Failures);
}
