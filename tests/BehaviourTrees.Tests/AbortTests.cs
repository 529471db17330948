/*
 * Checks how a running branch of a behaviour tree is cut short, either by a composite's AbortType
 * or by an Interrupt task. Each test builds a small tree from JSON, steps the game loop and
 * compares the exact order of hooks in the shared probe trace. TakeTrace empties that trace, so an
 * assertion covers just the frames since the previous call. Leaves built with "R" keep answering
 * Running and do not finish by themselves.
 */
using Engine;

namespace BehaviourTrees.Tests;

public sealed class AbortTests : TreeTest
{
    [Fact]
    public void A_lower_priority_abort_ends_the_running_branch_with_abort_then_end_and_runs_the_higher_branch()
    {
        // The spaces in "} } }" matter: in a $$$ raw string, three closing braces in a row are
        // interpolation syntax.
        var asset = Asset($$$"""
            {"type": "Selector", "children": [
              {"type": "Sequence", "fields": {"AbortType": 2}, "children": [
                {"type": "Flag", "name": "seen", "fields": {"Value": {"var": "Seen"} } }, {{{Leaf("chase", "R")}}}]},
              {"type": "Sequence", "children": [{{{Leaf("wander", "R")}}}]}]}
            """, """[{"name": "Seen", "type": "Bool", "value": false}]""");
        var (tree, _) = Start(asset);

        GameLoop.Run(2);
        Assert.Equal(["seen.check", "wander.start", "wander.update", "seen.check", "wander.update"], TakeTrace());

        tree.SetVariableValue("Seen", true);
        GameLoop.Step();
        // The first check is the condition asked again while wander runs. Its changed answer ends
        // wander, then the higher sequence runs from its start and asks a second time.
        Assert.Equal(["seen.check", "wander.abort", "wander.end", "seen.check", "chase.start", "chase.update"], TakeTrace());

        // With the higher branch running there is nothing lower to abort.
        tree.SetVariableValue("Seen", false);
        GameLoop.Step();
        Assert.Equal(["chase.update"], TakeTrace());
    }

    [Fact]
    public void A_self_abort_ends_the_composite_own_running_child_when_its_condition_changes()
    {
        var asset = Asset($$$"""
            {"type": "Sequence", "fields": {"AbortType": 1}, "children": [
              {"type": "Flag", "name": "ok", "fields": {"Value": {"var": "Ok"} } }, {{{Leaf("work", "R")}}}]}
            """, """[{"name": "Ok", "type": "Bool", "value": true}]""");
        var (tree, ends) = Start(asset);
        GameLoop.Run(2);
        TakeTrace();

        tree.SetVariableValue("Ok", false);
        GameLoop.Step();
        // The second check fails the restarted sequence, so the tree completes in frame 3, after
        // the two frames above. Flag traces no completion, which leaves work.complete alone at the
        // end.
        Assert.Equal(["ok.check", "work.abort", "work.end", "ok.check", "work.complete"], TakeTrace());
        Assert.Equal([(3, BehaviourStatus.Failure)], ends);
    }

    [Fact]
    public void Without_an_abort_type_a_changed_condition_is_not_asked_again()
    {
        var asset = Asset($$$"""
            {"type": "Selector", "children": [
              {"type": "Sequence", "children": [{"type": "Flag", "name": "seen", "fields": {"Value": {"var": "Seen"} } }, {{{Leaf("chase", "R")}}}]},
              {{{Leaf("wander", "R")}}}]}
            """);
        var (tree, _) = Start(asset);
        GameLoop.Step();
        tree.SetVariableValue("Seen", true);
        TakeTrace();
        GameLoop.Step();
        Assert.Equal(["wander.update"], TakeTrace());
    }

    [Fact]
    public void An_interrupt_ends_its_running_branch_with_the_given_status_and_the_parent_goes_on()
    {
        var asset = Asset($$$"""
            {"type": "Sequence", "children": [
              {"id": 10, "type": "Interrupt", "children": [
                {"type": "Repeater", "fields": {"RepeatForever": true}, "children": [{{{Leaf("wander", "R")}}}]}]},
              {{{Leaf("flee", "R")}}}]}
            """);
        var (tree, _) = Start(asset);
        GameLoop.Run(2);
        TakeTrace();

        var interrupt = (Interrupt)tree.FindTask(10)!;
        // Neither the repeater nor wander would finish, so the sequence reaches flee only through
        // this Success. The branch gets its end hook but no abort hook.
        interrupt.DoInterrupt(BehaviourStatus.Success);
        GameLoop.Step();
        Assert.Equal(["wander.end", "flee.start", "flee.update"], TakeTrace());

        // Not running any more: a later interrupt does nothing.
        interrupt.DoInterrupt(BehaviourStatus.Failure);
        GameLoop.Step();
        Assert.Equal(["flee.update"], TakeTrace());
    }
}
