/*
 * Drives a form loader through whole frames and checks when a request by a sender counts as
 * pending, when its callback runs and when the form can be seen. A first open takes one frame to
 * create the form and queue a success event; the next update delivers that event, which runs the
 * callback and clears the pending mark. That is why the tests mostly run two frames before they
 * read results. Callbacks write into one shared list, so its content and order show which requests
 * were answered. The fixture built for each test supplies the loader, the loop and the log
 * expectations.
 */
using Engine;
using Engine.Templating;
using Engine.UI;
using Framework;
using MyCommon;

namespace Game.Tests.Shell.Forms;

/// <summary>
/// The tests read and change process-wide state such as GameEntry and the component registry;
/// sharing a collection keeps xUnit from running them in parallel with other users of that state.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class UIFormLoaderTests : IDisposable
{
    static readonly string Main = AssetUtility.GetUIFormAsset("MainForm");
    readonly FormsFixture fx = new();
    readonly List<string> completed = [];

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Derives from UIFormLogic but is no TsUIForm, so a prefab carrying it loads and is then
    /// turned down by the loader.
    /// </summary>
    sealed class OtherLogic : UIFormLogic
    {
    }

    /// <summary>
    /// The serial id is read inside the callback, so a form delivered without its UIForm would fail
    /// here.
    /// </summary>
    Action<TsUIForm> Complete(string who) => form => completed.Add($"{who} #{form.UIForm!.SerialId}");

    [Fact]
    public void A_repeat_by_the_same_sender_is_dropped_while_other_senders_get_forms_of_their_own()
    {
        fx.Loader.OpenUIForm(Main, "Default", false, "a", Complete("a1"));
        fx.Loader.OpenUIForm(Main, "Default", false, "a", Complete("a2"));
        fx.Loader.OpenUIForm(Main, "Dialog", false, "b", Complete("b"));
        // No frame has run yet, so the mark comes from the call itself. That is what lets the
        // second call for "a" be dropped.
        Assert.True(fx.Loader.IsPending(Main, "a"));
        GameLoop.Run(2);

        // Three requests give two callbacks: "a2" is dropped together with its callback rather
        // than joined to the request of "a1".
        Assert.Equal(2, completed.Count);
        Assert.StartsWith("a1 #", completed[0], StringComparison.Ordinal);
        Assert.StartsWith("b #", completed[1], StringComparison.Ordinal);
        var forms = GameEntry.UI!.GetAllLoadedUIForms();
        Assert.Equal(2, forms.Count);
        Assert.Equal(["Default", "Dialog"], forms.Select(f => f.UIGroup!.Name));
        Assert.False(fx.Loader.IsPending(Main, "a"));

        // The mark went with the delivered event, so the same asset and sender are accepted again
        // and a third callback arrives.
        fx.Loader.OpenUIForm(Main, "Default", false, "a", Complete("a3"));
        GameLoop.Run(2);
        Assert.Equal(3, completed.Count);
    }

    [Fact]
    public void A_failed_open_a_refused_request_and_a_form_of_other_logic_each_let_the_sender_ask_again()
    {
        const string Missing = "Assets/_Project_Assets/UI/UIForms/Missing.prefab";
        fx.Loader.OpenUIForm(Missing, "Default", false, "a", Complete("never"));
        GameLoop.Run(2);
        fx.Scope.ExpectLog("OpenUIForm Error-> assetPath: " + Missing + " message: ");
        Assert.False(fx.Loader.IsPending(Missing, "a"));

        // An unknown group throws out of the call instead of failing through an event, and must
        // still leave no mark behind, or "a" could not ask for this asset again.
        Assert.Throws<FrameworkException>(() => fx.Loader.OpenUIForm(Main, "NoSuchGroup", false, "a", Complete("never")));
        Assert.False(fx.Loader.IsPending(Main, "a"));

        // The type has to be registered before the prefab naming "OtherLogic" is read.
        ComponentRegistry.Register<OtherLogic>();
        const string Other = "Assets/_Project_Assets/UI/UIForms/Other.prefab";
        fx.Write(Other, """{ "name": "Other", "rect": {}, "components": [ { "type": "OtherLogic" } ] }""");
        fx.Loader.OpenUIForm(Other, "Default", false, "a", Complete("never"));
        GameLoop.Run(2);
        Assert.False(fx.Loader.IsPending(Other, "a"));
        fx.Scope.ExpectLog("OpenUIForm Error-> assetPath: " + Other);
        Assert.Empty(completed);

        Assert.Throws<ArgumentNullException>(() => fx.Loader.OpenUIForm(null!, "Default", false, "a", null));
        Assert.Throws<ArgumentNullException>(() => fx.Loader.OpenUIForm(Main, "Default", false, null!, null));
        Assert.Throws<ArgumentException>(() => fx.Loader.OpenUIForm(Main, "Default", false, string.Empty, null));
        Assert.Throws<ArgumentNullException>(() => fx.Loader.CloseUIForm(null!));
        // Two frames give any refused request time to produce a form, so the absence of Main below
        // means that none was started.
        GameLoop.Run(2);
        Assert.DoesNotContain(GameEntry.UI!.GetAllLoadedUIForms(), f => f.UIFormAssetName == Main);
    }

    [Fact]
    public void Success_events_that_name_no_pending_sender_are_ignored_and_a_second_init_is_refused()
    {
        fx.Loader.OpenUIForm(Main, "Default", false, "a", Complete("a"));
        GameLoop.Step(); // the form is open; its success event waits for the next update
        var form = GameEntry.UI!.GetUIForm(Main)!;
        // Four kinds of user data that match no request: null, a value that is not a string, an
        // empty string and an unknown sender.
        foreach (object? data in new object?[] { null, 3, string.Empty, "stranger" })
        {
            var e = ReferencePool.Acquire<OpenUIFormSuccessEventArgs>();
            e.UIForm = form;
            e.UserData = data;
            // FireNow delivers within the call, so the asserts after the loop already see the
            // effect of all four events.
            GameEntry.Event!.FireNow(this, e);
        }

        Assert.Empty(completed);
        Assert.True(fx.Loader.IsPending(Main, "a"));
        // The real event, still queued until now, arrives in this step and completes the request
        // exactly once.
        GameLoop.Step();
        Assert.Single(completed);

        var ex = Assert.Throws<FrameworkException>(fx.Loader.Init);
        Assert.Contains("duplicate handler", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_form_is_invisible_until_the_end_of_the_frame_it_opens_in_and_its_front_panel_takes_the_safe_area()
    {
        LocalizationRead.languageInEditorStr = LocalizationRead.LANGUAGE_ENGLISH;
        FormsFixture.Adapter(new Vector2(0.05f, 0f), new Vector2(0.95f, 0.9f));
        TsUIForm? form = null;
        fx.Loader.OpenUIForm(Main, "Default", false, "a", f => form = f);
        var seen = new List<(int Frame, float Alpha)>();
        // Runs in LateUpdate, before the frame ends, so it records the alpha that the step's end
        // then changes.
        void Watch()
        {
            if (GameEntry.UI!.GetUIForm(Main)?.Logic is TsUIForm f) seen.Add((Time.FrameCount, f.SelfCanvasGroup.Alpha));
        }

        GameLoop.AddHook(FramePhase.LateUpdate, Watch);
        GameLoop.Step();
        // Read after the step, the counter still names the frame just run, so it matches the
        // number Watch recorded.
        int opening = Time.FrameCount;
        var opened = (TsUIForm)GameEntry.UI!.GetUIForm(Main)!.Logic!;
        Assert.Equal(1f, opened.SelfCanvasGroup.Alpha);
        GameLoop.Step();
        Assert.Same(opened, form);
        // In the opening frame Watch saw alpha 0 although it was 1 once the step returned; in the
        // following frame it saw 1.
        Assert.Equal([(opening, 0f), (opening + 1, 1f)], seen);

        var rect = (RectTransform)opened.Transform;
        // Anchors from (0,0) to (1,1) with no offset or size delta make the form fill its parent;
        // only the front panel is narrowed to the adapter's area.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.SizeDelta));
        var front = (RectTransform)opened.Transform.Find(TsUIForm.FrontPanelName)!;
        Assert.Equal((new Vector2(0.05f, 0f), new Vector2(0.95f, 0.9f)), (front.AnchorMin, front.AnchorMax));
        Assert.Equal("Hunting Grounds", opened.Transform.Find("FrontPanel/Title")!.SceneObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_closed_form_stays_invisible_until_the_end_of_the_frame_of_its_next_open_and_hands_over_recycle_and_update()
    {
        fx.Scope.ExpectLog("CloseUIFormComplete");
        TsUIForm? form = null;
        fx.Loader.OpenUIForm(Main, "Default", false, "a", f => form = f);
        GameLoop.Run(2);
        var steps = new List<string>();
        form!.onRecycle = () => steps.Add("recycle");
        form.onUpdate = (e, r) => steps.Add($"update {e} {r}");
        GameLoop.Step();
        Assert.Equal(["update 0.1 0.1"], steps);

        fx.Loader.CloseUIForm(form);
        // No frame runs between the close and these checks: hiding and the recycle callback both
        // happen inside CloseUIForm.
        Assert.Equal(0f, form.SelfCanvasGroup.Alpha);
        Assert.Equal(["update 0.1 0.1", "recycle"], steps);

        // Opened and closed again within one frame: the end of that frame does not show it.
        fx.Loader.OpenUIForm(Main, "Default", false, "b", null);
        // The form can be fetched without a step because the closed instance is reused, which the
        // next assert confirms. It is still at alpha 0.
        var again = (TsUIForm)GameEntry.UI!.GetUIForm(Main)!.Logic!;
        Assert.Same(form, again);
        Assert.Equal(0f, again.SelfCanvasGroup.Alpha);
        GameEntry.UI.CloseUIForm(again.UIForm!);
        GameLoop.Step();
        Assert.Equal(0f, again.SelfCanvasGroup.Alpha);
    }
}
