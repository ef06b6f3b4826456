using System.Collections;
using QK_Social.Notifications;
using Quorvel.Engine;
using Quorvel.Framework;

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

    /// <summary>The player's notifications switch of the settings (on in a new save).</summary>
    static bool NotificationsWanted => GameGlobal.Instance.gameProgress.myProgress.data?.notification ?? true;

    /// <summary>The settings' switch: off cancels every notification of the game, on schedules the come-back one again.</summary>
    public void SetNotificationsWanted(bool on)
    {
        if (on) StartCoroutine(RequestPermissions());
        else Notifications.CancelAllNotifications();
    }

    /// <summary>
    /// Asks for the notification permission; when granted, sets up the channel and schedules the come-back
    /// notification. Nothing is asked or scheduled while the player has switched notifications off.
    /// </summary>
    public IEnumerator RequestPermissions()
    {
        if (!NotificationsWanted) yield break;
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
    public void ScheduleNotification()
    {
        if (NotificationsWanted) Notifications.UpdateScheduledNotification(ComebackNotificationId, GetNotification(), NotificationChannelId);
    }

    /// <summary>The come-back notification: first after <see cref="trigger"/>, then every <see cref="repeat"/>, not shown in the foreground.</summary>
    public GameNotification GetNotification() =>
        new(ComebackTitle, ComebackText, Clock.Now + trigger, repeat, ShowInForeground: false, ComebackIcon);
}
