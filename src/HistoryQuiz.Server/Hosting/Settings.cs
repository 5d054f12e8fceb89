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

    /// <summary>Addresses many players share (a school's NAT), each with a bucket of its own size per PerAddress window.</summary>
    public List<SharedNetwork> SharedNetworks { get; set; } = [];
}

/// <summary>How sign-ins are held off (SignIns): failures per name, and how many password hashes run at once.</summary>
public sealed class SignInSettings
{
    public const string Section = "SignIns";

    /// <summary>Failed attempts a name has before the delays start.</summary>
    public int FreeFailures { get; set; } = 5;

    /// <summary>The first delay; each further failure doubles it.</summary>
    public double FirstDelaySeconds { get; set; } = 1;

    /// <summary>Failures after which the name is held for the whole time-out.</summary>
    public int MaxFailures { get; set; } = 15;

    public double TimeoutMinutes { get; set; } = 15;

    /// <summary>A name nobody tried for this long starts afresh.</summary>
    public double ForgetAfterHours { get; set; } = 24;

    /// <summary>How many names are remembered at most, so a spray of made-up names cannot fill the memory.</summary>
    public int MaxNames { get; set; } = 100_000;

    /// <summary>Password hashes that run at once; by default half the cores, so the other half serve the boards.</summary>
    public int ConcurrentHashes { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>How long a sign-in waits for a hashing slot before it is told the server is busy (503).</summary>
    public double HashWaitSeconds { get; set; } = 10;

    public TimeSpan FirstDelay => TimeSpan.FromSeconds(FirstDelaySeconds);

    public TimeSpan Timeout => TimeSpan.FromMinutes(TimeoutMinutes);

    public TimeSpan ForgetAfter => TimeSpan.FromHours(ForgetAfterHours);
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
            .Validate(s => s.SharedNetworks.All(n => n.Permits >= 1 && Proxies.Refusal("", n.Network, network: true) is null),
                "RateLimits:SharedNetworks needs a Network in CIDR form (e.g. 198.51.100.7/32) and Permits of at least 1 for each entry.")
            .ValidateOnStart();
        services.AddOptions<SignInSettings>().BindConfiguration(SignInSettings.Section)
            .Validate(s => s.FreeFailures >= 1 && s.MaxFailures > s.FreeFailures && s.MaxFailures <= 60,
                "SignIns needs FreeFailures of at least 1 and MaxFailures above it, at most 60.")
            .Validate(s => s.FirstDelaySeconds is > 0 and <= 3600 && s.TimeoutMinutes is > 0 and <= 10080 && s.ForgetAfterHours is > 0 and <= 8760,
                "SignIns needs FirstDelaySeconds (0 to 3600), TimeoutMinutes (0 to 10080) and ForgetAfterHours (0 to 8760) above 0.")
            .Validate(s => s.ConcurrentHashes is >= 1 and <= 1024 && s.HashWaitSeconds is > 0 and <= 600 && s.MaxNames >= 100,
                "SignIns needs ConcurrentHashes from 1 to 1024, HashWaitSeconds above 0 (at most 600) and MaxNames of at least 100.")
            .ValidateOnStart();
        return services;
    }

    private static bool Valid(WindowSettings window) => window.Permits >= 1 && window.WindowSeconds is >= 1 and <= 86400;

    /// <summary>The one line to print for settings that do not hold.</summary>
    public static string Describe(OptionsValidationException e) => string.Join(" ", e.Failures);
}
