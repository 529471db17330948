/*
 * Checks attribution, app analytics and game analytics, mostly through recording versions whose
 * lists of events are compared with the calls made. The desktop attribution is judged by its
 * captured log text instead. Several tests also require that tokens, receipts and signatures stay
 * out of logs and of ToString. The last class covers the static fronts, whose current instances
 * are shared by the whole process, so it runs on ProcessTest and uses Scope.Restart to bring the
 * defaults back.
 */
using System.Reflection;
using Engine;
using Sdk.Analytics;
using Sdk.Attribution;

namespace Sdk.Tests;

public sealed class AnalyticsAndAttributionTests
{
    static AttributionConfig Config(string token = "app-token-xyz") => new(token, AttributionEnvironment.Production);

    [Fact]
    public void Attribution_drops_events_before_the_start_tracks_them_after_and_starts_only_once()
    {
        var sdk = new RecordingAttribution();
        var early = new AttributionEvent("early");
        // An event sent before Start is lost for good: it lands in Dropped and isn't replayed into
        // Tracked once the start has happened.
        sdk.TrackEvent(early);
        Assert.False(sdk.IsStarted);

        sdk.Start(Config("first"));
        // Opened after the first start, so the message checked below has to come from the second
        // one.
        using var capture = new LogCapture();
        // A second start is ignored with a log message; the first configuration stays in force and
        // Starts keeps a single entry.
        sdk.Start(Config("second"));
        var revenue = new AttributionEvent("rev");
        revenue.SetRevenue(0.0125, "USD");
        sdk.TrackEvent(revenue);

        Assert.Equal([early], sdk.Dropped);
        Assert.Equal([revenue], sdk.Tracked);
        Assert.Equal("first", Assert.Single(sdk.Starts).AppToken);
        Assert.Equal("first", sdk.Config!.AppToken);
        Assert.Equal((0.0125, "USD"), (sdk.Tracked[0].Revenue!.Value, sdk.Tracked[0].Currency));
        Assert.True(capture.Contains("already started"));
    }

    [Fact]
    public void Desktop_attribution_logs_drops_and_events_but_never_the_app_token()
    {
        var sdk = new DesktopAttribution();
        using var capture = new LogCapture();
        sdk.TrackEvent(new AttributionEvent("tok1"));
        sdk.Start(Config("app-token-must-not-show"));
        sdk.TrackEvent(new AttributionEvent("tok2"));

        Assert.True(capture.Contains("event dropped: tok1"));
        Assert.True(capture.Contains("event tok2"));
        Assert.True(capture.Contains("LaunchDeferredDeepLink = True"));
        Assert.False(capture.Contains("app-token-must-not-show"));
        // The configuration's own text must hide the token too, or logging the whole object would
        // reveal it.
        Assert.DoesNotContain("app-token-must-not-show", Config("app-token-must-not-show").ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void App_analytics_keeps_each_parameter_with_its_kind()
    {
        var sdk = new RecordingAppAnalytics();
        sdk.LogEvent("plain");
        sdk.LogEvent("s", "k", "v");
        // 1L << 40 is 1,099,511,627,776, too large for an int, so a value cut to 32 bits would be
        // noticed.
        sdk.LogEvent("l", "k", 1L << 40);
        sdk.LogEvent("d", "k", 0.5);
        sdk.LogEvent("many", new AnalyticsParameter("a", "x"), new AnalyticsParameter("b", 2L));

        Assert.Equal(["plain", "s {k=v}", FormattableString.Invariant($"l {{k={1L << 40}}}"), "d {k=0.5}", "many {a=x, b=2}"],
            sdk.Events.Select(e => e.ToString()));
        // Skips "plain", which has no parameters, and takes the next three events, whose first
        // parameters are a string, a long and a double.
        Assert.Equal([AnalyticsValueKind.String, AnalyticsValueKind.Long, AnalyticsValueKind.Double],
            sdk.Events.Skip(1).Take(3).Select(e => e.Parameters[0].Kind));
    }

    [Fact]
    public void The_standard_names_are_all_there_and_all_different()
    {
        // GetRawConstantValue works only on const fields, so a static readonly field added to that
        // class would make this throw.
        var names = typeof(AppAnalyticsNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (f.Name, Text: (string)f.GetRawConstantValue()!)).ToList();
        // 26 event names and 44 parameter names make 70, so exactly one constant has neither
        // prefix. Adding or removing a name means changing these counts.
        Assert.Equal(71, names.Count);
        Assert.Equal(26, names.Count(n => n.Name.StartsWith("Event", StringComparison.Ordinal)));
        Assert.Equal(44, names.Count(n => n.Name.StartsWith("Parameter", StringComparison.Ordinal)));
        // Two constants with the same text would shrink the distinct count below the total.
        Assert.Equal(names.Count, names.Select(n => n.Text).Distinct().Count());
    }

    [Fact]
    public void Game_analytics_records_the_four_event_kinds_and_keeps_proofs_out_of_text()
    {
        var sdk = new RecordingGameAnalytics();
        sdk.Initialize();
        sdk.AddDesignEvent("Ads:Interstitial:Check");
        sdk.AddResourceEvent(ResourceFlow.Sink, "coin", 2.5f, "shop", "");
        sdk.AddProgressionEvent(ProgressionStatus.Start, "ground1", null, null, 0);
        sdk.AddBusinessEvent("USD", 199, "pack", "p1", "shop", "receipt-secret", "signature-secret");

        Assert.True(sdk.IsInitialized);
        // The type argument gives the four different event types one element type; they are then
        // compared by value, in the order of the calls.
        Assert.Equal<GameAnalyticsEvent>(
            [new DesignEvent("Ads:Interstitial:Check"), new ResourceEvent(ResourceFlow.Sink, "coin", 2.5f, "shop", ""),
             new ProgressionEvent(ProgressionStatus.Start, "ground1", null, null, 0),
             new BusinessEvent("USD", 199, "pack", "p1", "shop", "receipt-secret", "signature-secret")],
            sdk.Events);
        // Entry 3 is the business event. The comparison above proves it keeps the receipt and the
        // signature, so only its text leaves them out.
        Assert.DoesNotContain("secret", sdk.Events[3].ToString(), StringComparison.Ordinal);
    }
}

public sealed class StaticFrontTests : ProcessTest
{
    [Fact]
    public void The_fronts_answer_the_desktop_stand_ins_until_replaced_and_a_reset_starts_afresh()
    {
        Assert.IsType<DesktopGameAnalytics>(GameAnalyticsSdk.Current);
        GameAnalyticsSdk.Initialize();
        Assert.True(GameAnalyticsSdk.IsInitialized);

        var recording = new RecordingAttribution();
        // Replacing one front affects just that service; the others still answer with their
        // desktop versions below.
        AttributionSdk.Current = recording;
        Assert.Same(recording, AttributionSdk.Current);
        Assert.Throws<ArgumentNullException>(() => AttributionSdk.Current = null!);

        Social.SocialSdk.Init();
        Assert.True(Social.SocialSdk.IsInitialized);
        Assert.IsType<Ads.DesktopAdMediation>(Ads.AdMediationSdk.Current);
        Assert.IsType<Storage.FileProtectedStorage>(Storage.ProtectedStorage.Current);
        Assert.IsType<Support.DesktopCustomerSupport>(Support.CustomerSupportSdk.Current);
        Assert.IsType<Notifications.DesktopLocalNotifications>(Notifications.LocalNotifications.Current);
        Assert.IsType<Review.DesktopInAppReview>(Review.InAppReview.Current);
        Assert.IsType<DesktopAppAnalytics>(AppAnalyticsSdk.Current);

        // The restart discards the replaced instance as well as the initialized flags, so a test
        // can't leak its setup into the next.
        Scope.Restart();

        Assert.False(GameAnalyticsSdk.IsInitialized);
        Assert.IsType<DesktopAttribution>(AttributionSdk.Current);
        Assert.False(Social.SocialSdk.IsInitialized);
    }
}
