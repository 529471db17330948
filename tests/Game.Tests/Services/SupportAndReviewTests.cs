/*
 * Tests customer support and in-app review by putting an SDK double into its static Current slot,
 * adding the component under test to a scene object and then playing the SDK's answers. The slot
 * has to be filled before the support component is added, because adding it already calls the SDK.
 * Answers take effect on the game's side in a later frame, so a GameLoop step stands between an
 * answer and its check. A review has two stages, request and launch, each completed with its own
 * error code.
 */
using Engine;
using Sdk.Review;
using Sdk.Support;

namespace Game.Tests.Services;

/// <summary>The customer-support start and entrance, and the in-app review routine, through the recording SDKs.</summary>
public sealed class SupportAndReviewTests() : ProcessTest(0.1)
{
    [Fact]
    public async Task Support_starts_with_the_settings_and_writes_the_start_answer_on_the_main_thread()
    {
        var sdk = new RecordingCustomerSupport();
        CustomerSupportSdk.Current = sdk;
        var console = new StringWriter();
        var stdout = Console.Out;
        // Console output is process-wide, so it is redirected for this test and put back in the
        // finally block even when an assertion fails.
        Console.SetOut(console);
        try
        {
            var support = new SceneObject("CustomerSupport").AddComponent<CustomerSupportUtil>();
            Assert.Equal(["EnableLogging:True", $"Init:{support.domain}:hunting_platform_b07c3ad9154e62f8c0a7d39e4b16f2a5:en"], sdk.Calls);
            Assert.Equal("hunting_app_e1f8b72c40da9e36b5c1f0837ad4e29b", sdk.AppKey);
            Assert.Equal("hunting_platform_63e0b1f9a82d5c47e9f0a6b3d2c18e75", support.iosAppId);

            await sdk.RaiseInitialized(true, "ready").WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal("", console.ToString()); // not on the SDK's thread
            // The answer was raised on another thread and waits for the main loop; this frame
            // writes the flag and the message on a line each.
            GameLoop.Step();
            Assert.Equal($"True{Environment.NewLine}ready{Environment.NewLine}", console.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
        }

        CustomerSupportUtil.showOperation();
        Assert.Equal("ShowSupport:E001", sdk.Calls[^1]);
    }

    [Fact]
    public void Each_review_request_runs_its_own_flow_and_a_failed_request_never_launches()
    {
        var review = new RecordingInAppReview();
        InAppReview.Current = review;
        var component = new SceneObject("StoreInAppReview").AddComponent<StoreInAppReview>();
        Assert.Same(component, StoreInAppReview.Instance);
        using var log = new LogCapture();

        // Both requests are opened before either is answered, so two flows are pending at once and
        // the answers below cannot be mistaken for one another.
        component.OpenReview();
        component.OpenReview();
        Assert.Equal(2, review.Managers.Count);
        Assert.Equal(2, log.Messages(LogType.Log).Count(m => m == "OpenAndroidReview Start!"));

        // The first request fails and the second succeeds; the failure must not stop the other
        // flow.
        review.Managers[0].Requests[0].Complete(null, ReviewErrorCode.NotAvailable);
        var info = RecordingInAppReview.NewInfo();
        review.Managers[1].Requests[0].Complete(info, ReviewErrorCode.NoError);
        GameLoop.Step();

        Assert.Contains("requestFlowOperation Error:NotAvailable", log.Messages(LogType.Log));
        Assert.Empty(review.Managers[0].Launches);
        var launch = Assert.Single(review.Managers[1].Launches);
        Assert.Same(info, launch.Info);

        launch.Operation.Complete(null, ReviewErrorCode.NoError);
        GameLoop.Step();
        Assert.Contains("OpenAndroidReview End!", log.Messages(LogType.Log));
        // A failed request is written as an ordinary log entry, unlike a failed launch, which is
        // an error.
        Assert.Empty(log.Messages(LogType.Error));
    }

    [Fact]
    public void A_failed_launch_is_logged_as_an_error()
    {
        ExpectLog("InternalError");
        var review = new RecordingInAppReview();
        InAppReview.Current = review;
        var component = new SceneObject("StoreInAppReview").AddComponent<StoreInAppReview>();
        using var log = new LogCapture();

        component.OpenReview();
        review.Managers[0].Requests[0].Complete(RecordingInAppReview.NewInfo(), ReviewErrorCode.NoError);
        // The launch exists only once a frame has seen the completed request, so Launches[0]
        // cannot be read before this step.
        GameLoop.Step();
        review.Managers[0].Launches[0].Operation.Complete(null, ReviewErrorCode.InternalError);
        GameLoop.Step();

        Assert.Equal(["InternalError"], log.Messages(LogType.Error));
        Assert.DoesNotContain("OpenAndroidReview End!", log.Messages(LogType.Log));
    }

    [Fact]
    public void The_desktop_review_runs_through_in_a_few_frames()
    {
        InAppReview.Current = new DesktopInAppReview();
        var component = new SceneObject("StoreInAppReview").AddComponent<StoreInAppReview>();
        using var log = new LogCapture();

        component.OpenReview();
        // Nothing is completed by hand here: the desktop implementation answers both stages
        // itself, and five frames are enough for the flow to reach its end.
        GameLoop.Run(5);

        Assert.Contains("OpenAndroidReview End!", log.Messages(LogType.Log));
    }
}
