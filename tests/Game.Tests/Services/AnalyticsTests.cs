/*
 * Checks how one VxAnalytics call becomes events for the app, game analytics and social SDKs. Each
 * test makes its calls, then reads what the recording SDKs received, either flattened to text by
 * the Show methods or as whole event values. App events pass only while StaticProp.FAInit is true,
 * so a test that expects them sets the flag before its first call. The flag and the current SDKs
 * are process-wide, hence the shared collection and the fixture disposed after each test.
 */
using Engine;
using MyCommon;
using Sdk.Analytics;
using Sdk.Social;
using Vx;

namespace Game.Tests.Services;

[Collection(ProcessStateCollection.Name)]
public sealed class AnalyticsTests : IDisposable
{
    readonly ServiceFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Appends the kind to each value, so a number that arrives with the right digits but the wrong
    /// type still fails.
    /// </summary>
    static string Show(AppAnalyticsEvent e) => e.Name + "(" + string.Join(",", e.Parameters.Select(p => p.Name + "=" + p.Value + ":" + p.Kind)) + ")";

    /// <summary>
    /// Prints the runtime type, so an int shows as Int32 here but as Long on the app side. A null
    /// value would throw.
    /// </summary>
    static string Show(SocialAppEvent e) => e.Name + "{" + string.Join(",", e.Parameters.Select(p => p.Key + "=" + p.Value + ":" + p.Value.GetType().Name)) + "}";

    /// <summary>
    /// A row holds a label, the call, and the expected app, design and social texts. A null app or
    /// design text means that side must receive nothing; a null social text means it is not
    /// checked. With three arguments, text and floats become their own social key, while an int
    /// goes under SocialNames.LevelParameter.
    /// </summary>
    public static TheoryData<string, Action, string?, string?, string?> FanOut => new()
    {
        { "name only", () => VxAnalytics.LogEvent("a"), "a()", null, "a{=:String}" },
        { "name and key", () => VxAnalytics.LogEvent("a", "b"), "a(b=trigger:String)", "a:b", "a{b=:String}" },
        { "text", () => VxAnalytics.LogEvent("Ads", "Interstitial", "Check"), "Ads(Interstitial=Check:String)", "Ads:Interstitial:Check", "Ads_Interstitial{Check=Check:String}" },
        { "empty text", () => VxAnalytics.LogEvent("a", "b", ""), "a(b=:String)", "a:b:", "a{b=:String}" },
        { "int", () => VxAnalytics.LogEvent("Ads", "RewardedVideo_Show", 0), "Ads(RewardedVideo_Show=0:Long)", "Ads:RewardedVideo_Show:0", "Ads_RewardedVideo_Show{" + SocialNames.LevelParameter + "=0:Int32}" },
        { "float", () => VxAnalytics.LogEvent("a", "b", 2.5f), "a(b=2.5:Double)", "a:b:2.5", "a_b{2.5=2.5:Single}" },
        { "test value ignored", () => VxAnalytics.LogEvent("a", "b", "c", "ignored"), "a(b=c:String)", "a:b:c", "a_b{c=c:String}" },
        { "click", () => VxAnalytics.ClickButton("ok", "Shop"), "Shop(ok=Click:String)", "Shop:ok:Click", "Shop_ok{Click=Click:String}" },
        { "score", () => VxAnalytics.PostScore(7), $"{AppAnalyticsNames.EventPostScore}({AppAnalyticsNames.ParameterScore}=7:Long)", $"{AppAnalyticsNames.EventPostScore}:{AppAnalyticsNames.ParameterScore}:7", null },
        { "screen", () => VxAnalytics.LogScreen("Main"), null, "Scene : Main", "Main{}" },
    };

    [Theory]
    [MemberData(nameof(FanOut))]
    public void One_call_fans_out_to_each_SDK_by_its_own_rule(string row, Action call, string? app, string? design, string? social)
    {
        _ = row;
        StaticProp.FAInit = true;

        call();

        Assert.Equal(app is null ? [] : [app], fixture.AppAnalytics.Events.Select(Show));
        Assert.Equal(design is null ? [] : [design], fixture.DesignEvents);
        if (social is not null) Assert.Equal([social], fixture.Social.Events.Select(Show));
    }

    [Fact]
    public void Without_the_analytics_flag_the_app_SDK_hears_nothing_and_the_others_still_do()
    {
        using var log = new LogCapture();

        VxAnalytics.LogEvent("a", "b", "c");
        VxAnalytics.Earn("gold", 5, "hunt");
        VxAnalytics.LogScreen("Main");

        Assert.Empty(fixture.AppAnalytics.Events);
        // Earn shows up in neither list: it is recorded as a resource event, and the social SDK
        // gets no currency calls.
        Assert.Equal(["a:b:c", "Scene : Main"], fixture.DesignEvents);
        Assert.Equal(["a_b", "Main"], fixture.Social.Events.Select(e => e.Name));
        Assert.Contains("未初始化 GameDataManager, LogScreen:Main", log.Messages(LogType.Warning));
    }

    [Fact]
    public void The_social_SDK_hears_only_while_it_is_initialised_except_screens()
    {
        // Holds initialisation open, so the next two calls meet an SDK that was asked to start but
        // is not ready.
        var waiting = new RecordingSocialSdk { InitCompletesAtOnce = false };
        SocialSdk.Current = waiting;
        waiting.Init(null);

        VxAnalytics.LogEvent("a", "b", "c");
        VxAnalytics.LogScreen("Main");
        waiting.CompleteInit();
        VxAnalytics.LogEvent("d", "e");

        // The early event is dropped, not queued: a_b does not turn up after CompleteInit.
        Assert.Equal(["Main", "d"], waiting.Events.Select(e => e.Name));
    }

    [Fact]
    public void Currency_progression_and_purchases_go_to_the_SDKs_that_take_them()
    {
        StaticProp.FAInit = true;

        VxAnalytics.Earn("gold", 5, "hunt");
        VxAnalytics.Spend("gold", 2.5, "trap");
        VxAnalytics.PostScore(100L, 3L);
        VxAnalytics.Share("image", "deer");
        VxAnalytics.ProgressionEventStart("ground1", "day2", 10);
        VxAnalytics.ProgressionEventComplete("ground1", 20);
        VxAnalytics.BusinessEvent("USD", 99, "pack", "p1", "shop", "receipt", "sig");

        Assert.Equal(
            [
                $"{AppAnalyticsNames.EventEarnVirtualCurrency}({AppAnalyticsNames.ParameterVirtualCurrencyName}=gold:String,{AppAnalyticsNames.ParameterValue}=5:Long,Reason=hunt:String)",
                $"{AppAnalyticsNames.EventSpendVirtualCurrency}({AppAnalyticsNames.ParameterItemName}=trap:String,{AppAnalyticsNames.ParameterVirtualCurrencyName}=gold:String,{AppAnalyticsNames.ParameterValue}=2.5:Double)",
                $"{AppAnalyticsNames.EventPostScore}({AppAnalyticsNames.ParameterScore}=100:Long,{AppAnalyticsNames.ParameterLevel}=3:Long)",
                $"{AppAnalyticsNames.EventShare}({AppAnalyticsNames.ParameterContentType}=image:String,{AppAnalyticsNames.ParameterItemId}=deer:String)",
            ],
            fixture.AppAnalytics.Events.Select(Show));
        // Share and the two-argument PostScore add nothing here, although PostScore with a score
        // alone does send a design event.
        Assert.Equal(
            [
                new ResourceEvent(ResourceFlow.Source, "gold", 5f, "hunt", ""),
                new ResourceEvent(ResourceFlow.Sink, "gold", 2.5f, "trap", ""),
                new ProgressionEvent(ProgressionStatus.Start, "ground1", "day2", null, 10),
                new ProgressionEvent(ProgressionStatus.Complete, "ground1", null, null, 20),
                new BusinessEvent("USD", 99, "pack", "p1", "shop", "receipt", "sig"),
            ],
            fixture.GameAnalytics.Events);
        // The same fixture records social events in the fan-out rows, so an empty list means these
        // calls send none.
        Assert.Empty(fixture.Social.Events);
    }
}
