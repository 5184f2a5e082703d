namespace Literacy.Sdk;

/// <summary>
/// A usage-analytics SDK of our own: sessions and exception reports, kept local (a log line and
/// in-memory counts), never sent anywhere. The app key is checked for the service's 32-hex form.
/// </summary>
public sealed class AnalyticsSdk
{
    private readonly Engine _engine;
    private bool _exceptionHooked;

    public AnalyticsSdk(Engine engine) => _engine = engine;

    public bool BackgroundSessions { get; private set; }
    public bool ExceptionReports { get; private set; }
    public string? AppKey { get; private set; }
    public string? Channel { get; private set; }
    public int SessionsStarted { get; private set; }
    public List<string> Calls { get; } = new();

    public void EnableBackgroundSessions(bool enabled)
    {
        BackgroundSessions = enabled;
        Calls.Add("background:" + enabled);
    }

    /// <summary>Starts a session; a malformed key is refused with an error line.</summary>
    public bool StartSession(string appKey, string channel)
    {
        Calls.Add("session:" + channel);
        if (appKey.Length != 32 || !appKey.All(Uri.IsHexDigit))
        {
            Log.Error("Analytics: the app key is not 32 hexadecimal characters; no session started");
            return false;
        }
        AppKey = appKey;
        Channel = channel;
        SessionsStarted++;
        Log.Info($"Analytics: session started on channel {channel} at {_engine.System.Now:yyyy-MM-dd HH:mm:ss}");
        return true;
    }

    /// <summary>From now on unhandled exceptions are written to the log before the process ends.</summary>
    public void EnableExceptionReports(bool enabled)
    {
        ExceptionReports = enabled;
        Calls.Add("exceptions:" + enabled);
        if (enabled && !_exceptionHooked)
        {
            _exceptionHooked = true;
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                if (ExceptionReports) Log.Error("Analytics: unhandled exception: " + e.ExceptionObject);
            };
        }
    }
}
