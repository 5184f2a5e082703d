using Literacy.Platform;

namespace Literacy;

/// <summary>The app's notification IDs.</summary>
public enum UIModelNotificationCenter
{
    StudyStepFinish = 0,
    WriteWordFinish = 1,
    ReadWordFinish = 2,
    playerMoveActionFinish = 3,
    GameBalloonTargetWord = 4,
    GameBalloonAddStar = 5,
    VideoAds = 6,
    AgreePolicy = 7,
    SplashAdFinish = 8,
    AdSdkFinish = 9,
}

/// <summary>A handler of a notification: (sender, event arguments).</summary>
public delegate void NotificationHandler(object? sender, EventArgs e);

/// <summary>Event arguments carrying a character.</summary>
public sealed class StudyWordEventArgs : EventArgs
{
    public string studyWord { get; set; } = "";
}

/// <summary>
/// A table from notification ID to its handlers in registration order (duplicates allowed).
/// Two handlers are equal when they call the same operation on the same receiver (delegate equality).
/// </summary>
public abstract class XNotificationCenterBase
{
    protected readonly Dictionary<UIModelNotificationCenter, List<NotificationHandler>> eventTable = new();

    internal IReadOnlyDictionary<UIModelNotificationCenter, List<NotificationHandler>> Table => eventTable;

    /// <summary>The engine whose fault guard runs handlers that belong to no component.</summary>
    public Engine? Engine { get; init; }

    private FaultGuard? _detached;
    private FaultGuard Guard => Engine?.Faults ?? (_detached ??= FaultGuard.Detached());

    public void AddEventHandler(UIModelNotificationCenter name, NotificationHandler handler)
    {
        if (!eventTable.TryGetValue(name, out var list)) eventTable[name] = list = new List<NotificationHandler>();
        list.Add(handler);
    }

    public void RemoveEventHandler(UIModelNotificationCenter name, NotificationHandler handler)
    {
        if (!eventTable.TryGetValue(name, out var list)) return;
        for (var i = list.Count - 1; i >= 0; i--)
            if (list[i] == handler) { list.RemoveAt(i); return; }
    }

    public void PostNotification(UIModelNotificationCenter name) => PostNotification(name, null, EventArgs.Empty);

    /// <summary>Calls every handler registered at the moment of the post, in order, before returning.</summary>
    public void PostNotification(UIModelNotificationCenter name, object? sender, EventArgs e)
    {
        if (!eventTable.TryGetValue(name, out var list) || list.Count == 0) return;
        foreach (var h in list.ToArray()) FaultGuard.Call(h.Target as Component, $"{name} handler", () => h(sender, e), Guard);
    }

    public void ClearTable() => eventTable.Clear();
}

public sealed class UINotificationCenter : XNotificationCenterBase
{
    /// <summary>The center of the current run (made with the run).</summary>
    public static UINotificationCenter Instance() => AppRun.Required.Notifications;
}
