/*
 * Checks that a move stored in an animal's fields passes through tree variables into a walk:
 * GetMoveInfoAction copies position, speed, rotation and wait time out, and MoveAction reads the
 * first two. The closing HoldTask keeps the tree running while the variables are read.
 */
using BehaviourTrees;
using Engine;
using Marrowick;

namespace Game.Tests.Tasks;

/// <summary>The move the animal's reaction code left is handed to the tree and walked.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class PositionsTaskTests : IDisposable
{
    readonly TaskHarness fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void The_prepared_move_reaches_the_tree_and_the_move_task_takes_the_animal_there()
    {
        var deer = TaskHarness.NewAnimal();
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [
              { "type": "GetMoveInfoAction", "fields": { "ResultPos": { "var": "P" }, "ResultSpeed": { "var": "S" }, "ResultRotation": { "var": "R" }, "HurtWaitTime": { "var": "W" } } },
              { "id": 3, "type": "MoveAction", "fields": { "Destination": { "var": "P" }, "MoveSpeed": { "var": "S" } } },
              { "type": "HoldTask" } ] }
            """), deer);
        // Set after Start but before the first frame, which is when the tree reads them. The
        // target is 10 from the animal's start at the origin.
        deer.MovePosition = new Vector3(-6f, 0f, 8f);
        deer.MoveSpeed = 8f;
        deer.Rotation = Quaternion.Euler(0f, 30f, 0f);
        deer.HurtWaitTime = 0.25f;
        int frames = fx.RunWhile(TaskHarness.TaskById(behavior, 3));

        var v = behavior.BehaviorTree!.Variables;
        Assert.Equal((8f, 0.25f), ((float)v.GetValue("S")!, (float)v.GetValue("W")!));
        Assert.Equal(deer.Rotation, (Quaternion)v.GetValue("R")!);
        Assert.Equal(new Vector3(-6f, 0f, 8f), deer.Transform.Position);
        // The full way takes 1.25 s, which is 80 frames at 1/64 s.
        Assert.InRange(frames, 60, 90); // 10 units at 8 a second, less the snap
        Assert.Empty(fx.Problems());
    }
}
