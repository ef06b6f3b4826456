using System.Globalization;
using Quorvel.Engine;

namespace QK_Social.Notifications;

public enum NotificationPermission
{
    Pending,
    Granted,
    Denied,
}

public enum NotificationImportance
{
    Low,
    Default,
    High,
}

/// <summary>A permission request the platform answers, perhaps after asking the player.</summary>
public interface INotificationPermissionRequest
{
    NotificationPermission Status { get; }
}

public sealed record NotificationChannel(string Id, string Name, NotificationImportance Importance, string Description);

/// <summary>A local notification as the game describes it.</summary>
public sealed record GameNotification(
    string Title,
    string Text,
    DateTime FireTime,
    TimeSpan? RepeatInterval,
    bool ShowInForeground,
    string SmallIcon);

/// <summary>The platform's local-notification service.</summary>
public interface ILocalNotifications
{
    INotificationPermissionRequest RequestPermission();

    void Initialize();

    /// <summary>Cancels every notification of the game, scheduled or shown.</summary>
    void CancelAllNotifications();

    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules <paramref name="notification"/> on a channel under an explicit id, replacing one with that id.</summary>
    void SendNotification(GameNotification notification, string channelId, int id);

    /// <summary>Replaces the notification scheduled under <paramref name="id"/> with a new description.</summary>
    void UpdateScheduledNotification(int id, GameNotification notification, string channelId);
}

/// <summary>
/// The desktop build's notifications: there is no system tray service to hand them to, so permission is
/// granted at once and each schedule is kept here and written to the log.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications
{
    sealed class Granted : INotificationPermissionRequest
    {
        public NotificationPermission Status => NotificationPermission.Granted;
    }

    readonly Dictionary<int, (string Channel, GameNotification Notification)> scheduled = new();
    readonly List<NotificationChannel> channels = new();

    public bool Initialized { get; private set; }

    public IReadOnlyList<NotificationChannel> Channels => channels;

    /// <summary>The scheduled notifications by id, with their channel.</summary>
    public IReadOnlyDictionary<int, (string Channel, GameNotification Notification)> Scheduled => scheduled;

    public INotificationPermissionRequest RequestPermission() => new Granted();

    public void Initialize() => Initialized = true;

    public void CancelAllNotifications()
    {
        scheduled.Clear();
        Log.Info("Notifications: all cancelled");
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        channels.RemoveAll(c => c.Id == channel.Id);
        channels.Add(channel);
    }

    public void SendNotification(GameNotification notification, string channelId, int id) => Schedule(id, channelId, notification);

    public void UpdateScheduledNotification(int id, GameNotification notification, string channelId) => Schedule(id, channelId, notification);

    void Schedule(int id, string channelId, GameNotification n)
    {
        scheduled[id] = (channelId, n);
        var repeat = n.RepeatInterval is { } r ? $", every {r.ToString("c", CultureInfo.InvariantCulture)}" : "";
        Log.Info($"Notification {id} on \"{channelId}\" scheduled for {n.FireTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}{repeat}: {n.Title}");
    }
}
