/*
 * Drives UserCategoryManager with stored preferences and a movable clock, and checks the category
 * it settles on, the design events it sends and when closing a panel shows an interstitial. A test
 * seeds the preferences where it needs a history, creates the component, and then lets time pass
 * by running frames or by raising offset, which moves the classifier's clock without a frame.
 * Categories are stored as numbers: 0 Blank, 1 Iap, 2 Ad and 3 NoAd. The ad tests put a fake
 * source into the static VxAds facade and read what it was asked to show.
 */
using Engine;
using Game.Tests.State;
using MyCommon;
using Vx;

namespace Game.Tests.Services;

[Collection(ProcessStateCollection.Name)]
public sealed class UserCategoryTests : IDisposable
{
    /// <summary>
    /// Nine in the morning leaves room for the long sessions below to stay within the same calendar
    /// day, which the day-one rules depend on.
    /// </summary>
    static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Local);

    readonly ServiceFixture fixture = new();
    readonly SaveTestDir dir;

    /// <summary>Extra time on the classifier's clock, beyond the real time of the frame loop.</summary>
    TimeSpan offset;

    public UserCategoryTests()
    {
        // The directory needs the fixture's scope, which exists by now because field initialisers
        // run before the constructor body. Dispose releases them in the opposite order.
        dir = new SaveTestDir(fixture.Scope);
        // Half a second per frame replaces the fixture's 1/60 s, so two frames make a second and 2
        // * 1000 frames are 1000 s.
        GameLoop.Clock = new FixedStepClock(0.5);
        VxPrefs.Init();
        // The lambda reads offset and the real time at each call, so a test can move the clock
        // after the manager has been created.
        UserCategoryManager.Now = () => Start + offset + TimeSpan.FromSeconds(Time.RealtimeAsDouble);
    }

    LogCapture log => fixture.Scope.Log;

    public void Dispose()
    {
        dir.Dispose();
        fixture.Dispose();
    }

    IEnumerable<string> CategoryEvents => fixture.DesignEvents.Where(e => e.StartsWith("UserCategory:", StringComparison.Ordinal));

    /// <summary>
    /// Call this before Create, so that the component starts from these values. Without day1 the
    /// first-day key stays unset, as on a first start.
    /// </summary>
    static void Seed(int category, int total, DateTime? day1 = null)
    {
        VxPrefs.SaveInt("UserCategory", category);
        VxPrefs.SaveInt("TotalRewardVideoWatched", total);
        if (day1 is { } d) VxPrefs.SaveDateTime("Day1Date", d);
    }

    static UserCategoryManager Create() => new SceneObject("UserCategoryManager").AddComponent<UserCategoryManager>();

    /// <summary>
    /// The clock moves between pause and resume, so the leave time is stored before the jump and
    /// the return sees the whole absence. The three frames let the return be processed.
    /// </summary>
    void AwayAndBack(TimeSpan away)
    {
        GameLoop.SetPaused(true);
        offset += away;
        GameLoop.SetPaused(false);
        GameLoop.Run(3);
    }

    [Fact]
    public void A_first_start_is_Blank_on_day_one_and_checks_the_session_every_thirty_seconds()
    {
        var manager = Create();

        Assert.Same(manager, UserCategoryManager.instantiate);
        Assert.Equal(UserCategoryManager.blankUser, manager.userCategory.Value);
        Assert.Equal(Start.Date, VxPrefs.GetDateTime("Day1Date", default));
        // The first check runs in the first frame. After 59 frames, at 29.5 s, it is still the
        // only one, and two more frames pass the 30 s mark.
        GameLoop.Step();
        Assert.Single(log.Messages(LogType.Log), m => m == "刷新会话, 等待下次检测");
        GameLoop.Run(58); // 29.5 s
        Assert.Single(log.Messages(LogType.Log), m => m == "刷新会话, 等待下次检测");
        GameLoop.Run(2);
        Assert.Equal(2, log.Messages(LogType.Log).Count(m => m == "刷新会话, 等待下次检测"));
        Assert.Empty(CategoryEvents);
    }

    [Fact]
    public void Fifteen_minutes_of_play_on_day_one_without_a_video_classify_NoAd_once_and_end_the_checks()
    {
        var manager = Create();

        // 1000 s is past the 900 s of play that day one asks for. The later 600 s would add about
        // twenty more checks if they were still running.
        GameLoop.Run(2 * 1000);
        Assert.Equal(UserCategoryManager.noAdUser, manager.userCategory.Value);
        int checks = log.Messages(LogType.Log).Count(m => m == "刷新会话, 等待下次检测");
        GameLoop.Run(2 * 600);

        Assert.Equal(["UserCategory:Day1:NoAd"], CategoryEvents);
        Assert.Equal(checks, log.Messages(LogType.Log).Count(m => m == "刷新会话, 等待下次检测"));
        Assert.Contains("会话时长足够第一次分类", log.Messages(LogType.Log));
        Assert.Equal(UserCategoryManager.noAdUser, VxPrefs.GetInt("UserCategory", -1));
        Assert.True(VxPrefs.GetFloat("SesionSustain", 0) >= 900f);
    }

    /// <summary>The classification rules: a stored start, one situation, the category and the event that follow.</summary>
    [Theory]
    [InlineData("long first session", 0, 0, 0, 3, "Day1:NoAd")]
    [InlineData("long first session", 0, 1, 0, 2, "Day1:Ad")]
    [InlineData("long first session", 3, 0, 0, 3, null)] // only Blank is classified on day one
    [InlineData("long first session", 0, 0, -1, 0, null)] // day one is over: "Today is not day1"
    [InlineData("expired session", 0, 0, 0, 3, "Day1:NoAd")]
    [InlineData("back on a later day", 0, 7, -1, 3, "Day2:BlankToNoAd")]
    [InlineData("back on a later day", 0, 8, -1, 2, "Day2:BlankToAd")]
    [InlineData("back on a later day", 3, 9, -1, 2, "Day2:NoAdToAd")]
    [InlineData("back on a later day", 1, 0, -1, 1, "Day2:IapToIap")]
    [InlineData("back on a later day", 2, 0, -1, 2, "Day2:AdToAd")]
    [InlineData("back before day one", 0, 0, 1, 3, "Day2:BlankToNoAd")]
    [InlineData("created", 3, 10, 0, 2, "LongTime:NoAdToAd")]
    [InlineData("created", 0, 12, 0, 2, "LongTime:BlankToAd")]
    [InlineData("created", 1, 12, 0, 1, null)]
    public void Classification_rules(string situation, int category, int total, int day1InDays, int expected, string? expectedEvent)
    {
        Seed(category, total, Start.Date.AddDays(day1InDays));
        switch (situation)
        {
            case "long first session":
                // 900 s is the session length at which day one is classified, so the first check
                // can decide without playing it out.
                VxPrefs.SaveFloat("SesionSustain", 900f);
                break;
            case "expired session":
                // The leave time lies 1801 s back, which counts as expired; twenty minutes away,
                // in a test below, does not.
                VxPrefs.SaveDateTime("LastLeaveGame", Start.AddSeconds(-1801));
                break;
        }

        var manager = Create();
        GameLoop.Run(3);
        // A return on a later day makes a Blank user Ad from 8 videos: 7 gives NoAd and 8 gives
        // Ad. The "created" cases need no return, because a total of 10 or more makes a Blank or
        // NoAd user Ad at the start.
        if (situation.StartsWith("back", StringComparison.Ordinal)) AwayAndBack(TimeSpan.FromMinutes(1));

        Assert.Equal(expected, manager.userCategory.Value);
        Assert.Equal(expectedEvent is null ? [] : ["UserCategory:" + expectedEvent], CategoryEvents);
        Assert.Equal(expected, VxPrefs.GetInt("UserCategory", -1));
        if (situation == "expired session") Assert.Contains("会话过期", log.Messages(LogType.Log));
        if (situation == "back before day one") Assert.Contains("Time error, force Day2Category", log.Messages(LogType.Warning));
        if (situation.StartsWith("back", StringComparison.Ordinal)) Assert.Equal(Start.Date, VxPrefs.GetDateTime("Day2Date", default));
    }

    [Fact]
    public void The_later_day_classification_runs_once_for_ever()
    {
        Seed(0, 0, Start.Date.AddDays(-1));
        Create();
        GameLoop.Run(3);

        AwayAndBack(TimeSpan.FromMinutes(1));
        AwayAndBack(TimeSpan.FromDays(1));
        SaveTestDir.Restart();
        // The old component is destroyed and a frame is run before the new one is created, so what
        // keeps the classification from running again has to come from the saved preferences.
        EngineObject.Destroy(UserCategoryManager.instantiate!.SceneObject);
        GameLoop.Step();
        Create();
        AwayAndBack(TimeSpan.FromDays(1));

        Assert.Single(CategoryEvents, e => e.StartsWith("UserCategory:Day2:", StringComparison.Ordinal));
        Assert.Equal(Start.Date, VxPrefs.GetDateTime("Day2Date", default));
    }

    [Fact]
    public void Time_away_within_the_expiry_counts_into_the_session()
    {
        var manager = Create();
        GameLoop.Step();
        var leftAt = UserCategoryManager.Now();

        AwayAndBack(TimeSpan.FromMinutes(20));

        // The 1200 s away are counted in; the 5 s above them leave room for the few frames played
        // around the absence.
        Assert.InRange(VxPrefs.GetFloat("SesionSustain", 0), 20 * 60, (20 * 60) + 5);
        Assert.Equal(leftAt, VxPrefs.GetDateTime("LastLeaveGame", default));
        Assert.Equal(UserCategoryManager.blankUser, manager.userCategory.Value); // the return's check counted the time away
        // 61 frames are 30.5 s, enough for the next check, which finds more than 900 s of session.
        GameLoop.Run(61);
        Assert.Equal(UserCategoryManager.noAdUser, manager.userCategory.Value); // and the next one found 20 min of session
    }

    [Theory]
    [InlineData(0, 14)] // day one: the fourteenth video is an attribution milestone
    [InlineData(-1, 0)] // a later day: none
    public void Rewarded_videos_count_and_the_tenth_makes_an_Ad_user(int day1InDays, int milestoneVideo)
    {
        // The error text is expected in the day-one case alone, as the later-day case reaches no
        // milestone and logs none.
        if (milestoneVideo > 0) fixture.Scope.ExpectLog("是个广告用户" + milestoneVideo);
        Seed(UserCategoryManager.noAdUser, 0, Start.Date.AddDays(day1InDays));
        var manager = Create();
        var categoryAfter = new List<int>();

        for (int i = 1; i <= 15; i++)
        {
            manager.AddAdCount();
            categoryAfter.Add(manager.userCategory.Value);
        }

        Assert.Equal(15, VxPrefs.GetInt("TotalRewardVideoWatched", -1));
        // Nine times NoAd, then six times Ad: the change comes with the tenth call itself, without
        // a frame in between.
        Assert.Equal(Enumerable.Repeat(3, 9).Concat(Enumerable.Repeat(2, 6)), categoryAfter);
        Assert.Equal(["UserCategory:LongTime:NoAdToAd"], CategoryEvents);
        // Sent and dropped events are joined, so the milestone is found whichever way the SDK
        // double filed it.
        var attribution = fixture.Attribution.Tracked.Concat(fixture.Attribution.Dropped).ToList();
        if (milestoneVideo == 0)
        {
            Assert.Empty(attribution);
            return;
        }

        var milestone = Assert.Single(attribution);
        Assert.Equal((BuildSettings.Get("AdUserEventToken"), (double?)null), (milestone.Token, milestone.Revenue));
        Assert.Contains("是个广告用户14", log.Messages(LogType.Error));
    }

    [Fact]
    public void A_purchase_makes_an_Iap_user_for_good()
    {
        var manager = Create();

        // The second purchase changes no category but still sends an event, IapToIap, and logs
        // "IapKeep" instead of "TurnToIap".
        manager.HaveBeenIap();
        manager.HaveBeenIap();

        Assert.Equal(UserCategoryManager.iapUser, VxPrefs.GetInt("UserCategory", -1));
        Assert.Equal(["UserCategory:Iap:BlankToIap", "UserCategory:Iap:IapToIap"], CategoryEvents);
        Assert.Equal(["TurnToIap", "IapKeep"], log.Messages(LogType.Warning).Where(m => m is "TurnToIap" or "IapKeep"));
    }

    [Theory]
    [InlineData(0, "Blank")]
    [InlineData(1, "Iap")]
    [InlineData(2, "Ad")]
    [InlineData(3, "NoAd")]
    [InlineData(7, "Unknown")]
    [InlineData(-1, "Unknown")]
    public void Category_texts(int category, string text) => Assert.Equal(text, UserCategoryManager.GetUserCategoryStr(category));

    [Fact]
    public void A_NoAd_user_gets_an_interstitial_every_third_panel_closing_at_most_every_180_seconds()
    {
        fixture.Scope.ExpectLog("弹出插屏");
        Seed(UserCategoryManager.noAdUser, 0);
        var manager = Create();
        var source = InitialiseFacadeWith();
        var shownAt = new List<int>();
        void Close(int closing)
        {
            int before = source.Shows.Count;
            manager.OnCloseFullScreenPanel();
            if (source.Shows.Count > before) shownAt.Add(closing);
        }

        // No frames run here, so offset alone moves the clock. Closing 3 shows the first ad; 6
        // reaches the count again but no time has passed, 7 comes after 179 s, and 8 after exactly
        // 180 s, which is enough. Closing 9 starts a new count.
        for (int closing = 1; closing <= 6; closing++) Close(closing); // 6 comes within 180 s of the ad at 3
        offset += TimeSpan.FromSeconds(179);
        Close(7);
        offset += TimeSpan.FromSeconds(1);
        Close(8);
        Close(9);

        Assert.Equal([3, 8], shownAt);
        Assert.Equal(2, log.Messages(LogType.Error).Count(m => m == "弹出插屏"));
    }

    [Fact]
    public void Other_categories_restart_the_count_and_interval_without_an_ad_and_a_missing_ad_is_tried_again()
    {
        fixture.Scope.ExpectLog("弹出插屏");
        Seed(UserCategoryManager.adUser, 0);
        var manager = Create();
        var source = InitialiseFacadeWith();
        for (int i = 0; i < 3; i++) manager.OnCloseFullScreenPanel(); // the decision: no ad for an Ad user
        manager.userCategory.Value = UserCategoryManager.noAdUser;
        // The Ad user's third closing restarted both the count and the interval. Three more
        // closings fill the count, but only 100 of the 180 s have passed; the 80 s below complete
        // them.
        offset += TimeSpan.FromSeconds(100);
        for (int i = 0; i < 3; i++) manager.OnCloseFullScreenPanel(); // the count came back to 0, but within 180 s
        Assert.DoesNotContain("interstitial", source.Shows);

        offset += TimeSpan.FromSeconds(80);
        source.Ready = false;
        manager.OnCloseFullScreenPanel(); // due, but nothing is ready: no reset
        source.Ready = true;
        // The next closing shows the ad at once. Had the failed attempt reset the count, three
        // more closings would be needed.
        manager.OnCloseFullScreenPanel();

        Assert.Single(source.Shows, s => s == "interstitial");
    }

    /// <summary>
    /// The key "fake" has to match between the dictionary and both lists for the facade to find the
    /// source. Marking the facade as initialised lets it use the source straight away, and the
    /// returned source lets a test switch Ready and read Shows.
    /// </summary>
    static FakeAdSource InitialiseFacadeWith()
    {
        var source = new FakeAdSource("fake");
        VxAds.supportedSources = new() { ["fake"] = source };
        VxAds.interstitialSources = ["fake"];
        VxAds.rewardedVideoSources = ["fake"];
        VxAds.initialized = true;
        return source;
    }
}
