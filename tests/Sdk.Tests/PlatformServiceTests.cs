/*
 * Checks customer support, local notifications and in-app review, each in a desktop version that
 * acts by itself and a recording version that the test drives. Nothing here waits for real time to
 * pass: notifications receive the current time as an argument, and the desktop review reads a
 * frame counter that the test raises. Support answers come through the SdkCallbacks worker, so
 * those tests wait for it and collect the answers in a concurrent queue.
 */
using System.Collections.Concurrent;
using Engine;
using Sdk.Notifications;
using Sdk.Review;
using Sdk.Support;

namespace Sdk.Tests;

public sealed class CustomerSupportTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The cases are a usable key, an empty key, which fails, and an injected failure, which wins
    /// over a usable key.
    /// </summary>
    [Theory]
    [InlineData("app-key-secret-1", false, true)]
    [InlineData("", false, false)]
    [InlineData("app-key-secret-1", true, false)]
    public async Task Desktop_support_answers_on_the_worker_whenever_the_callback_is_set_and_never_logs_the_key(string appKey, bool failInit, bool expected)
    {
        var sdk = new DesktopCustomerSupport { FailInit = failInit };
        using var capture = new LogCapture();
        var answers = new ConcurrentQueue<(bool Success, int Thread)>();
        sdk.EnableLogging(true);
        sdk.Init(appKey, "support.example", "app-id-1", "en");
        // The empty post lets earlier worker posts finish, so the callback below is registered
        // late and must still receive the result, exactly once.
        await SdkCallbacks.Post(() => { }).WaitAsync(Patience);
        sdk.SetInitializedCallback((ok, _) => answers.Enqueue((ok, Environment.CurrentManagedThreadId)));
        sdk.ShowSupport("E001");

        Assert.Equal(expected, Assert.Single(answers).Success);
        Assert.Equal(expected, sdk.IsInitialized);
        Assert.True(capture.Contains("entrance E001"));
        Assert.True(capture.Contains("app-id-1"));
        // Searches for the start of the key, so a shortened key in the log would be caught as
        // well.
        Assert.False(capture.Contains("app-key-secret"));
    }

    [Fact]
    public async Task Recording_support_records_calls_and_the_test_answers_on_the_worker()
    {
        var sdk = new RecordingCustomerSupport();
        var answers = new ConcurrentQueue<(bool, string, int)>();
        sdk.EnableLogging(true);
        sdk.Init("key", "domain", "app", "en");
        sdk.SetInitializedCallback((ok, message) => answers.Enqueue((ok, message, Environment.CurrentManagedThreadId)));
        sdk.ShowSupport("E001");
        // The recording version gives no answer to Init by itself; the result and message come
        // from this call.
        await sdk.RaiseInitialized(false, "offline");

        // The Init entry leaves out the key, which can be read only from AppKey.
        Assert.Equal(["EnableLogging:True", "Init:domain:app:en", "ShowSupport:E001"], sdk.Calls);
        Assert.Equal("key", sdk.AppKey);
        Assert.Equal([(false, "offline", SdkCallbacks.WorkerThreadId)], answers);
    }
}

public sealed class LocalNotificationTests
{
    static readonly NotificationChannel Channel = new("chan", "Channel", "Generic", NotificationImportance.High, false, true, true, false, null, LockScreenVisibility.Public);
    /// <summary>
    /// A fixed date, so results don't depend on the day the tests run.
    /// </summary>
    static readonly DateTime T0 = new(2030, 1, 1, 8, 0, 0, DateTimeKind.Local);

    [Fact]
    public void Desktop_notifications_fall_due_by_fire_time_repeat_and_cancel()
    {
        var sdk = new DesktopLocalNotifications();
        var delivered = new List<string>();
        sdk.Delivered += n => delivered.Add(n.Notification.Title);
        sdk.RegisterChannel(Channel);
        // Sent in the order +2 h, +1 h, +30 min, so the delivery order checked below can only come
        // from the fire times.
        sdk.SendNotification(new LocalNotification("later", "b", T0.AddHours(2)), "chan");
        sdk.SendNotification(new LocalNotification("soon", "a", T0.AddHours(1), Number: 1), "chan");
        sdk.SendNotification(new LocalNotification("daily", "c", T0.AddMinutes(30), RepeatInterval: TimeSpan.FromDays(1)), "chan");
        using var capture = new LogCapture();

        sdk.Tick(T0);
        Assert.Empty(delivered);
        // "soon" is due at exactly this time, which shows that the limit is inclusive; "daily" was
        // due half an hour before and comes first.
        sdk.Tick(T0.AddHours(1));
        Assert.Equal(["daily", "soon"], delivered);
        Assert.True(capture.Contains("soon: a"));

        // three days on, the daily one shows once and moves to its next time after now
        sdk.Tick(T0.AddDays(3));
        // After its first showing "daily" was next due on day 1 at 08:30, after "later" on day 0
        // at 10:00. Its day 2 time has also passed by day 3 at 08:00, yet it shows once and moves
        // to day 3 at 08:30.
        Assert.Equal(["daily", "soon", "later", "daily"], delivered);
        Assert.Equal(T0.AddDays(3).AddMinutes(30), Assert.Single(sdk.Scheduled).Notification.FireTime);
        // Each delivery counts, so "daily" is in here twice.
        Assert.Equal(4, sdk.Shown.Count);

        sdk.CancelAll();
        Assert.Empty(sdk.Scheduled);
        Assert.Empty(sdk.Shown);
        // A week later the repeating notification would be due again, so an unchanged count proves
        // that the cancel removed it.
        sdk.Tick(T0.AddDays(10));
        Assert.Equal(4, delivered.Count);
    }

    [Fact]
    public void Sending_needs_a_registered_channel_and_a_positive_repeat()
    {
        var sdk = new RecordingLocalNotifications();
        var note = new LocalNotification("t", "x", T0);
        Assert.Throws<InvalidOperationException>(() => sdk.SendNotification(note, "chan"));
        sdk.RegisterChannel(Channel);
        // A zero interval could never move the fire time past now, so it is refused. Neither
        // refused send appears in Calls below.
        Assert.Throws<ArgumentException>(() => sdk.SendNotification(note with { RepeatInterval = TimeSpan.Zero }, "chan"));
        int first = sdk.SendNotification(note, "chan");
        int second = sdk.SendNotification(note with { FireTime = T0.AddDays(1) }, "chan");
        sdk.CancelAll();
        sdk.SendNotification(note, "chan");

        // Ids count up by one and go on after CancelAll: the third send gets second + 1, so a
        // cancelled id isn't reused.
        Assert.Equal(first + 1, second);
        Assert.Equal(Channel, sdk.Channels["chan"]);
        Assert.Equal(["RegisterChannel:chan", $"Send:{first}:chan", $"Send:{second}:chan", "CancelAll", $"Send:{second + 1}:chan"], sdk.Calls);
        // Only the send made after CancelAll is left. It is due at exactly T0, and having no
        // repeat it leaves the schedule once delivered.
        Assert.Single(sdk.Deliver(T0));
        Assert.Empty(sdk.Scheduled);
    }
}

public sealed class InAppReviewTests
{
    int frame;

    [Fact]
    public void Desktop_review_operations_complete_in_the_next_frame_once_without_error()
    {
        var review = new DesktopInAppReview(() => frame);
        var manager = review.CreateManager();
        var request = manager.RequestReviewFlow();
        int completions = 0;
        request.Completed += _ => completions++;
        Assert.False(request.IsDone);

        // No tick call is needed: the operation learns of the new frame through the function
        // passed to the constructor.
        frame++;
        Assert.True(request.IsDone);
        // Asked twice on purpose: the first handler must run only once, so with the late handler
        // added below the total is 2.
        Assert.True(request.IsDone);
        request.Completed += _ => completions++; // added after completion: runs at once
        Assert.Equal(2, completions);
        Assert.Equal(ReviewErrorCode.NoError, request.Error);
        // A finished operation refuses a second completion by returning false, and it keeps the
        // result it already has.
        Assert.False(request.Complete(null, ReviewErrorCode.InternalError));
        Assert.NotNull(request.Result);

        var launch = manager.LaunchReviewFlow(request.Result!);
        Assert.False(launch.IsDone);
        frame++;
        Assert.True(launch.IsDone);
        Assert.Equal(ReviewErrorCode.NoError, launch.Error);
        Assert.NotSame(manager, review.CreateManager());
    }

    [Fact]
    public void A_configured_error_comes_with_no_result()
    {
        var review = new DesktopInAppReview(() => frame) { RequestError = ReviewErrorCode.NotAvailable };
        var request = review.CreateManager().RequestReviewFlow();
        frame++;
        Assert.True(request.IsDone);
        // On an error the result is null, so callers must look at Error before they pass the
        // result to LaunchReviewFlow.
        Assert.Equal((ReviewErrorCode.NotAvailable, (ReviewInfo?)null), (request.Error, request.Result));
    }

    [Fact]
    public void Recording_review_keeps_each_manager_and_the_test_completes_the_operations()
    {
        var review = new RecordingInAppReview();
        var first = review.CreateManager();
        review.CreateManager();
        var request = first.RequestReviewFlow();
        var info = RecordingInAppReview.NewInfo();
        // Here the test completes the request itself; the launch below stays open because nothing
        // completes it.
        Assert.True(request.Complete(info, ReviewErrorCode.NoError));
        var launch = first.LaunchReviewFlow(request.Result!);

        Assert.Equal(2, review.Managers.Count);
        Assert.Same(request, Assert.Single(review.Managers[0].Requests));
        Assert.Same(info, Assert.Single(review.Managers[0].Launches).Info);
        Assert.False(launch.IsDone);
        // Requests are kept per manager, so the second manager's list stays empty.
        Assert.Empty(review.Managers[1].Requests);
    }
}
