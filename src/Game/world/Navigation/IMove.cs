using Engine;

namespace Marrowick;

/// <summary>What the movement tasks and the scripts drive on an actor: its move agent on the navigation mesh.
/// Registered whole with the script bindings.</summary>
public interface IMove
{
    void Warp(Vector3 pos);

    void SetMoveAnimation(string animation);

    void MoveTo(Vector3 pos, string showMsg, Action? onArrive);

    void ChangeSpeed(float sp);

    void StopMove();

    void SetIgnoreZ(bool v);

    void MoveToWithoutSample(Vector3 pos, string showMsg, Action? onArrive, float offset, bool isSetPriority);

    void SetCheckArrivedInterval(float time);

    void SetStopDistance(float val);

    float GetCurMoveSpeed();
}

/// <summary>The avoidance-priority counter both move agents share: values from base to base + offset - 1.</summary>
static class MovePriority
{
    /// <summary>The next value after <paramref name="last"/> (less <paramref name="step"/>), brought into
    /// [base, base + offset). A non-positive offset gives the base (stepping by it would never end).</summary>
    public static int Next(int last, int step, int priorityBase, int priorityOffset)
    {
        if (priorityOffset <= 0) return priorityBase;
        int v = last - step;
        while (v >= priorityBase + priorityOffset) v -= priorityOffset;
        while (v < priorityBase) v += priorityOffset;
        return v;
    }

    /// <summary>The wait between arrival tests: <paramref name="current"/> when it already waits <paramref name="seconds"/>
    /// (a move task sets its interval before every move), else a new one.</summary>
    public static WaitSeconds Interval(RoutineWait? current, float seconds) =>
        current is WaitSeconds w && w.Seconds == seconds ? w : new WaitSeconds(seconds);

    /// <summary>Places the agent on the mesh point nearest to <paramref name="pos"/> within <paramref name="radius"/>
    /// and leaves it disabled. Without a mesh point in range the actor stays where it is (logged).</summary>
    public static void Warp(NavAgent agent, Vector3 pos, float radius)
    {
        agent.Enabled = true;
        if (NavMesh.SamplePosition(pos, out var hit, radius, NavMesh.AllAreas)) agent.Warp(hit.Position);
        else Log.Warning(agent.Name + " warp to " + pos + ": no navigation mesh point within " + radius + "; it stays where it is.");
        agent.Enabled = false;
    }
}
