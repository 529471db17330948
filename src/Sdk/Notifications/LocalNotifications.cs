using System.Collections.Concurrent;
using System.Globalization;
using Engine;

namespace Sdk.Notifications;

public enum NotificationImportance
{
    None,
    Low,
    Default,
    High,
}

public enum LockScreenVisibility
{
    Secret,
    Private,
    Public,
}

/// <summary>A notification channel and how its notifications show.</summary>
public sealed record NotificationChannel(
    string Id,
    string Name,
    string Description,
    NotificationImportance Importance,
    bool CanBypassDoNotDisturb,
    bool CanShowBadge,
    bool EnableLights,
    bool EnableVibration,
    IReadOnlyList<long>? VibrationPattern,
    LockScreenVisibility LockScreenVisibility);

/// <summary>One local notification: shown at <see cref="FireTime"/> (local time), again every <see cref="RepeatInterval"/> when set.</summary>
public sealed record LocalNotification(
    string Title,
    string Text,
    DateTime FireTime,
    string? SmallIcon = null,
    string? LargeIcon = null,
    int Number = 0,
    TimeSpan? RepeatInterval = null);

/// <summary>A notification handed to the package, with the id it was given and its channel.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, LocalNotification Notification);

/// <summary>The local-notification package: channels, sending and cancelling.</summary>
public interface ILocalNotifications
{
    /// <summary>Registers (or updates) a channel.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Cancels every notification of the application, delivered and scheduled.</summary>
    void CancelAll();

    /// <summary>Schedules the notification on a registered channel; answers its id. An unknown channel throws.</summary>
    int SendNotification(LocalNotification notification, string channelId);
}

/// <summary>Channels and the schedule, shared by the desktop and the recording package.</summary>
public abstract class LocalNotificationsBase : ILocalNotifications
{
    readonly object gate = new();
    readonly Dictionary<string, NotificationChannel> channels = [];
    readonly List<ScheduledNotification> scheduled = [];
    readonly List<ScheduledNotification> shown = [];
    int nextId = 1;

    public IReadOnlyDictionary<string, NotificationChannel> Channels
    {
        get { lock (gate) return new Dictionary<string, NotificationChannel>(channels); }
    }

    /// <summary>What is scheduled and not yet due, in the order it was sent.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled
    {
        get { lock (gate) return [.. scheduled]; }
    }

    /// <summary>What was delivered and not cancelled since (the tray of a device).</summary>
    public IReadOnlyList<ScheduledNotification> Shown
    {
        get { lock (gate) return [.. shown]; }
    }

    public virtual void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        lock (gate) channels[channel.Id] = channel;
    }

    public virtual void CancelAll()
    {
        lock (gate)
        {
            scheduled.Clear();
            shown.Clear();
        }
    }

    public virtual int SendNotification(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        lock (gate)
        {
            if (!channels.ContainsKey(channelId)) throw new InvalidOperationException($"No notification channel \"{channelId}\" is registered.");
            if (notification.RepeatInterval is { } r && r <= TimeSpan.Zero) throw new ArgumentException("The repeat interval must be positive.", nameof(notification));
            int id = nextId++;
            scheduled.Add(new ScheduledNotification(id, channelId, notification));
            return id;
        }
    }

    /// <summary>
    /// Takes what fell due at <paramref name="now"/> (local time) off the schedule, in fire-time order. A repeating
    /// notification stays scheduled at its next fire time after <paramref name="now"/>; one due several times over
    /// is delivered once.
    /// </summary>
    protected IReadOnlyList<ScheduledNotification> TakeDue(DateTime now)
    {
        lock (gate)
        {
            // Every frame asks; most frames nothing is due, and then nothing is allocated.
            bool anyDue = false;
            foreach (var s in scheduled)
            {
                if (s.Notification.FireTime > now) continue;
                anyDue = true;
                break;
            }

            if (!anyDue) return [];
            var due = DueAt(now);
            foreach (var item in due)
            {
                int at = scheduled.IndexOf(item);
                if (item.Notification.RepeatInterval is not { } interval)
                {
                    scheduled.RemoveAt(at);
                    continue;
                }

                long missed = (now - item.Notification.FireTime).Ticks / interval.Ticks + 1;
                scheduled[at] = item with { Notification = item.Notification with { FireTime = item.Notification.FireTime + (interval * missed) } };
            }

            shown.AddRange(due);
            return due;
        }
    }

    // Kept out of TakeDue: the closure over the time is made only when something is due.
    List<ScheduledNotification> DueAt(DateTime now) =>
        scheduled.Where(s => s.Notification.FireTime <= now).OrderBy(s => s.Notification.FireTime).ToList();
}

/// <summary>
/// The desktop notifications: an in-memory schedule. <see cref="Tick"/> (the host calls it with the local time,
/// once a frame is plenty) delivers what fell due: a log line and the <see cref="Delivered"/> event, for a window
/// that wants to show a toast. Nothing outlives the process.
/// </summary>
public sealed class DesktopLocalNotifications : LocalNotificationsBase
{
    /// <summary>A notification fell due; raised on the thread that called <see cref="Tick"/>.</summary>
    public event Action<ScheduledNotification>? Delivered;

    public void Tick(DateTime now)
    {
        foreach (var item in TakeDue(now))
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Notifications] {item.Notification.Title}: {item.Notification.Text}"));
            Delivered?.Invoke(item);
        }
    }
}

/// <summary>The notifications for tests: the schedule plus a record of every call; <see cref="Deliver"/> takes what is due.</summary>
public sealed class RecordingLocalNotifications : LocalNotificationsBase
{
    readonly ConcurrentQueue<string> calls = new();

    /// <summary>"RegisterChannel:id", "CancelAll", "Send:id:channel", in order.</summary>
    public IReadOnlyList<string> Calls => [.. calls];

    public override void RegisterChannel(NotificationChannel channel)
    {
        base.RegisterChannel(channel);
        calls.Enqueue($"{nameof(RegisterChannel)}:{channel.Id}");
    }

    public override void CancelAll()
    {
        base.CancelAll();
        calls.Enqueue(nameof(CancelAll));
    }

    public override int SendNotification(LocalNotification notification, string channelId)
    {
        int id = base.SendNotification(notification, channelId);
        calls.Enqueue($"Send:{id}:{channelId}");
        return id;
    }

    /// <summary>What fell due at <paramref name="now"/>, taken off the schedule as the desktop package would deliver it.</summary>
    public IReadOnlyList<ScheduledNotification> Deliver(DateTime now) => TakeDue(now);
}

/// <summary>The local-notification package the services use: the desktop stand-in unless a test or host sets another.</summary>
public static class LocalNotifications
{
    static readonly SdkSlot<ILocalNotifications> Slot = new(static () => new DesktopLocalNotifications());

    // Each run starts with a fresh desktop implementation (a test may have put a recording one in).
    static LocalNotifications() => Engine.ProcessState.Register(typeof(LocalNotifications), Slot.Reset);

    public static ILocalNotifications Current
    {
        get => Slot.Value;
        set => Slot.Value = value;
    }
}
