using Jint.Native;

namespace Scripting;

/// <summary>
/// setTimeout / setInterval for scripts, run by the environment's tick against its clock. A tick runs the timers
/// that were due when it began, in due order; timers added meanwhile wait for a later tick, so a timer that
/// re-arms itself with no delay cannot hold a frame.
/// </summary>
internal sealed class ScriptTimers
{
    sealed class Timer
    {
        public required int Id { get; init; }
        public required JsValue Function { get; init; }
        public required JsValue[] Arguments { get; init; }
        public required double Interval { get; init; }
        public double Due { get; set; }
    }

    readonly Func<double> clock;
    readonly Dictionary<int, Timer> timers = [];
    readonly SortedSet<(double Due, int Id)> order = [];
    readonly List<(double Due, int Id)> due = [];
    int nextId = 1;

    public ScriptTimers(Func<double> clock) => this.clock = clock;

    public int Count => timers.Count;

    /// <summary>Arms a timer; <paramref name="intervalSeconds"/> below 0 makes a one-shot timer.</summary>
    public int Add(JsValue function, double delaySeconds, double intervalSeconds, JsValue[] arguments)
    {
        int id = nextId++;
        if (nextId == int.MaxValue) nextId = 1;
        var timer = new Timer { Id = id, Function = function, Arguments = arguments, Interval = intervalSeconds, Due = clock() + delaySeconds };
        timers[id] = timer;
        order.Add((timer.Due, id));
        return id;
    }

    public void Remove(int id)
    {
        if (timers.Remove(id, out var timer)) order.Remove((timer.Due, id));
    }

    public void Clear()
    {
        timers.Clear();
        order.Clear();
    }

    /// <summary>Runs every timer due now through <paramref name="run"/>.</summary>
    public void RunDue(Action<JsValue, JsValue[]> run)
    {
        if (order.Count == 0) return;
        double now = clock();
        due.Clear();
        foreach (var entry in order)
        {
            if (entry.Due > now) break;
            due.Add(entry);
        }
        foreach (var entry in due)
        {
            // An earlier callback of this tick may have cleared it.
            if (!timers.TryGetValue(entry.Id, out var timer) || timer.Due != entry.Due) continue;
            order.Remove(entry);
            if (timer.Interval < 0)
            {
                timers.Remove(timer.Id);
            }
            else
            {
                double next = timer.Due + timer.Interval;
                timer.Due = next > now ? next : now + timer.Interval;
                order.Add((timer.Due, timer.Id));
            }
            run(timer.Function, timer.Arguments);
        }
    }
}
