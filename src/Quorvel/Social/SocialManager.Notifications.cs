using System.Collections;
using QK_Social.Notifications;
using Quorvel.Engine;

namespace QK_Social;

// The come-back notification.
public partial class SocialManager
{
    public const string NotificationChannelId = "Main Notif";
    public const int ComebackNotificationId = 10;

    // Shown by the platform, outside the game; the platform's notification texts are not localised.
    public const string ComebackTitle = "Your opponents miss you";
    public const string ComebackText = "You've been out for a while, your opponents are waiting to be beated!";
    public const string ComebackIcon = "gamelogo";

    /// <summary>Asks for the notification permission; when granted, sets up the channel and schedules the come-back notification.</summary>
    public IEnumerator RequestPermissions()
    {
        var service = Notifications;
        var request = service.RequestPermission();
        while (request.Status == NotificationPermission.Pending) yield return null;
        if (request.Status != NotificationPermission.Granted) yield break;
        service.Initialize();
        service.CancelAllNotifications();
        service.RegisterChannel(new NotificationChannel(NotificationChannelId, "Default Channel", NotificationImportance.High, "Comeback Notifications"));
        service.SendNotification(GetNotification(), NotificationChannelId, ComebackNotificationId);
    }

    /// <summary>Moves the come-back notification's first firing to <see cref="trigger"/> from now.</summary>
    public void ScheduleNotification() =>
        Notifications.UpdateScheduledNotification(ComebackNotificationId, GetNotification(), NotificationChannelId);

    /// <summary>The come-back notification: first after <see cref="trigger"/>, then every <see cref="repeat"/>, not shown in the foreground.</summary>
    public GameNotification GetNotification() =>
        new(ComebackTitle, ComebackText, Clock.Now + trigger, repeat, ShowInForeground: false, ComebackIcon);
}
