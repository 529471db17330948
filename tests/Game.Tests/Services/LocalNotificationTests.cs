/*
 * Tests NotificationSender and AndroidNotificationSender through a package that records calls and
 * scheduled notifications instead of showing them. StartRun installs that package and a clock that
 * reads the now field, so a test moves time by assigning the field. The first send of a run
 * cancels what is scheduled and registers the channel before sending; later sends skip that setup.
 * Numbering starts at one for each run and after clearing. The last test swaps in the desktop
 * package, where a component delivers what has fallen due.
 */
using Engine;
using Sdk.Notifications;

namespace Game.Tests.Services;

/// <summary>Scheduling through the recording notification package, on a fixed local clock.</summary>
public sealed class LocalNotificationTests : ProcessTest
{
    const string Channel = "hunting_notify_channel";

    readonly RecordingLocalNotifications package = new();
    DateTime now = new(2026, 5, 4, 9, 30, 0);

    public LocalNotificationTests()
        : base(0.1) => StartRun();

    // The recording package stands for the device's notifications: a new run finds what the last one scheduled.
    void StartRun()
    {
        LocalNotifications.Current = package;
        // The lambda reads the field on each call, so a later change to now is seen without
        // installing the clock again.
        NotificationSender.Now = () => now;
    }

    [Fact]
    public void A_daily_push_sets_the_channel_up_and_schedules_one_day_ahead()
    {
        using var log = new LogCapture();
        // The first four numbers are days, hours, minutes and seconds from now; the text comes
        // before the title. With the last argument true, the delay of one day is also the repeat
        // interval.
        NotificationSender.Push(1, 0, 0, 0, "The deer are back", "Hunting", true);

        // The order matters: cancelling after the send would remove the new notification, and the
        // send names a channel that must already be registered.
        Assert.Equal(["CancelAll", "RegisterChannel:" + Channel, "Send:1:" + Channel], package.Calls);
        Assert.Equal(
            new NotificationChannel(Channel, "Hunting Channel", "Generic notifications", NotificationImportance.High, CanBypassDoNotDisturb: false,
                CanShowBadge: true, EnableLights: true, EnableVibration: false, VibrationPattern: null, LockScreenVisibility.Public),
            package.Channels[Channel]);
        var sent = Assert.Single(package.Scheduled).Notification;
        Assert.Equal(new LocalNotification("Hunting", "The deer are back", now.AddDays(1), null, null, 1, TimeSpan.FromDays(1)), sent);
        Assert.Equal(
            ["RegisterNotification:" + now.AddDays(1).ToString(System.Globalization.CultureInfo.CurrentCulture) + "Msg:The deer are back" + "repeat:1.00:00:00"],
            log.Messages(LogType.Log).Where(m => m.StartsWith("RegisterNotification:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Twelve sharp counts as passed, so it gives a full day and not zero. At 15:30 the next noon
    /// is 20 h 30 min away.
    /// </summary>
    [Theory]
    [InlineData(11, 59, 59, 1)]
    [InlineData(12, 0, 0, 24 * 3600)]
    [InlineData(0, 0, 0, 12 * 3600)]
    [InlineData(15, 30, 0, (20 * 3600) + (30 * 60))]
    [InlineData(23, 59, 59, (12 * 3600) + 1)]
    public void Noon_push_fires_at_the_next_twelve_oclock(int hour, int minute, int second, int secondsLater)
    {
        now = new DateTime(2026, 5, 4, hour, minute, second);
        NotificationSender.PushHour12("Lunch break at the lodge", "Hunting");

        var sent = Assert.Single(package.Scheduled).Notification;
        Assert.Equal(now.AddSeconds(secondsLater), sent.FireTime);
        Assert.Null(sent.RepeatInterval);
        Assert.Equal(("Hunting", "Lunch break at the lodge"), (sent.Title, sent.Text));
    }

    [Fact]
    public void Notifications_are_numbered_per_run_and_clearing_cancels_all_and_restarts_at_one()
    {
        NotificationSender.Push(0, 1, 0, 0, "a", "t", false);
        NotificationSender.Push(0, 2, 0, 0, "b", "t", false);
        AndroidNotificationSender.SendNotification(new NotificationInfo { title = "t", text = "c", time = now.AddHours(3), smallIcon = "icon_s", largeIcon = "icon_l" });
        Assert.Equal([1, 2, 3], package.Scheduled.Select(s => s.Notification.Number));
        Assert.Equal(("icon_s", "icon_l"), (package.Scheduled[2].Notification.SmallIcon, package.Scheduled[2].Notification.LargeIcon));
        Assert.Single(package.Calls, c => c == "CancelAll"); // the channel is set up once a run

        AndroidNotificationSender.ClearAllNotifications();
        Assert.Empty(package.Scheduled);
        // The numbering starts again after clearing, so this notification is number 1 and not 4.
        AndroidNotificationSender.SendNotification("t", "d", now.AddMinutes(5), null, null, null);
        Assert.Equal(1, Assert.Single(package.Scheduled).Notification.Number);
        // One call came from the first send and one from clearing. The send after clearing adds
        // none, so clearing does not undo the channel setup.
        Assert.Equal(2, package.Calls.Count(c => c == "CancelAll"));
    }

    [Fact]
    public void The_first_send_of_a_new_run_cancels_what_the_previous_run_scheduled()
    {
        NotificationSender.Push(1, 0, 0, 0, "yesterday", "t", true);
        // The restart begins a new run, so the package and clock are installed again. The package
        // object is the same one and still holds yesterday's notification, which the next send
        // must cancel.
        Scope.Restart(); // the next launch
        StartRun();

        NotificationSender.Push(0, 0, 10, 0, "today", "t", false);

        var only = Assert.Single(package.Scheduled);
        Assert.Equal(("today", 1), (only.Notification.Text, only.Notification.Number));
    }

    [Fact]
    public void The_permission_class_answers_true_on_the_desktop_and_there_is_no_settings_page()
    {
        using var log = new LogCapture();
        Assert.True(NotificationSender.GetPermissionStatus());
        Assert.Contains(log.Messages(LogType.Log), m => m.Contains("com.PermissionPageManagement", StringComparison.Ordinal));

        log.Clear();
        NotificationSender.OpenSetting();
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void The_notification_component_delivers_desktop_notifications_once_they_fall_due()
    {
        var desktop = new DesktopLocalNotifications();
        // Replaces the recording package from the constructor, and must come before Push, which
        // schedules with the current one.
        LocalNotifications.Current = desktop;
        var delivered = new List<string>();
        desktop.Delivered += n => delivered.Add(n.Notification.Text);
        new SceneObject("LocalNotifications").AddComponent<LocalNotificationComponent>();

        NotificationSender.Push(0, 0, 0, 5, "ready", "t", false);
        // Frames pass but the test clock stands still, so nothing may be delivered: being due
        // depends on the clock, not on the number of frames.
        GameLoop.Run(3);
        Assert.Empty(delivered);

        // Moves the clock exactly to the fire time, so a notification is due at that instant and
        // not only after it. The second run of frames delivers it once.
        now = now.AddSeconds(5);
        GameLoop.Run(3);
        Assert.Equal(["ready"], delivered);
    }
}
