using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Advertising;

/// <summary>
/// Interstitial events, one list of handlers for the whole application, as a phone SDK's plug-in
/// class keeps them: whichever plug-in raises an event, every attached handler runs.
/// </summary>
public static class AdEvents
{
    public static event Action? InterstitialLoaded;

    public static event Action? InterstitialOpened;

    public static event Action? InterstitialClosed;

    public static event Action? InterstitialFailedToLoad;

    public static event Action? InterstitialLeftApplication;

    internal static void RaiseLoaded(ILog log) => Raise(InterstitialLoaded, nameof(InterstitialLoaded), log);

    internal static void RaiseOpened(ILog log) => Raise(InterstitialOpened, nameof(InterstitialOpened), log);

    internal static void RaiseClosed(ILog log) => Raise(InterstitialClosed, nameof(InterstitialClosed), log);

    internal static void RaiseFailedToLoad(ILog log) => Raise(InterstitialFailedToLoad, nameof(InterstitialFailedToLoad), log);

    internal static void RaiseLeftApplication(ILog log) => Raise(InterstitialLeftApplication, nameof(InterstitialLeftApplication), log);

    /// <summary>How many handlers each event holds, in the order loaded, opened, closed, failed, left.</summary>
    internal static (int Loaded, int Opened, int Closed, int FailedToLoad, int LeftApplication) HandlerCounts() =>
        (Count(InterstitialLoaded), Count(InterstitialOpened), Count(InterstitialClosed), Count(InterstitialFailedToLoad), Count(InterstitialLeftApplication));

    /// <summary>Detaches every handler: the lists outlive any one game, so each test starts from none.</summary>
    internal static void ResetForTests()
    {
        InterstitialLoaded = null;
        InterstitialOpened = null;
        InterstitialClosed = null;
        InterstitialFailedToLoad = null;
        InterstitialLeftApplication = null;
    }

    private static int Count(Action? handlers) => handlers?.GetInvocationList().Length ?? 0;

    private static void Raise(Action? handlers, string name, ILog log)
    {
        if (handlers is null)
        {
            return;
        }

        // One faulty handler must not keep the others (the curtain, the log) from hearing the event.
        foreach (var handler in handlers.GetInvocationList().Cast<Action>())
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                log.Line($"A handler of {name} ({handler.Method.DeclaringType?.Name}.{handler.Method.Name}) failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
