using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The agents standing on one surface, bucketed by ground-plane cell, so that giving way looks only at the agents in
/// the cells its reach covers instead of at every agent in the world. Each entry holds what giving way reads of an
/// agent (position, velocity, radius, priority), refreshed by the agent whenever one of them changes, so a query
/// reads contiguous entries. The cells wrap round a grid of buckets (cells a grid's width apart share a bucket, and
/// the caller's exact test drops such far agents); the grid doubles when the agents outnumber a quarter of its
/// buckets. Each agent keeps its bucket and slots, so refreshing, moving between cells and leaving are constant
/// time. Main thread only.
/// </summary>
internal sealed class NavAgentIndex
{
    /// <summary>What giving way reads of an agent.</summary>
    internal readonly struct Entry(NavAgent agent)
    {
        public readonly NavAgent Agent = agent;
        public readonly Vector3 Position = agent.IndexPosition;
        public readonly Vector3 Velocity = agent.Velocity;
        public readonly float SpeedNow = agent.Velocity.Magnitude;
        public readonly float Radius = agent.Radius;
        public readonly int Priority = agent.AvoidancePriority;

        /// <summary>How far beyond another agent's reach this one counts: its radius and a horizon of its movement.</summary>
        public float Extent => Radius + SpeedNow * NavAgent.AvoidanceHorizon;
    }

    /// <summary>The cell edge in metres: about an agent's usual reach in one avoidance horizon.</summary>
    const float CellSize = 4f;

    int side = 32;
    List<Entry>?[] buckets = new List<Entry>?[32 * 32];
    readonly List<NavAgent> members = [];
    int extentFrame = -1;
    float maxExtent;

    /// <summary>
    /// At least the largest <see cref="Entry.Extent"/> of any member. Recomputed on the first query of a frame and
    /// raised whenever a member is refreshed.
    /// </summary>
    float MaxExtent
    {
        get
        {
            if (extentFrame != Time.FrameCount)
            {
                extentFrame = Time.FrameCount;
                maxExtent = 0f;
                foreach (var m in members) maxExtent = MathF.Max(maxExtent, buckets[m.IndexBucket]![m.IndexBucketSlot].Extent);
            }

            return maxExtent;
        }
    }

    static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    int Bucket(Vector3 p) => Bucket(CellOf(p.x), CellOf(p.z));

    int Bucket(int cx, int cz) => (cx & (side - 1)) + side * (cz & (side - 1));

    /// <summary>Adds <paramref name="agent"/>, or refreshes its entry (moving it to the bucket of its new position).</summary>
    public void Update(NavAgent agent)
    {
        var entry = new Entry(agent);
        maxExtent = MathF.Max(maxExtent, entry.Extent);
        if (agent.IndexMemberSlot >= 0)
        {
            if (agent.IndexBucket == Bucket(entry.Position))
            {
                CollectionsMarshal.AsSpan(buckets[agent.IndexBucket])[agent.IndexBucketSlot] = entry;
                return;
            }

            RemoveFromBucket(agent);
        }
        else
        {
            agent.IndexMemberSlot = members.Count;
            members.Add(agent);
            if (members.Count > buckets.Length / 4) Grow();
        }

        AddToBucket(entry, Bucket(entry.Position));
    }

    public void Remove(NavAgent agent)
    {
        if (agent.IndexMemberSlot < 0) return;
        RemoveFromBucket(agent);
        int slot = agent.IndexMemberSlot;
        var last = members[^1];
        members[slot] = last;
        last.IndexMemberSlot = slot;
        members.RemoveAt(members.Count - 1);
        agent.IndexMemberSlot = -1;
    }

    void AddToBucket(Entry entry, int bucket)
    {
        var list = buckets[bucket] ??= [];
        entry.Agent.IndexBucket = bucket;
        entry.Agent.IndexBucketSlot = list.Count;
        list.Add(entry);
    }

    void RemoveFromBucket(NavAgent agent)
    {
        var list = buckets[agent.IndexBucket]!;
        int slot = agent.IndexBucketSlot;
        var last = list[^1];
        list[slot] = last;
        last.Agent.IndexBucketSlot = slot;
        list.RemoveAt(list.Count - 1);
        agent.IndexBucketSlot = -1;
    }

    /// <summary>Doubles the grid's side and files every filed member again.</summary>
    void Grow()
    {
        var old = buckets;
        side *= 2;
        buckets = new List<Entry>?[side * side];
        foreach (var list in old)
        {
            if (list is null) continue;
            foreach (var e in list) AddToBucket(e, Bucket(e.Position));
        }
    }

    /// <summary>
    /// Adds to <paramref name="near"/> the entries of the agents <paramref name="self"/> gives way to: those of a
    /// priority lower than or equal to its own, within 2 m up or down, whose reach over the horizon (their radius and
    /// movement plus <paramref name="reach"/>, the asker's radius and movement) meets it on the ground plane. In no
    /// particular order; the asker's test does not depend on it.
    /// </summary>
    public void Gather(NavAgent self, Vector3 position, float radius, float reach, int priority, List<Entry> near)
    {
        float r = radius + reach + MaxExtent + 1e-3f; // a hair over, for the rounding of the sums below
        int x0 = CellOf(position.x - r), z0 = CellOf(position.z - r);
        int columns = Math.Min(CellOf(position.x + r) - x0 + 1, side);
        int rows = Math.Min(CellOf(position.z + r) - z0 + 1, side);
        for (int x = 0; x < columns; x++)
        {
            for (int z = 0; z < rows; z++)
            {
                var list = buckets[Bucket(x0 + x, z0 + z)];
                if (list is null) continue;
                foreach (ref readonly var other in CollectionsMarshal.AsSpan(list))
                {
                    if (other.Priority > priority || ReferenceEquals(other.Agent, self)) continue;
                    var d = other.Position - position;
                    if (MathF.Abs(d.y) > 2f) continue;
                    float range = radius + other.Radius + reach + other.SpeedNow * NavAgent.AvoidanceHorizon;
                    if (d.x * d.x + d.z * d.z <= range * range) near.Add(other);
                }
            }
        }
    }
}
