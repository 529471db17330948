/*
 * Pins how composites and decorators turn their children's answers into one result, and in which
 * frame that result comes. The theory builds a small JSON tree from each row, steps the game loop
 * and compares the recorded completions. The other two tests look at the trace of a deciding
 * parallel and at trees the parser turns down. Probe leaves write their calls to a shared trace,
 * so the order of entries is part of what is checked.
 */
namespace BehaviourTrees.Tests;

public sealed class NodeTests : TreeTest
{
    // Each row: a root with probe leaves (answers S, F or R per update), the tree's final answer and its frame.
    [Theory]
    [InlineData("Sequence", "", "S|S", BehaviourStatus.Success, 1)]
    [InlineData("Sequence", "", "S|F|S", BehaviourStatus.Failure, 1)]
    [InlineData("Selector", "", "F|S|F", BehaviourStatus.Success, 1)]
    [InlineData("Selector", "", "F|F", BehaviourStatus.Failure, 1)]
    [InlineData("Parallel", "", "R,S|S", BehaviourStatus.Success, 2)]
    [InlineData("Parallel", "", "R|R,F", BehaviourStatus.Failure, 2)]
    [InlineData("ParallelSelector", "", "R|R,S", BehaviourStatus.Success, 2)]
    [InlineData("ParallelSelector", "", "F|R,F", BehaviourStatus.Failure, 2)]
    [InlineData("ParallelComplete", "", "R|R,F", BehaviourStatus.Failure, 2)]
    [InlineData("ParallelComplete", "", "R,R,S|R", BehaviourStatus.Success, 3)]
    [InlineData("Inverter", "", "S", BehaviourStatus.Failure, 1)]
    [InlineData("Inverter", "", "R,F", BehaviourStatus.Success, 2)]
    [InlineData("ReturnSuccess", "", "F", BehaviourStatus.Success, 1)]
    [InlineData("ReturnFailure", "", "S", BehaviourStatus.Failure, 1)]
    [InlineData("Repeater", """{"Count": 3}""", "S,F,S", BehaviourStatus.Success, 3)]
    [InlineData("Repeater", """{"Count": 3, "EndOnFailure": true}""", "S,F,S", BehaviourStatus.Failure, 2)]
    [InlineData("Repeater", """{"Count": 0}""", "S", BehaviourStatus.Success, 1)]
    [InlineData("UntilSuccess", "", "F,F,S", BehaviourStatus.Success, 3)]
    [InlineData("UntilFailure", "", "S,R,F", BehaviourStatus.Failure, 3)]
    [InlineData("Interrupt", "", "R,S", BehaviourStatus.Success, 2)]
    public void Each_node_answers_by_its_rule(string type, string fields, string children, BehaviourStatus expected, int frame)
    {
        // "R|R,F" becomes leaf c0 answering R and leaf c1 answering R, then F. Rows such as
        // "R,R,S|R" rely on a leaf staying at R once its script is used up.
        var leaves = children.Split('|').Select((r, i) => Leaf("c" + i, r.Split(',')));
        string f = fields.Length == 0 ? string.Empty : $", \"fields\": {fields}";
        var (_, ends) = Start(Asset($$"""{"type": "{{type}}"{{f}}, "children": [{{string.Join(", ", leaves)}}]}"""));

        // Five frames outlast the slowest row, which ends in frame 3, so a second completion would
        // also show up in the list.
        Engine.GameLoop.Run(5);
        Assert.Equal([(frame, expected)], ends);
    }

    [Fact]
    public void A_parallel_that_decides_ends_its_other_running_children()
    {
        var (_, ends) = Start(Asset($$"""{"type": "ParallelSelector", "children": [{{Leaf("slow", "R")}}, {{Leaf("quick", "R", "S")}}, {{Leaf("late", "R")}}]}"""));
        Engine.GameLoop.Run(2);
        var trace = TakeTrace();
        // The first six entries are a start and an update for each of the three leaves. In the
        // second frame quick succeeds before late has its turn, so late is ended without another
        // update.
        Assert.Equal(["slow.update", "quick.update", "quick.end", "slow.end", "late.end"], trace.Skip(6).Take(5));
        Assert.Equal(BehaviourStatus.Success, ends.Single().Status);
    }

    [Fact]
    public void Decorators_need_one_child_and_leaves_none()
    {
        // Parse reports a wrong child count in the log and returns null instead of throwing, so
        // both messages are announced before the calls.
        ExpectLog("'Inverter' needs 1 children, not 0");
        ExpectLog("task 'Probe' cannot have children");
        Assert.Null(BehaviourTreeAsset.Parse("""{"name": "x", "root": {"type": "Inverter"}}"""));
        Assert.Null(BehaviourTreeAsset.Parse("""{"name": "y", "root": {"type": "Probe", "children": [{"type": "Probe"}]}}"""));
    }
}
