using System.Globalization;
using Engine;
using Scripting;
using Sdk.Notifications;

/// <summary>One local notification as the scripts describe it.</summary>
[ScriptVisible]
public sealed class NotificationInfo
{
    public string title = string.Empty;
    public string text = string.Empty;

    /// <summary>Local fire time.</summary>
    public DateTime time;

    /// <summary>Small icon id, or null for the package's default.</summary>
    public string? smallIcon;

    public string? largeIcon;

    /// <summary>Repeat period; null for a one-off notification.</summary>
    public TimeSpan? repeatInterval;
}

/// <summary>
/// Local notifications on the game's one channel, numbered per run. The first send of a run cancels whatever an
/// earlier run left scheduled and registers the channel again. Main thread.
/// </summary>
public class AndroidNotificationSender
{
    public const string CHANNEL_ID = "hunting_notify_channel";

    static bool _isInitialized;
    static int _notificationId = 1;

    // A new run numbers from 1 again and sets the channel up again.
    static AndroidNotificationSender() => ProcessState.RegisterInitialValues(typeof(AndroidNotificationSender));

    protected AndroidNotificationSender()
    {
    }

    /// <summary>Sets the channel up once per run.</summary>
    internal static void Init()
    {
        if (_isInitialized) return;
        ResetNotificationChannel();
        _isInitialized = true;
    }

    /// <summary>Numbering back to 1, every notification of the application cancelled, the channel registered.</summary>
    internal static void ResetNotificationChannel()
    {
        _notificationId = 1;
        var package = LocalNotifications.Current;
        package.CancelAll();
        package.RegisterChannel(new NotificationChannel(
            CHANNEL_ID, "Hunting Channel", "Generic notifications", NotificationImportance.High, CanBypassDoNotDisturb: false,
            CanShowBadge: true, EnableLights: true, EnableVibration: false, VibrationPattern: null, LockScreenVisibility.Public));
    }

    /// <summary>Resets the channel if it was set up in this run.</summary>
    internal static void ReSendNotification()
    {
        if (_isInitialized) ResetNotificationChannel();
    }

    /// <summary>A notification after a delay of days, hours, minutes and seconds from now.</summary>
    [ScriptVisible]
    public static void SendNotification(
        string title, string text, int day, int hour, int minute, int second, string? smallIconId, string? largeIconId, TimeSpan? repeatInterval) =>
        SendNotification(title, text, NotificationSender.GetNotificationTime(day, hour, minute, second), smallIconId, largeIconId, repeatInterval);

    /// <summary>A notification at a local time.</summary>
    [ScriptVisible]
    public static void SendNotification(string title, string text, DateTime time, string? smallIconId, string? largeIconId, TimeSpan? repeatInterval)
    {
        Init();
        SendNotification(new NotificationInfo
        {
            title = title,
            text = text,
            time = time,
            smallIcon = smallIconId,
            largeIcon = largeIconId,
            repeatInterval = repeatInterval,
        });
    }

    /// <summary>Hands the notification to the package with the next number of the run.</summary>
    [ScriptVisible]
    public static void SendNotification(NotificationInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var notification = new LocalNotification(
            info.title, info.text, info.time, info.smallIcon, info.largeIcon, _notificationId, info.repeatInterval);
        _notificationId++;
        LocalNotifications.Current.SendNotification(notification, CHANNEL_ID);
        Log.Info("RegisterNotification:" + info.time.ToString(CultureInfo.CurrentCulture) + "Msg:" + info.text + "repeat:" +
                 (info.repeatInterval?.ToString() ?? string.Empty));
    }

    /// <summary>Cancels every notification and restarts the numbering.</summary>
    [ScriptVisible]
    public static void ClearAllNotifications() => ResetNotificationChannel();
}

/// <summary>The scripts' shortcuts for notifications: delays, a daily repeat, the next noon, the permission and its settings page.</summary>
public sealed class NotificationSender : AndroidNotificationSender
{
    NotificationSender()
    {
    }

    /// <summary>The local clock; tests set a fixed one.</summary>
    internal static Func<DateTime> Now { get; set; } = static () => DateTime.Now;

    static NotificationSender() => ProcessState.RegisterInitialValues(typeof(NotificationSender));

    /// <summary>A notification after the delay, repeated daily when <paramref name="repeat"/> is set.</summary>
    [ScriptVisible]
    public static void Push(int day, int hour, int minute, int second, string content, string title, bool repeat) =>
        SendNotification(title, content, day, hour, minute, second, null, null, repeat ? TimeSpan.FromDays(1) : null);

    /// <summary>One notification, not repeated, at the next 12:00:00 local time.</summary>
    [ScriptVisible]
    public static void PushHour12(string content, string title)
    {
        var now = Now();
        TimeSpan delay = now.Hour >= 12
            ? now.Date.AddDays(1).AddHours(12) - now
            : new TimeSpan(11 - now.Hour, 59 - now.Minute, 60 - now.Second);
        SendNotification(title, content, delay.Days, delay.Hours, delay.Minutes, delay.Seconds, null, null, null);
    }

    /// <summary>Local now plus the time span.</summary>
    [ScriptVisible]
    public static DateTime GetNotificationTime(int day, int hour, int minute, int second) => Now() + new TimeSpan(day, hour, minute, second);

    /// <summary>Whether notifications are permitted, as the application's permission class answers.</summary>
    [ScriptVisible]
    public static bool GetPermissionStatus() => PermissionPageManagement.GetPermissionStatus();

    /// <summary>Opens the application's notification settings; on Android only.</summary>
    [ScriptVisible]
    public static void OpenSetting()
    {
        if (VxDevice.IsAndroid) PermissionPageManagement.goToSetting(null);
    }
}

/// <summary>
/// Stand-in of the application's own platform class "com.PermissionPageManagement": on the desktop notifications
/// are always permitted and there is no settings page; each call is a log line.
/// </summary>
public static class PermissionPageManagement
{
    public const string ClassName = "com.PermissionPageManagement";

    /// <summary>Whether notifications are permitted: always on the desktop.</summary>
    public static bool GetPermissionStatus()
    {
        Log.Info($"[{ClassName}] GetPermissionStatus: permitted (desktop)");
        return true;
    }

    /// <summary>Opens the notification settings of the application for <paramref name="activity"/> (the desktop has none).</summary>
    public static void goToSetting(object? activity)
    {
        _ = activity;
        Log.Info($"[{ClassName}] goToSetting: the desktop has no settings page");
    }
}

/// <summary>
/// Delivers the desktop notifications that fell due: each frame it hands the local time to the desktop package.
/// On a device the system delivers them; there the component does nothing.
/// </summary>
public sealed class LocalNotificationComponent : SceneComponent
{
    protected override void Update()
    {
        if (LocalNotifications.Current is DesktopLocalNotifications desktop) desktop.Tick(NotificationSender.Now());
    }
}
