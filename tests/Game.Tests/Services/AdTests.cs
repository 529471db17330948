/*
 * Checks ad showing through VxAds: source choice, the mediation source's SDK start, rewards,
 * cancels, revenue and load retries. A test swaps in any source or mediation it needs, then calls
 * ServiceFixture.CreateQueues, which brings the ad sources up; the first test leaves that call out
 * on purpose. SDK notices are raised by hand through the fixture's fake and arrive off the loop's
 * thread, so their callbacks wait in a queue until GameLoop steps. Assertions placed before a step
 * therefore prove that a callback was queued, and those after it that it ran. Design events, SDK
 * calls and attribution events are read back from the fixture's records.
 */
using Engine;
using MyCommon;
using Sdk.Ads;
using Sdk.Attribution;
using Vx;

namespace Game.Tests.Services;

/// <summary>
/// The tests change process-wide state such as VxAds, Time and AdMediationSdk.Current, so they
/// share a collection, whose tests xUnit does not run in parallel. xUnit also builds a new instance
/// for each test, which gives each its own fixture.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class AdTests : IDisposable
{
    /// <summary>
    /// The last argument is the revenue of the impression; the reward test expects this same 0.0125
    /// in the attribution event.
    /// </summary>
    static readonly AdInfo RewardedInfo = new(BuildSettings.Get("AdRewardedUnitId"), "net", 0.0125);
    static readonly AdInfo InterstitialInfo = new(BuildSettings.Get("AdInterstitialUnitId"), "net", 0.01);

    readonly ServiceFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Looked up on each use instead of being stored in a field, because a field would be filled
    /// before the test has called CreateQueues.
    /// </summary>
    string RewardedUnit => MediationSource.instance.rewardedAdUnitId;

    string InterstitialUnit => MediationSource.instance.interstitialAdUnitId;

    [Fact]
    public void Before_initialisation_nothing_is_ready_or_shown_and_no_event_is_sent()
    {
        Assert.False(VxAds.ShowInterstitial(() => { }));
        Assert.False(VxAds.ShowRewardedVideo(() => { }, () => { }));
        Assert.False(VxAds.IsInterstitialReady());
        // The refused shows above must not even leave a Check event, which an initialised VxAds
        // sends for a show that finds no ready source.
        Assert.Empty(fixture.GameAnalytics.Events);
    }

    [Fact]
    public void In_the_editor_a_rewarded_video_is_granted_through_the_update_queue_and_reported_half_a_second_later()
    {
        // Must come before CreateQueues: the editor answer makes "dummy" the only rewarded source,
        // where the mediation test below gets "max" for its list.
        VxAds.InEditor = static () => true;
        ServiceFixture.CreateQueues();
        int rewardedAt = -1;
        bool canceled = false;

        Assert.Equal(["dummy"], VxAds.rewardedVideoSources);
        fixture.Scope.ExpectLog("[DummySource] initialized");
        Assert.True(VxAds.ShowRewardedVideo(() => rewardedAt = Time.FrameCount, () => canceled = true));
        // The show has returned true, yet the reward has not run; it takes the next step of the
        // loop to deliver it.
        Assert.Equal(-1, rewardedAt);
        Assert.Equal(["Ads:RewardedVideo:Check", "Ads:RewardedVideo:Show"], fixture.DesignEvents);

        GameLoop.Step();
        Assert.Equal(Time.FrameCount, rewardedAt);
        GameLoop.Run(25); // 26 frames of 1/60 s: 0.43 s of game time
        Assert.DoesNotContain("Ads:RewardedVideo_Show:0", fixture.DesignEvents);
        // Ten more frames make 36 in all, 0.6 s of game time, which is past the half second.
        GameLoop.Run(10);

        Assert.Equal(["Ads:RewardedVideo:Check", "Ads:RewardedVideo:Show", "Ads:RewardedVideo_Show:0"], fixture.DesignEvents);
        Assert.False(canceled);
        fixture.Scope.ExpectLog("ShowRewardedVideo: dummy");
    }

    [Fact]
    public void Sources_are_tried_in_list_order_and_the_one_that_showed_moves_to_the_end()
    {
        ServiceFixture.CreateQueues();
        var a = new FakeAdSource("a");
        var b = new FakeAdSource("b");
        VxAds.AddSource(a);
        VxAds.AddSource(b);
        VxAds.AddSource(new FakeAdSource("a")); // a taken name is not replaced
        // "missing" has no source behind it and is skipped. The first show uses a and leaves
        // missing, b, a; the second uses b and leaves missing, a, b, so the list is back where it
        // began with one show each.
        VxAds.rewardedVideoSources = ["missing", "a", "b"];
        VxAds.interstitialSources = ["a", "b"];

        Assert.True(VxAds.ShowRewardedVideo(null, null));
        Assert.True(VxAds.ShowRewardedVideo(null, null));
        Assert.Equal(["missing", "a", "b"], VxAds.rewardedVideoSources);
        Assert.Equal(["rewarded"], a.Shows);
        Assert.Equal(["rewarded"], b.Shows);

        a.Ready = false;
        // With polling off, the source that showed keeps its place: b shows because a is not
        // ready, and the order stays a, b.
        VxAds.interstitialSourcesPolling = false;
        try
        {
            Assert.True(VxAds.IsInterstitialReady());
            Assert.True(VxAds.ShowInterstitial(null));
            Assert.Equal(["a", "b"], VxAds.interstitialSources);
            b.Ready = false;
            Assert.False(VxAds.IsInterstitialReady());
            Assert.False(VxAds.ShowInterstitial(null));
        }
        finally
        {
            // The flag is static and would otherwise carry over into later tests, even when an
            // assertion above fails.
            VxAds.interstitialSourcesPolling = true;
        }

        // The first call checks and shows, the second only checks because no source is ready. The
        // IsInterstitialReady calls add no event.
        Assert.Equal(["Check", "Show", "Check"], fixture.DesignEvents.Where(e => e.StartsWith("Ads:Interstitial:", StringComparison.Ordinal)).Select(e => e["Ads:Interstitial:".Length..]));
    }

    [Fact]
    public async Task The_mediation_source_starts_the_SDK_with_the_key_setting_and_loads_both_kinds_once_it_is_initialised()
    {
        ServiceFixture.CreateQueues();

        Assert.Equal(["max"], VxAds.interstitialSources);
        Assert.Equal(["SetSdkKey", "Initialize"], fixture.Ads.Calls);
        Assert.Equal(BuildSettings.Get("AdSdkKey"), fixture.Ads.SdkKey);
        Assert.Equal(86, fixture.Ads.SdkKey!.Length);
        fixture.Ads.SetReady(AdKind.Rewarded, RewardedUnit, true);
        Assert.False(VxAds.IsRewardedVideoReady()); // not before the SDK says it is initialised

        await fixture.Ads.RaiseInitialized();

        Assert.True(MediationSource.instance.isInit);
        // No load goes out before the initialised notice; then each kind is requested once, the
        // interstitial first.
        Assert.Equal(["SetSdkKey", "Initialize", "LoadInterstitial:" + InterstitialUnit, "LoadRewarded:" + RewardedUnit], fixture.Ads.Calls);
        Assert.True(VxAds.IsRewardedVideoReady());
        Assert.False(VxAds.IsInterstitialReady());
    }

    [Fact]
    public async Task A_reward_notice_on_the_SDK_thread_grants_the_reward_once_on_the_main_thread_and_reports_the_revenue()
    {
        // Started first so that the revenue event lands in Tracked; without a start it would go to
        // Dropped.
        fixture.Attribution.Start(new AttributionConfig("app", AttributionEnvironment.Production));
        ServiceFixture.CreateQueues();
        await fixture.Ads.RaiseInitialized();
        fixture.Ads.SetReady(AdKind.Rewarded, RewardedUnit, true);
        var rewardedOn = new List<int>();
        int canceled = 0;

        Assert.True(VxAds.ShowRewardedVideo(() => rewardedOn.Add(Environment.CurrentManagedThreadId), () => canceled++));
        Assert.Contains("ShowRewarded:" + RewardedUnit, fixture.Ads.Calls);

        await fixture.Ads.RaiseRewardedReceivedReward(new AdReward("coins", 1), RewardedInfo);
        Assert.Empty(rewardedOn); // queued, not run on the SDK thread
        // The revenue is already reported here, before any frame has run: only the reward callback
        // waits for the queue.
        var revenue = Assert.Single(fixture.Attribution.Tracked);
        Assert.Equal((BuildSettings.Get("AdRevenueEventToken"), 0.0125, "USD"), (revenue.Token, revenue.Revenue, revenue.Currency));

        await fixture.Ads.RaiseRewardedReceivedReward(new AdReward("coins", 1), RewardedInfo); // a repeated notice
        await fixture.Ads.RaiseHidden(AdKind.Rewarded, RewardedInfo);
        int loopThread = Environment.CurrentManagedThreadId; // an await may have moved the test to another thread
        GameLoop.Run(3);

        Assert.Equal([loopThread], rewardedOn);
        Assert.NotEqual(Sdk.SdkCallbacks.WorkerThreadId, loopThread);
        Assert.Equal(0, canceled);
        Assert.Single(fixture.Attribution.Tracked);
        // One load came from initialisation and one from the hidden notice; the repeated reward
        // notice adds none.
        Assert.Equal(2, fixture.Ads.Calls.Count(c => c == "LoadRewarded:" + RewardedUnit)); // the hidden ad starts the next load
    }

    [Fact]
    public async Task A_rewarded_ad_closed_without_a_reward_cancels_and_a_closed_interstitial_reports_its_close()
    {
        ServiceFixture.CreateQueues();
        await fixture.Ads.RaiseInitialized();
        fixture.Ads.SetReady(AdKind.Rewarded, RewardedUnit, true);
        fixture.Ads.SetReady(AdKind.Interstitial, InterstitialUnit, true);
        int rewarded = 0, canceled = 0, closed = 0;

        Assert.True(VxAds.ShowRewardedVideo(() => rewarded++, () => canceled++));
        await fixture.Ads.RaiseHidden(AdKind.Rewarded, RewardedInfo);
        await fixture.Ads.RaiseRewardedReceivedReward(new AdReward("coins", 1), RewardedInfo); // too late: the show ended
        Assert.True(VxAds.ShowInterstitial(() => closed++));
        await fixture.Ads.RaiseDisplayFailed(AdKind.Interstitial, new AdError(-1, "no"), InterstitialInfo);
        await fixture.Ads.RaiseHidden(AdKind.Interstitial, InterstitialInfo); // the close of that show was already reported
        // Both outcomes are decided by now but still queued, so neither callback has run.
        Assert.Equal(0, canceled + closed);
        GameLoop.Run(3);

        Assert.Equal((0, 1, 1), (rewarded, canceled, closed));
        // Attribution was not started in this test, so a wrongly sent event would show up in
        // Dropped; both lists have to be empty.
        Assert.Empty(fixture.Attribution.Tracked.Concat(fixture.Attribution.Dropped));
        // One load from initialisation, one after the failed display and one after the hidden
        // notice: the second notice reports no second close but still requests an ad.
        Assert.Equal(3, fixture.Ads.Calls.Count(c => c == "LoadInterstitial:" + InterstitialUnit));
    }

    [Fact]
    public async Task A_reward_notice_before_any_show_does_nothing()
    {
        ServiceFixture.CreateQueues();
        await fixture.Ads.RaiseInitialized();

        await fixture.Ads.RaiseRewardedReceivedReward(new AdReward("coins", 1), RewardedInfo);
        GameLoop.Run(2);

        Assert.Empty(fixture.Attribution.Tracked.Concat(fixture.Attribution.Dropped));
    }

    [Fact]
    public async Task Failed_loads_retry_after_two_four_and_eight_real_seconds_and_a_success_resets_the_back_off()
    {
        ServiceFixture.CreateQueues();
        await fixture.Ads.RaiseInitialized();
        Time.TimeScale = 0f; // the back-off is real time
        string load = "LoadRewarded:" + RewardedUnit;
        int Loads() => fixture.Ads.Calls.Count(c => c == load);

        async Task<double> FailAndTimeTheReload()
        {
            // Counted before the failure is raised, since the load from initialisation and earlier
            // retries are already in the list.
            int before = Loads();
            await fixture.Ads.RaiseLoadFailed(AdKind.Rewarded, RewardedUnit, new AdError(204, "No fill"));
            double failedAt = Time.RealtimeAsDouble;
            return ServiceFixture.StepUntil("the next load", () => Loads() > before, 20) - failedAt;
        }

        // The elements are awaited from left to right, so these are three failures in a row with
        // no success between them, and the waits double: 2, 4, 8.
        var delays = new List<double> { await FailAndTimeTheReload(), await FailAndTimeTheReload(), await FailAndTimeTheReload() };
        Assert.Equal(3, MediationSource.instance.retryAttemptRV);
        await fixture.Ads.RaiseLoaded(AdKind.Rewarded, RewardedInfo);
        Assert.Equal(0, MediationSource.instance.retryAttemptRV);
        delays.Add(await FailAndTimeTheReload());

        double[] expected = [2, 4, 8, 2];
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(delays[i], expected[i], expected[i] + (3 * ServiceFixture.Step)); // the drain, then the wait
        // The two kinds count their failures separately; rewarded failures leave the interstitial
        // counter at zero.
        Assert.Equal(0, MediationSource.instance.retryAttemptInter);
    }

    [Fact]
    public void The_desktop_stand_in_is_ticked_by_the_queue_component_and_grants_a_watched_video()
    {
        var desktop = new DesktopAdMediation { FillSeconds = 1, ShowSeconds = 2, Revenue = 0.5 };
        // Has to be in place before CreateQueues, which starts the mediation source on the current
        // SDK.
        AdMediationSdk.Current = desktop;
        ServiceFixture.CreateQueues();
        int rewarded = 0, canceled = 0;

        ServiceFixture.StepUntil("a ready video", VxAds.IsRewardedVideoReady, 5);
        Assert.True(VxAds.ShowRewardedVideo(() => rewarded++, () => canceled++));
        Assert.NotNull(desktop.Showing);
        ServiceFixture.StepUntil("the reward", () => rewarded == 1, 5);
        Assert.Null(desktop.Showing);

        Assert.Equal(0, canceled);
        Assert.Single(fixture.Attribution.Dropped); // the attribution SDK was not started: the event is handed over and dropped
        // A second video becomes ready without the test asking for it, so the finished show has
        // led to a new load.
        ServiceFixture.StepUntil("the next video", VxAds.IsRewardedVideoReady, 5);
    }
}
