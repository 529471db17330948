using Engine;
using Marrowick;
using Motion;

namespace Game.Tests.Paths;

/// <summary>The shell crater marker: along its path, the delayed show, the detour of the shell and its return.</summary>
public sealed class ShellCraterTests : PathsTest
{
    const string PathName = "ShellPath_6_3";

    readonly ShellCraterController marker;
    readonly Transform shell;
    readonly PathMover mover;
    int backs;

    public ShellCraterTests()
    {
        // The marker flies at a height of 2; the shell sits on it.
        MakePath(PathName, new Vector3(0f, 2f, 0f), new Vector3(10f, 2f, 0f), new Vector3(10f, 2f, 10f));
        var obj = new SceneObject("ShellCrater") { Transform = { Position = new Vector3(0f, 2f, 0f) } };
        shell = new SceneObject("Shell").Transform;
        shell.SetParent(obj.Transform, false);
        shell.SceneObject.SetActive(false);
        mover = obj.AddComponent<PathMover>();
        mover.Speed = 2f;
        marker = obj.AddComponent<ShellCraterController>();
    }

    static float Flat(Vector3 v) => new Vector3(v.x, 0f, v.z).Magnitude;

    /// <summary>Starts the marker on its path, pauses it there and sends the shell towards <paramref name="target"/>
    /// with the completion resuming the path, as the helicopter hunt does.</summary>
    void Detour(Transform target, float speed)
    {
        marker.Move(PathName, false);
        Frames(4);
        marker.Pause();
        marker.MoveShellTo(target, speed);
        marker.OnMoveShellCompleteHandler = () =>
        {
            backs++;
            marker.Resume();
        };
    }

    static Transform Target(Vector3 at) => new SceneObject("Deer") { Transform = { Position = at } }.Transform;

    [Fact]
    public void The_shell_slides_flat_to_the_target_comes_back_and_the_handler_resumes_the_path()
    {
        Detour(Target(new Vector3(3.25f, 7f, 4f)), 16f);
        var parked = marker.Transform.Position;
        float reach = 0f;
        int frames = 0;
        while (backs == 0 && frames++ < 80)
        {
            Frames(1);
            reach = Math.Max(reach, Flat(shell.LocalPosition));
            if (backs == 0)
            {
                Assert.Equal(parked, marker.Transform.Position);
                Assert.Equal(2f, shell.Position.y, 4);
            }
        }

        Assert.Equal(1, backs);
        Assert.Equal(5f, reach, 3); // (3, 4) from the marker on the ground plane, at 0.5 a frame
        Assert.InRange(frames, 20, 24); // 11 frames out, 5.39 units back at 16 per second
        Assert.Equal(Vector3.Zero, shell.LocalPosition);
        Assert.Equal(marker.ShellPos, shell.Position);
        Frames(2);
        Assert.True(marker.Transform.Position.x > parked.x);
        Assert.Equal(1, backs);
    }

    [Theory]
    [InlineData(5)] // while the shell slides out
    [InlineData(15)] // while it comes back
    public void Stop_during_a_detour_hides_the_shell_at_home_and_never_resumes_the_path(int framesBeforeStop)
    {
        Detour(Target(new Vector3(3.25f, 0f, 4f)), 16f);
        Frames(framesBeforeStop);
        Assert.NotEqual(Vector3.Zero, shell.LocalPosition);
        var stoppedAt = marker.Transform.Position;

        marker.Stop(false);
        Frames(60);

        Assert.Equal(0, backs);
        Assert.False(shell.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, shell.LocalPosition);
        Assert.False(mover.IsMoving);
        Assert.Equal(stoppedAt, marker.Transform.Position);
    }

    public enum Ending
    {
        /// <summary>A target 0.1 away on the ground plane, whatever its height: back at once.</summary>
        WithinReach,

        /// <summary>The target is destroyed on the way.</summary>
        TargetDestroyed,

        /// <summary>No speed: the shell is put back without sliding.</summary>
        NoSpeed,
    }

    [Theory]
    [InlineData(Ending.WithinReach, 0f, 0f)]
    [InlineData(Ending.TargetDestroyed, 1f, 2f)]
    [InlineData(Ending.NoSpeed, 0f, 0f)]
    public void Every_detour_ends_with_the_shell_home_and_one_handler_call(Ending ending, float minReach, float maxReach)
    {
        // The marker stays where it is here, so distances on the ground plane are exact.
        var target = Target(ending == Ending.WithinReach ? new Vector3(0.1f, 50f, 0f) : new Vector3(100f, 0f, 0f));
        marker.OnMoveShellCompleteHandler = () => backs++;
        marker.MoveShellTo(target, ending == Ending.NoSpeed ? 0f : 16f);
        float reach = 0f;
        for (int i = 0; i < 40; i++)
        {
            if (ending == Ending.TargetDestroyed && i == 3) EngineObject.Destroy(target.SceneObject);
            Frames(1);
            reach = Math.Max(reach, Flat(shell.LocalPosition));
        }

        Assert.Equal(1, backs);
        Assert.InRange(reach, minReach, maxReach);
        Assert.Equal(Vector3.Zero, shell.LocalPosition);
    }

    [Fact]
    public void The_shell_shows_a_tenth_of_a_second_after_a_move_and_an_unknown_path_changes_nothing()
    {
        ExpectLog("ShellCraterController 'ShellCrater': no waypoint path named 'ShellPath_9_9'.");
        using var log = new LogCapture();
        marker.Move("ShellPath_9_9", true);
        Frames(10);
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("'ShellPath_9_9'", StringComparison.Ordinal));
        Assert.Null(mover.Path);
        Assert.False(shell.SceneObject.ActiveSelf);

        marker.Transform.Position = new Vector3(0f, 2f, -4f);
        marker.Move(PathName, true);
        Assert.True(mover.MoveToPath);
        Frames(3); // 0.094 s
        Assert.False(shell.SceneObject.ActiveSelf);
        Frames(1); // 0.125 s
        Assert.True(shell.SceneObject.ActiveSelf);
        Assert.True(marker.Transform.Position.z > -4f); // travelling to the path's start first

        // A stop before the shell has shown keeps it hidden.
        marker.Stop(false);
        marker.Move(PathName, false);
        marker.Stop(false);
        Frames(10);
        Assert.False(shell.SceneObject.ActiveSelf);
        Assert.Single(log.Messages(LogType.Error));
    }
}
