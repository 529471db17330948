/*
 * Checks the desktop ad mediation, which fills and shows ads by a clock, and the recording one,
 * which logs calls and raises notices when told to. The desktop tests set the field now, call Tick
 * so the mediation acts on that time, and then compare the queued notices. Handlers run on the
 * SdkCallbacks worker thread, so Delivered must drain the worker before the queue is read. xUnit
 * builds a new instance for each test, so the clock and the queue start fresh.
 */
using System.Collections.Concurrent;
using Sdk.Ads;

namespace Sdk.Tests;

public sealed class AdMediationTests
{
    const string Inter = "inter-unit";
    const string Rewarded = "rewarded-unit";
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    double now;
    /// <summary>
    /// Filled on the worker thread while the test thread reads and clears it, hence a concurrent
    /// queue.
    /// </summary>
    readonly ConcurrentQueue<(string Notice, int Thread)> notices = new();

    DesktopAdMediation NewDesktop()
    {
        // With these times an ad loaded at 0 is ready at 3, and one shown at 3 ends at 8; the
        // clock values in the tests follow from this.
        var ads = new DesktopAdMediation(() => now) { FillSeconds = 3, ShowSeconds = 5, Revenue = 0.0125 };
        ads.Initialized += () => Note("initialized");
        ads.InterstitialLoaded += (u, _) => Note("inter loaded " + u);
        ads.InterstitialLoadFailed += (u, e) => Note($"inter load failed {u} {e.Code}");
        ads.InterstitialDisplayFailed += (u, _, _) => Note("inter display failed " + u);
        ads.InterstitialHidden += (u, _) => Note("inter hidden " + u);
        ads.RewardedLoaded += (u, _) => Note("rewarded loaded " + u);
        ads.RewardedLoadFailed += (u, e) => Note($"rewarded load failed {u} {e.Code}");
        ads.RewardedDisplayFailed += (u, _, _) => Note("rewarded display failed " + u);
        ads.RewardedDisplayed += (u, _) => Note("rewarded displayed " + u);
        ads.RewardedClicked += (u, _) => Note("rewarded clicked " + u);
        ads.RewardedHidden += (u, _) => Note("rewarded hidden " + u);
        // Invariant formatting keeps the decimal point in 0.0125 on machines whose culture writes
        // a comma.
        ads.RewardedReceivedReward += (u, r, i) => Note(FormattableString.Invariant($"reward {u} {r.Label} {r.Amount} {i.Revenue}"));
        return ads;
    }

    void Note(string notice) => notices.Enqueue((notice, Environment.CurrentManagedThreadId));

    /// <summary>The notices delivered so far: the worker runs posts in order, so an empty post marks "everything before is done".</summary>
    List<string> Delivered()
    {
        // Wait returns false on a timeout, so a stuck worker fails the assertion after ten seconds
        // instead of hanging the run.
        Assert.True(SdkCallbacks.Post(() => { }).Wait(Patience));
        return [.. notices.Select(n => n.Notice)];
    }

    DesktopAdMediation Initialised()
    {
        var ads = NewDesktop();
        ads.SetSdkKey("secret-key");
        ads.Initialize();
        Assert.Equal(["initialized"], Delivered());
        // Cleared only after Delivered has drained the worker, so the start notice can't turn up
        // later in a test's expected list.
        notices.Clear();
        return ads;
    }

    [Fact]
    public void A_rewarded_ad_fills_after_its_real_time_shows_for_its_time_then_rewards_and_hides_on_the_worker()
    {
        var ads = Initialised();
        ads.LoadRewarded(Rewarded);
        // Just short of the three-second fill time; the step to 3.0 then shows that the limit
        // itself counts as filled.
        now = 2.9;
        ads.Tick();
        Assert.False(ads.IsRewardedReady(Rewarded));
        Assert.Empty(Delivered());

        now = 3.0;
        ads.Tick();
        Assert.True(ads.IsRewardedReady(Rewarded));
        // Readiness is kept by ad kind as well as by unit, so the same unit name isn't ready as an
        // interstitial.
        Assert.False(ads.IsInterstitialReady(Rewarded));

        ads.ShowRewarded(Rewarded);
        Assert.Equal(new AdPlaceholder(AdKind.Rewarded, Rewarded, 5), ads.Showing);
        // Shown at 3 for 5 seconds, the ad ends at 8, so 0.5 seconds are left at 7.5.
        now = 7.5;
        ads.Tick();
        Assert.Equal(0.5, ads.Showing!.SecondsLeft, 9);
        now = 8.0;
        ads.Tick();

        Assert.Null(ads.Showing);
        Assert.False(ads.IsRewardedReady(Rewarded));
        // The order is part of the check: the reward comes before the hidden notice, and the
        // revenue is the value set in NewDesktop.
        Assert.Equal(["rewarded loaded " + Rewarded, "rewarded displayed " + Rewarded, $"reward {Rewarded} coins 1 0.0125", "rewarded hidden " + Rewarded], Delivered());
        Assert.All(notices, n => Assert.Equal(SdkCallbacks.WorkerThreadId, n.Thread));
        Assert.All(notices, n => Assert.NotEqual(Environment.CurrentManagedThreadId, n.Thread));
    }

    [Fact]
    public void Closing_early_hides_without_reward_and_showing_without_a_fill_fails_to_display()
    {
        var ads = Initialised();
        // This interstitial was not loaded, so showing it fails without any time passing.
        ads.ShowInterstitial(Inter);
        ads.LoadRewarded(Rewarded);
        now = 3;
        ads.Tick();
        ads.ShowRewarded(Rewarded);
        ads.ClickShowingAd();
        // A failed show must leave the rewarded ad on display, because the close that follows
        // still has to hide that ad. The expected list has no reward, as the ad was closed before
        // its five seconds ran out.
        ads.ShowInterstitial(Inter);
        ads.CloseShowingAd();

        Assert.Null(ads.Showing);
        Assert.Equal(
            ["inter display failed " + Inter, "rewarded loaded " + Rewarded, "rewarded displayed " + Rewarded, "rewarded clicked " + Rewarded,
             "inter display failed " + Inter, "rewarded hidden " + Rewarded],
            Delivered());
    }

    [Fact]
    public void Injected_failures_come_after_the_fill_time_then_loads_fill_again_and_a_load_before_start_fails()
    {
        var early = NewDesktop();
        // This instance isn't initialized, so the load fails at once, with no Tick and no fill
        // time.
        early.LoadInterstitial(Inter);
        Assert.Equal([$"inter load failed {Inter} {DesktopAdMediation.NoFillCode}"], Delivered());
        notices.Clear();

        var ads = Initialised();
        // The attempts end at 3, 6 and 9 seconds: the first two use up the injected failures and
        // the third fills. Two loads per attempt still give one notice each time.
        ads.FailNextLoads(AdKind.Interstitial, 2);
        for (int attempt = 0; attempt < 3; attempt++)
        {
            ads.LoadInterstitial(Inter);
            ads.LoadInterstitial(Inter); // a second load while one runs is the same load
            now += 3;
            ads.Tick();
        }

        Assert.Equal(
            [$"inter load failed {Inter} {DesktopAdMediation.NoFillCode}", $"inter load failed {Inter} {DesktopAdMediation.NoFillCode}", "inter loaded " + Inter],
            Delivered());
        Assert.True(ads.IsInterstitialReady(Inter));
        Assert.False(ads.IsRewardedReady(Inter));
    }

    [Fact]
    public void A_handler_may_load_again_from_the_hidden_notice()
    {
        var ads = Initialised();
        // The handler runs on the worker, so the new load is requested from that thread and not
        // from inside Tick.
        ads.InterstitialHidden += (unit, _) => ads.LoadInterstitial(unit);
        ads.LoadInterstitial(Inter);
        now = 3;
        ads.Tick();
        ads.ShowInterstitial(Inter);
        now = 8;
        ads.Tick();
        // Waits until the hidden handler has asked for the new load while the clock still reads 8.
        // Without this the load could start at 11 and the last Tick would not fill it.
        Delivered();
        now = 11;
        ads.Tick();
        Assert.Equal(["inter loaded " + Inter, "inter hidden " + Inter, "inter loaded " + Inter], Delivered());
    }

    [Fact]
    public async Task The_recording_mediation_records_calls_answers_ready_and_raises_notices_on_the_worker()
    {
        var ads = new RecordingAdMediation();
        var seen = new ConcurrentQueue<(string, int)>();
        ads.RewardedReceivedReward += (u, r, i) => seen.Enqueue(($"{u} {r.Label} {r.Amount} {i.Revenue}", Environment.CurrentManagedThreadId));
        ads.InterstitialLoadFailed += (u, e) => seen.Enqueue(($"{u} {e.Code}", Environment.CurrentManagedThreadId));

        ads.SetSdkKey("k");
        ads.Initialize();
        ads.LoadRewarded(Rewarded);
        ads.ShowInterstitial(Inter);
        ads.SetReady(AdKind.Rewarded, Rewarded, true);
        // Awaiting each raise lets its handlers finish, so the queue is complete and in order when
        // it is compared below.
        await ads.RaiseRewardedReceivedReward(new AdReward("gold", 3), new AdInfo(Rewarded, "n", 0.5));
        await ads.RaiseLoadFailed(AdKind.Interstitial, Inter, new AdError(7, "x"));

        // Only the calls an app would make are recorded; SetReady and the raise methods leave no
        // entry.
        Assert.Equal(["SetSdkKey", "Initialize", "LoadRewarded:" + Rewarded, "ShowInterstitial:" + Inter], ads.Calls);
        Assert.Equal("k", ads.SdkKey);
        Assert.True(ads.IsRewardedReady(Rewarded));
        Assert.False(ads.IsInterstitialReady(Rewarded));
        Assert.Equal([($"{Rewarded} gold 3 0.5", SdkCallbacks.WorkerThreadId), ($"{Inter} 7", SdkCallbacks.WorkerThreadId)], seen);
    }

    [Fact]
    public async Task A_throwing_handler_fails_its_post_and_later_notices_still_arrive()
    {
        var ads = new RecordingAdMediation();
        int later = 0;
        ads.Initialized += () => throw new InvalidOperationException("handler fault");
        ads.RewardedHidden += (_, _) => later++;
        using var capture = new Engine.LogCapture();

        // The handler's exception comes back through the task of the raise, and its text also
        // reaches the log.
        await Assert.ThrowsAsync<InvalidOperationException>(ads.RaiseInitialized);
        await ads.RaiseHidden(AdKind.Rewarded, new AdInfo(Rewarded, "n", 0));
        // The worker increments this plain int; awaiting the raise above ensures the write is
        // visible here.
        Assert.Equal(1, later);
        Assert.True(capture.Contains("handler fault"));
    }
}
