/*
 * Covers two scene helpers on the launch fixture: the Singleton base class, which looks its
 * instance up in the scene, and the UIAdapter, which turns the screen's safe area into anchors.
 * The notch is simulated before the adapter is created, and stepping frames lets the adapter poll
 * until the query is ready.
 */
using Engine;
using MyCommon;

namespace Game.Tests.Shell;

[Collection(ProcessStateCollection.Name)]
public sealed class SingletonAndAdapterTests : IDisposable
{
    readonly LaunchFixture fx = new();

    public void Dispose()
    {
        // The screen size is shared by the whole process, so the notch test's portrait size must
        // not reach other tests.
        Screen.SetSize(1280, 720);
        fx.Dispose();
    }

    /// <summary>
    /// A type of the test's own, so no scene or resource holds an instance at the start.
    /// </summary>
    sealed class Lonely : Singleton<Lonely>
    {
    }

    [Fact]
    public void A_singleton_is_searched_and_logged_on_every_access_while_absent()
    {
        fx.Scope.ExpectLog("Cannot find singleton instance of Lonely in scene or resources");
        using var log = new LogCapture();
        const string message = "Cannot find singleton instance of Lonely in scene or resources";
        Assert.Null(Lonely.instance);
        Assert.Null(Lonely.instance);
        // A failed search is not remembered: two reads give two errors.
        Assert.Equal(2, log.Messages(LogType.Error).Count(m => m == message));

        var first = new SceneObject("one").AddComponent<Lonely>();
        Assert.Same(first, Lonely.instance);
        // Takes effect at once, without a frame, so the next read already searches again and logs
        // the third error.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Null(Lonely.instance);
        Assert.Equal(3, log.Messages(LogType.Error).Count(m => m == message));

        var second = new SceneObject("two").AddComponent<Lonely>();
        Assert.Same(second, Lonely.instance);
    }

    [Fact]
    public void A_notch_shortens_the_safe_area_once_the_query_is_ready()
    {
        Screen.SetSize(1080, 2340);
        NotchUtils.Simulate(80, pollsBeforeReady: 3);
        using var log = new LogCapture();
        var adapter = new SceneObject("UIAdapter").AddComponent<UIAdapter>();
        Assert.Same(adapter, UIAdapter.Instance);
        // Until the query is ready the whole screen counts as safe and the anchors stay at zero.
        Assert.Equal(new Rect(0, 0, 1080, 2340), adapter.safeAreaRect);
        Assert.Equal(default, adapter.GetAnchor());

        GameLoop.Run(10);
        // The notch takes 80 from the height: 2340 - 80 = 2260. The upper anchor is that height as
        // a share of the full one, about 0.966.
        Assert.Equal(new Rect(0, 0, 1080, 2260), adapter.GetSafeAreaRect());
        Assert.Equal(new Vector4(0, 0, 1, 2260f / 2340f), adapter.GetAnchor());
        Assert.Equal(["New safe area applied to UIAdapter: x=0, y=0, w=1080, h=2260 on full extents w=1080, h=2340"], log.Messages(LogType.Log).Where(m => m.StartsWith("New safe area", StringComparison.Ordinal)));

        // Focus lost and regained: two more queries, nothing new to apply, nothing logged.
        GameLoop.SetFocus(false);
        GameLoop.SetFocus(true);
        GameLoop.Run(10);
        // One query at creation and two from the focus changes. The area is the same each time, so
        // the log line stays single.
        Assert.Equal(3, NotchUtils.InitCount);
        Assert.Single(log.Messages(LogType.Log), m => m.StartsWith("New safe area", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_notch_the_anchors_cover_the_screen()
    {
        var adapter = new SceneObject("UIAdapter").AddComponent<UIAdapter>();
        GameLoop.Run(3);
        Assert.Equal(new Vector2(0, 0), adapter.anchorMin);
        Assert.Equal(new Vector2(1, 1), adapter.anchorMax);
    }
}
