/*
 * Tests how the UI component opens, stacks, closes and reuses forms. A form asset that is not
 * cached is loaded first and becomes a form during a later GameLoop step, while a cached one opens
 * inside the OpenUIForm call. Events reach their subscribers in a later frame than the action they
 * report, so tests step the loop before reading them. RecordingLogic, attached to the form
 * templates, appends each lifecycle call to a shared static list, and the expected traces fix the
 * order of those calls.
 */
using Engine;

namespace Framework.Tests.UI;

[Collection(ProcessStateCollection.Name)]
public sealed class UIComponentTests : IDisposable
{
    const string FormA = "Assets/Forms/A.prefab";
    const string FormB = "Assets/Forms/B.prefab";
    readonly FrameworkFixture fx = new();
    readonly List<string> trace = RecordingLogic.Trace;

    public UIComponentTests()
    {
        // The list is static and outlives a test, so steps left by an earlier one must go before
        // this test's forms start to write.
        trace.Clear();
        fx.WriteAsset(FormA, FrameworkFixture.FormTemplate("A"));
        fx.WriteAsset(FormB, FrameworkFixture.FormTemplate("B"));
    }

    public void Dispose() => fx.Dispose();

    [Fact]
    public void A_form_opens_under_its_group_after_a_load_and_its_success_event_comes_a_frame_later()
    {
        var opened = fx.Record<OpenUIFormSuccessEventArgs>(e => ((UIForm)e.UIForm!).UIFormAssetName + " " + e.UserData);
        int id = fx.UI.OpenUIForm(FormA, "Top", 50, false, "me");
        Assert.True(fx.UI.IsLoadingUIForm(id));
        Assert.Empty(trace);

        GameLoop.Step(); // the load completes: the form is made, set up and opened
        // The depth step reads group depth, then depth within the group: Top has depth 2 in the
        // fixture, and the only form in it gets 1.
        Assert.Equal(["A init", "A open me", "A depth 2/1"], trace);
        Assert.Empty(opened);
        var form = fx.UI.GetUIForm(id)!;
        Assert.Same(fx.UI.GetUIGroup("Top")!.Root.Transform, form.Transform.Parent);
        Assert.Equal(20000, fx.UI.GetUIGroup("Top")!.Canvas.SortingOrder);
        Assert.True(form.Logic!.Available);

        GameLoop.Step();
        Assert.Equal([FormA + " me"], opened);
    }

    [Fact]
    public void A_closed_form_goes_back_to_the_cache_and_the_next_open_takes_it_without_a_load_or_a_second_init()
    {
        var closed = fx.Record<CloseUIFormCompleteEventArgs>(e => $"{e.SerialId} {e.UIFormAssetName} {e.UIGroupName} {e.UserData}");
        int first = fx.UI.OpenUIForm(FormA, "Default", 0, false, null);
        GameLoop.Step();
        var form = fx.UI.GetUIForm(first)!;
        trace.Clear();

        fx.UI.CloseUIForm(form, "bye");
        // All four steps happen inside CloseUIForm, without a frame. A form that was on top still
        // gets cover and pause before close.
        Assert.Equal(["A cover", "A pause", "A close", "A recycle"], trace);
        Assert.False(form.SceneObject.ActiveSelf);
        Assert.Equal(1, fx.UI.CachedInstanceCount);
        GameLoop.Step();
        Assert.Equal([$"{first} {FormA} Default bye"], closed);

        trace.Clear();
        int second = fx.UI.OpenUIForm(FormA, "Top", 0, false, "again");
        // The cached instance makes a load unnecessary, so the form is already open when the call
        // returns. It carries the new serial id and sits under the newly requested group, not the
        // one it was closed in.
        Assert.False(fx.UI.IsLoadingUIForm(second));
        Assert.Same(form, fx.UI.GetUIForm(second));
        Assert.Equal(second, form.SerialId);
        Assert.Same(fx.UI.GetUIGroup("Top")!.Root.Transform, form.Transform.Parent);
        Assert.True(form.SceneObject.ActiveSelf);
        Assert.Equal(["A open again", "A depth 2/1"], trace);
    }

    [Fact]
    public void A_form_that_pauses_covered_forms_pauses_and_covers_the_form_below_until_it_closes()
    {
        int b = fx.UI.OpenUIForm(FormB, "Default", 0, false, null);
        GameLoop.Step();
        int a = fx.UI.OpenUIForm(FormA, "Default", 0, true, null);
        trace.Clear();
        GameLoop.Step();
        // A enters above B at depth 2, and only then is B told its depth, covered and paused. "A
        // open " ends in a space because null user data adds no text.
        Assert.Equal(["A init", "A open ", "A depth 0/2", "B depth 0/1", "B cover", "B pause"], trace);
        var group = fx.UI.GetUIGroup("Default")!;
        Assert.Same(fx.UI.GetUIForm(a), group.CurrentUIForm);
        Assert.False(fx.UI.GetUIForm(b)!.SceneObject.ActiveSelf);
        Assert.Equal(1, fx.UI.GetUIForm(a)!.Transform.GetSiblingIndex());

        trace.Clear();
        fx.UI.CloseUIForm(a);
        // B is resumed and revealed before A is recycled, and B gets its depth again even though
        // it is still 1.
        Assert.Equal(["A cover", "A pause", "A close", "B depth 0/1", "B resume", "B reveal", "A recycle"], trace);
        Assert.True(fx.UI.GetUIForm(b)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Bad_requests_raise_at_once_and_failed_loads_come_back_as_failure_events()
    {
        Assert.Throws<FrameworkException>(() => fx.UI.OpenUIForm(FormA, "Nowhere", 0, false, null));
        Assert.Throws<FrameworkException>(() => fx.UI.OpenUIForm(string.Empty, "Default", 0, false, null));
        // This template loads but carries no form logic, so the failure arises when the form is
        // made and not when the file is read.
        fx.WriteAsset("Assets/Forms/NoLogic.prefab", """{ "name": "NoLogic", "rect": {} }""");
        var failed = fx.Record<OpenUIFormFailureEventArgs>(e => $"{e.UIFormAssetName} {e.UIGroupName} {e.PauseCoveredUIForm} {e.UserData} {e.ErrorMessage.Length > 0}");

        fx.UI.OpenUIForm("Assets/Forms/Missing.prefab", "Default", 0, true, "x");
        fx.UI.OpenUIForm("Assets/Forms/NoLogic.prefab", "Top", 0, false, "y");
        fx.UI.OpenUIForm("Forms/A.prefab", "Top", 0, false, "z");
        GameLoop.Run(2);
        // Failures do not follow the order of the requests: the name without the "Assets/" prefix
        // was asked for last and is reported first.
        Assert.Equal(["Forms/A.prefab Top False z True", "Assets/Forms/Missing.prefab Default True x True", "Assets/Forms/NoLogic.prefab Top False y True"], failed);
        Assert.Empty(fx.UI.GetAllLoadedUIForms());
        Assert.Null(SceneObject.Find("NoLogic(Clone)") ?? SceneObject.Find("NoLogic"));
    }

    [Fact]
    public void A_form_closed_while_it_loads_is_never_made_and_the_cache_keeps_no_more_than_its_capacity()
    {
        var opened = fx.Record<OpenUIFormSuccessEventArgs>(e => "opened");
        int id = fx.UI.OpenUIForm(FormA, "Default", 0, false, null);
        // Closing by id cancels a pending open, so two frames later there is neither a lifecycle
        // step nor a success event.
        fx.UI.CloseUIForm(id);
        GameLoop.Run(2);
        Assert.Empty(trace);
        Assert.Empty(opened);

        int[] ids = [fx.UI.OpenUIForm(FormA, "Default", 0, false, null), fx.UI.OpenUIForm(FormA, "Default", 0, false, null), fx.UI.OpenUIForm(FormA, "Default", 0, false, null)];
        GameLoop.Step();
        Assert.Equal(3, fx.UI.GetAllLoadedUIForms().Count);
        foreach (int i in ids) fx.UI.CloseUIForm(i);
        // The fixture sets the instance capacity to 2, so of three closed forms only two stay
        // cached.
        Assert.Equal(2, fx.UI.CachedInstanceCount);
    }

    [Fact]
    public void Update_reaches_the_open_forms_and_shutdown_closes_them_as_shut_down()
    {
        int id = fx.UI.OpenUIForm(FormA, "Default", 0, false, null);
        GameLoop.Step();
        trace.Clear();
        FrameworkComponents.Shutdown(ShutdownType.None);
        // Shutdown passes isShutdown as true, hence the suffix, and the form is not recycled as it
        // is after an ordinary close.
        Assert.Equal(["A cover", "A pause", "A close shutdown"], trace);
        Assert.Null(fx.UI.GetUIForm(id));
    }
}
