/*
 * Runs small behaviour trees against a hunter and checks what the display and scene-object tasks
 * do. InstallDisplays replaces the static callbacks on TSBridge with recorders that append a line
 * of text to the shown list. The indicator recorders also store in finish the delegate that ends
 * the display, so a test decides when the scripts would be done. The tests then step the harness
 * and compare the recorded text, task status, object lifetimes or log with the expected values.
 * Callbacks must be installed before the task runs, or nothing is recorded.
 */
using BehaviourTrees;
using Engine;
using Game.Tests.Behaviour;
using Marrowick;

namespace Game.Tests.Tasks;

/// <summary>The indicator, smoke, miss-text and scene-object tasks, with the scripts' display callbacks recorded.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class WorldUIRequestTaskTests : IDisposable
{
    readonly TaskHarness fx = new();
    readonly List<string> shown = [];
    Hunter? hunter;
    /// <summary>
    /// Ends the indicator shown last. It stays null until an indicator callback has run, which is
    /// why the test invokes it with a null check.
    /// </summary>
    Action? finish;

    public WorldUIRequestTaskTests() => hunter = AnchoredHunter.New();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Turns a display's anchor into a path relative to the hunter, so the rows can name it as text
    /// such as Root/Point.
    /// </summary>
    string At(Transform? node) => AnchoredHunter.PathOf(node, hunter!);

    void InstallDisplays()
    {
        // The circle and icon finish delegates take a string, so they are wrapped in a lambda to
        // fit the Action field; the progress bar and emotion ones take nothing and are stored
        // directly.
        TSBridge.CircleAction = p =>
        {
            shown.Add($"circle {p.Time} at {At(p.Follow)} offset {p.Offset} close {p.closeAction is not null}");
            finish = () => p.Finish("info");
        };
        TSBridge.CircleIconAction = p =>
        {
            shown.Add($"icon {p.IconType} {p.Time} at {At(p.Follow)} speed-up {p.OnClickSpeedUp is not null}");
            finish = () => p.Finish("info");
        };
        TSBridge.ProgressBarAction = p =>
        {
            shown.Add($"progress {p.Emo} {p.Time} at {At(p.Follow)}");
            finish = p.Finish;
        };
        TSBridge.EmotionAction = p =>
        {
            shown.Add($"emotion {p.Emo} {p.Time} at {At(p.Follow)} bg {p.showBg}");
            finish = p.Finish;
        };
        // Smoke and miss text have no end to report, so these two recorders leave finish
        // untouched.
        TSBridge.ShowSmoke = at => shown.Add($"smoke at {at}");
        TSBridge.CustomStrUiAction = (text, colour, outline, target) => shown.Add($"text {text} {colour} {outline} at {At(target)}");
    }

    /// <summary>Each kind reaches its callback with its anchor; the task succeeds once the scripts end the indicator.
    /// Without the callbacks nothing is shown, no end comes, and the task keeps waiting without a word.</summary>
    [Theory]
    [InlineData("""{ "worldUIShowType": 1, "offset": [0, 1, 0] }""", "circle 2.5 at Root/Point offset (0.00, 1.00, 0.00) close False")]
    [InlineData("""{ "worldUIShowType": 2, "worldUIIconType": 9 }""", "icon Dizziness 2.5 at " + AnchoredHunter.HatPath + " speed-up False")]
    [InlineData("""{ "worldUIShowType": 2, "worldUIIconType": 5 }""", "icon Laugh 2.5 at Root/CircleIconPoint speed-up False")]
    [InlineData("""{ "worldUIShowType": 3, "worldUIIconType": 10 }""", "progress PickUp 2.5 at Root/ProgressPoint")]
    [InlineData("""{ "worldUIShowType": 4, "worldUIIconType": 1, "ShowBg": false }""", "emotion Anger 2.5 at Root/Point bg False")]
    [InlineData("""{ "worldUIShowType": 0 }""", "")]
    public void An_indicator_reaches_its_callback_at_its_anchor_and_its_end_finishes_the_task(string fields, string expected)
    {
        // The pass without callbacks has to come first: the callbacks are static and nothing in
        // this loop removes them, so the other order would leave them installed for both passes.
        foreach (bool installed in new[] { false, true })
        {
            shown.Clear();
            finish = null;
            if (installed) InstallDisplays();
            // The row's fields are merged with the duration in two replacements: the inner one
            // turns { "worldUIShowType": 0 } into { "Duration": 2.5, "worldUIShowType": 0 }, the
            // outer one puts that into the tree. The inner one matches an opening brace followed
            // by a space, so a row with a nested object written that way would get the duration
            // twice.
            var behavior = fx.Start(TaskHarness.Tree("""
                { "type": "Sequence", "children": [ { "id": 2, "type": "ShowWorldUIAction", "fields": { "Duration": 2.5 } }, { "type": "HoldTask" } ] }
                """.Replace("{ \"Duration\": 2.5 }", fields.Replace("{ ", "{ \"Duration\": 2.5, ", StringComparison.Ordinal), StringComparison.Ordinal)), hunter!);
            var task = TaskHarness.TaskById(behavior, 2);
            fx.Run(5.0); // twice the indicator's time: only its end counts
            Assert.True(task.IsRunning);
            Assert.Equal(installed ? expected : string.Empty, string.Join(", ", shown));

            finish?.Invoke();
            fx.Step();
            // Success is expected only if a callback was installed and the row names a display.
            // Type 0 shows nothing even with callbacks, so finish is null and the task is still
            // running here. Status is read only once the task has stopped.
            Assert.Equal(installed && expected.Length > 0 ? BehaviourStatus.Success : BehaviourStatus.Running, task.IsRunning ? BehaviourStatus.Running : task.Status);
            behavior.Finish();
        }

        Assert.Empty(fx.Problems());
    }

    [Theory]
    [InlineData(false, "smoke at (1.00, 0.00, 2.00), text Miss RGBA(1.000, 0.000, 0.000, 1.000) RGBA(0.000, 0.000, 0.000, 1.000) at Root/Point")]
    [InlineData(true, "smoke at (1.00, 0.00, 2.00)")]
    public void The_smoke_shows_where_asked_and_the_miss_text_only_after_a_miss(bool hit, string expected)
    {
        InstallDisplays();
        var deer = TaskHarness.NewAnimal();
        // The hit flag alone separates the two rows: true leaves out the miss text, false adds it
        // after the smoke.
        deer.isHitting = hit;
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [
              { "type": "ShowSmokeAction", "fields": { "TargetPos": [1, 0, 2] } },
              { "id": 3, "type": "ShowMissAction", "fields": { "str": "Miss", "textCol": [1, 0, 0, 1], "outlineCol": [0, 0, 0, 1], "animal": { "var": "Deer" } } },
              { "type": "HoldTask" } ] }
            """, """{ "name": "Deer", "type": "Huntable" }"""), hunter!);
        // The tree declares Deer without a value, so it has to be set before the step that runs
        // the miss task.
        behavior.BehaviorTree!.SetVariableValue("Deer", deer);
        fx.Step();

        // The miss task succeeds in both rows, so a hit skips the text without failing the
        // sequence.
        Assert.Equal(BehaviourStatus.Success, TaskHarness.TaskById(behavior, 3).Status);
        Assert.Equal(expected, string.Join(", ", shown));
        Assert.Empty(fx.Problems());
    }

    [Fact]
    public void A_copy_made_from_a_template_object_goes_with_a_revert_unless_it_is_not_revertible()
    {
        var template = new SceneObject("Bait");
        template.Transform.Position = new Vector3(3f, 0f, 1f);
        // Runs the task once and returns the copy after the behaviour has been finished with true,
        // the revert. The position is checked before that, because a revertible copy is no longer
        // alive afterwards; callers should only ask whether the result is alive.
        SceneObject Copy(bool revertible)
        {
            var behavior = fx.Start(TaskHarness.Tree("""
                { "type": "Sequence", "children": [
                  { "type": "CreateSceneObjectAction", "fields": { "usedAb": false, "Template": { "var": "T" }, "storedValue": { "var": "Made" }, "Revertible": REV } },
                  { "type": "HoldTask" } ] }
                """.Replace("REV", revertible ? "true" : "false", StringComparison.Ordinal), """{ "name": "T", "type": "SceneObject" }""", """{ "name": "Made", "type": "SceneObject" }"""), hunter!);
            behavior.BehaviorTree!.SetVariableValue("T", template);
            fx.Step();
            var made = (SceneObject)behavior.BehaviorTree.GetVariable("Made")!.GetValue()!;
            Assert.Equal(new Vector3(3f, 0f, 1f), made.Transform.Position);
            behavior.Finish(true);
            fx.Step();
            return made;
        }

        Assert.False(EngineObject.IsAlive(Copy(revertible: true)));
        Assert.True(EngineObject.IsAlive(Copy(revertible: false)));
        // The template has been through both runs by now, so this shows that the revert removed
        // the copy and not its source.
        Assert.True(EngineObject.IsAlive(template));
        Assert.Empty(fx.Problems());
    }

    /// <summary>A loaded template's copy stands at the player when no place is given; a name out of the asset root is
    /// refused and, like a failed load, logged while the task keeps running; an empty template ends the behaviour.</summary>
    [Theory]
    [InlineData("""{ "assetPath": "Animals/meat/meatblocker", "storedValue": { "var": "Made" } }""", "Success meatblocker(Clone) at (4.00, 0.00, 6.00)")]
    [InlineData("""{ "assetPath": "Animals/meat/meatblocker", "CreatPos": [1, 2, 3], "storedValue": { "var": "Made" } }""", "Success meatblocker(Clone) at (1.00, 2.00, 3.00)")]
    [InlineData("""{ "assetPath": "Animals/nothing", "storedValue": { "var": "Made" } }""", "Running | error: CreateSceneObjectAction m 失败 ： ")]
    [InlineData("""{ "assetPath": "../Scenes/HuntGrounds", "storedValue": { "var": "Made" } }""",
        "Running | warning: CreateSceneObjectAction: template name refused: '../Scenes/HuntGrounds' | error: CreateSceneObjectAction m 失败 ： the template name is not a relative name under the asset root   path : Assets/_Project_Assets/Prefabs/../Scenes/HuntGrounds.prefab")]
    [InlineData("""{ "usedAb": false, "storedValue": { "var": "Made" } }""", "finished | error: 不能创建空物体")]
    public void A_template_is_loaded_and_placed_or_its_failure_logged(string fields, string expected)
    {
        // The player stands away from both the origin and the row's own place (1, 2, 3), so the
        // position in the result tells which source was used.
        hunter!.Transform.Position = new Vector3(4f, 0f, 6f);
        var behavior = fx.Start(TaskHarness.Tree("""{ "type": "Sequence", "children": [ { "id": 2, "type": "CreateSceneObjectAction", "fields": """ + fields + """ }, { "type": "HoldTask" } ] }""",
            """{ "name": "Made", "type": "SceneObject" }"""), hunter);
        var task = TaskHarness.TaskById(behavior, 2);
        // Taken after the start, so that only a behaviour ending during the steps below counts as
        // finished.
        int finishedBefore = fx.Finished;
        fx.Step();
        // Loading may take several frames, so the task gets up to 120 more steps. The failure rows
        // that expect Running use them all, which also shows that the task does not end late.
        for (int i = 0; i < 120 && task.IsRunning; i++) fx.Step();

        var made = (SceneObject?)behavior.BehaviorTree!.GetVariable("Made")!.GetValue();
        // The end of the behaviour is tested first, then a running task; only a stopped task
        // reports its status, followed by the copy's name and place if one was stored.
        string state = fx.Finished > finishedBefore ? "finished" : task.IsRunning ? "Running" : task.Status + (made != null ? $" {made.Name} at {made.Transform.Position}" : string.Empty);
        fx.Problems(); // each problem is compared with the row's below
        // A load failure is cut just after its marker, so the reason that follows is not compared.
        // The refused name is recognised by "asset root" in its message and kept whole, because
        // there the reason and path are what the row checks. Other messages pass unchanged.
        var log = fx.Log.Entries.Where(e => e.Type is LogType.Error or LogType.Warning)
            .Select(e => (e.Type == LogType.Error ? "error: " : "warning: ") + (e.Message.Contains(" m 失败 ： ", StringComparison.Ordinal) && !e.Message.Contains("asset root", StringComparison.Ordinal) ? e.Message[..e.Message.IndexOf(" m 失败 ： ", StringComparison.Ordinal)] + " m 失败 ： " : e.Message));
        Assert.Equal(expected, string.Join(" | ", log.Prepend(state)));
    }
}
