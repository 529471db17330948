/*
 * Plays the death sequence of one animal frame by frame and compares two timelines in one string:
 * when each task ended, and what the script callbacks heard. The constructor plugs fixed answers
 * and recorders into the static TSBridge before a behaviour starts; the recorders write to the
 * harness's event list. The test then steps the tree, destroys the animal or marks its meat as
 * collected at set frames, and joins both lists for the comparison.
 */
using System.Globalization;
using BehaviourTrees;
using Engine;
using Marrowick;

namespace Game.Tests.Tasks;

/// <summary>The death display in a tree: meat display, coin and poof, and the wait for the collected meat, in order.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class AnimalDeathTaskTests : IDisposable
{
    /// <summary>
    /// The ids are how the test finds the three tasks again. The closing HoldTask keeps the tree
    /// running after the wait has succeeded.
    /// </summary>
    const string DeathTree = """
        { "type": "Sequence", "children": [
          { "id": 2, "type": "AnimalShowMeatAction" },
          { "id": 3, "type": "AnimalCoinPoofAction" },
          { "id": 4, "type": "AnimalWaitCollectedMeatAction" },
          { "type": "HoldTask" } ] }
        """;

    readonly TaskHarness fx = new();

    public AnimalDeathTaskTests()
    {
        TSBridge.GetMeatModel = _ => "Animals/meat/Meat01";
        TSBridge.GetMeatCount = (_, _) => 3;
        // With this rate the normal shot rows expect an income of 0.2, the bunker and vehicle rows
        // 0.8.
        TSBridge.GetCollectBodyMoneyRate = _ => 0.8f;
        TSBridge.TagAnimalKilled = (g, id, uid) => fx.Events.Add($"kill {g} {id} {uid}");
        TSBridge.ShowSmoke = p => fx.Events.Add(string.Create(CultureInfo.InvariantCulture, $"smoke {p.x:0} {p.z:0}"));
    }

    public void Dispose() => fx.Dispose();

    /// <summary>How a killed animal's display goes: each task's end (frame at 1/64 s, status) and what the scripts heard.
    /// The animal is destroyed at <paramref name="destroyAt"/> when positive; its meat is taken at frame 200.</summary>
    [Theory]
    [InlineData(DeathReason.NormalShot, 0, "meat 66 S, coin 129 S, wait 200 S | smoke 4 6, kill 0 101 7, income 0.2 reason 0")]
    [InlineData(DeathReason.Bunker, 0, "meat 65 S, coin 129 S, wait 129 S | smoke 4 6, kill 0 101 7, income 0.8 reason 4, disappeared 0 101 7")]
    [InlineData(DeathReason.Vehicle, 0, "meat 65 S, coin 129 S, wait 129 S | smoke 4 6, kill 0 101 7, income 0.8 reason 3, disappeared 0 101 7")]
    [InlineData(DeathReason.NormalShot, 10, "meat 65 F | smoke 0 0, kill 0 101 7")]
    [InlineData(DeathReason.NormalShot, 100, "meat 66 S, coin 101 F | smoke 4 6, kill 0 101 7, income 0.2 reason 0")]
    public void A_killed_animal_is_displayed_then_paid_once_and_waits_for_its_meat(DeathReason reason, int destroyAt, string expected)
    {
        // The position and the ids below reappear in the expected text as "smoke 4 6" and "kill 0
        // 101 7".
        var deer = TaskHarness.NewAnimal("Deer", new Vector3(4f, 0f, 6f));
        deer.Uid = 7;
        deer.Id = 101;
        deer.State = AnimalState.Dying;
        deer.DeathReason = reason;
        var behavior = fx.Start(TaskHarness.Tree(DeathTree), deer);
        var ends = new List<string>();
        var tasks = new[] { ("meat", 2), ("coin", 3), ("wait", 4) }.Select(t => (t.Item1, TaskHarness.TaskById(behavior, t.Item2))).ToArray();
        var seen = new HashSet<string>();
        // 260 frames at 1/64 s are about 4 s, enough to get past the collection at frame 200. A
        // failed task ends the tree and with it the loop.
        for (int frame = 1; frame <= 260 && TaskHarness.TreeStatus(behavior) == BehaviourStatus.Running; frame++)
        {
            // Destroy takes effect at the end of the frame, so the tasks can notice it from the
            // next one on: destroyed at 100, the coin task fails at 101. The meat task notices
            // only when its wait is over, at 65.
            if (frame == destroyAt) EngineObject.Destroy(deer.SceneObject);
            if (frame == 200 && EngineObject.IsAlive(deer)) deer.isCollectedMeat = true;
            fx.Step();
            foreach (var (name, task) in tasks)
            {
                // Add answers false for a name already in the set, so each task is noted once, in
                // the frame where it first shows an end. It stands after the status check so that
                // a running task is not marked as seen.
                if (task.Status is BehaviourStatus.Success or BehaviourStatus.Failure && seen.Add(name))
                    ends.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {frame} {task.Status.ToString()[0]}"));
            }
        }

        Assert.Equal(expected, string.Join(", ", ends) + " | " + string.Join(", ", fx.Events));
        if (destroyAt == 10) Assert.True(fx.Log.Contains("换猎导期间  动物空了???"));
        // Three matches the answer of GetMeatCount: the collected flag ends the wait but leaves
        // the meat objects alive.
        if (reason == DeathReason.NormalShot && destroyAt == 0) Assert.Equal(3, deer.meatObjs!.Count(EngineObject.IsAlive));
    }
}
