using Jint;
using JsEngine = Jint.Engine;

namespace Scripting;

/// <summary>
/// Does, on a background thread, the one-time work that the first environment of a process would otherwise do on
/// the main thread: the script engine's static set-up (its time-zone tables, built from every zone the system knows,
/// which is slow) and the compilation of the engine's parser and interpreter paths. A host calls it once at process
/// start, so that the work overlaps its own start-up. It changes nothing that scripts or the game see; an
/// environment created before it is done waits only for the parts it needs. The host may name the callback shapes it
/// will declare, so that their conversions are made here too.
/// </summary>
public static class ScriptWarmUp
{
    /// <summary>A little of each kind of script the start-up runs: functions, closures, classes, objects, strings, regular expressions.</summary>
    const string Sample = """
        (function (exports) {
          'use strict';
          class Counter { constructor(n) { this.n = n; } add(k) { this.n += k; return this; } get twice() { return this.n * 2; } }
          const words = ['a', 'b', 'c'].map((w, i) => `${w}${i}`).filter(w => /\d$/.test(w)).join(',');
          let total = 0;
          for (let i = 0; i < 50; i++) total += new Counter(i).add(1).twice;
          const o = { total, words, ...{ more: [1, 2, 3].reduce((a, b) => a + b, 0) } };
          exports.result = JSON.stringify(o).replace(/"/g, "'") + String(new Date(0).getTime()) + typeof Promise;
          return exports;
        })({});
        """;

    /// <summary>
    /// Starts the warm-up on two threads; the task ends when both are done. The longest part, the
    /// system's time-zone list (every zone with its display names, which the engine's options read once per
    /// process), has a thread of its own, so that the parser is compiled meanwhile instead of after it. The shapes
    /// are asked for on the second thread, so that loading the types they name does not hold up the first.
    /// </summary>
    public static Task Start(Func<IEnumerable<CallbackShape>>? shapes = null)
    {
        var zones = Task.Factory.StartNew(LoadTimeZones, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var rest = Task.Factory.StartNew(() => Run(shapes), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return Task.WhenAll(zones, rest);
    }

    // The sorted list is what the engine asks for; once made, the runtime keeps it. The runtime builds it under the
    // lock that also guards the first look-up of the local zone, so the local zone (which every DateTime.Now needs)
    // is resolved first: otherwise the main thread's first clock read (the first log line's time) would wait for the
    // whole list.
    static void LoadTimeZones()
    {
        _ = TimeZoneInfo.Local;
        _ = TimeZoneInfo.GetSystemTimeZones();
    }

    static void Run(Func<IEnumerable<CallbackShape>>? shapes)
    {
        try
        {
            // The callback conversions and the parser need none of the engine's static set-up, which waits for the
            // time zones: they come first, while the zones load. The engine's own preparation of a script and its
            // interpreter follow once the zones are there.
            foreach (var shape in shapes?.Invoke() ?? []) _ = CallbackFactory.For(shape.DelegateType);
            string? requireText = BuiltinScripts.TryRead(BuiltinScripts.RequirePath);
            var parser = new Acornima.Parser();
            _ = parser.ParseScript(Sample, "warm-up/sample.js");
            if (requireText is not null) _ = parser.ParseScript(requireText, "warm-up/require.js");
            var sample = JsEngine.PrepareScript(Sample, "warm-up/sample.js");
            var require = requireText is null ? (Prepared<Acornima.Ast.Script>?)null : JsEngine.PrepareScript(requireText, "warm-up/require.js");
            var limits = new ScriptLimits();
            var engine = new JsEngine(o => o.LimitRecursion(limits.MaxRecursionDepth).LimitMemory(limits.MemoryLimitBytes).TimeoutInterval(limits.Timeout));
            if (require is { } prepared) engine.Evaluate(prepared);
            engine.Evaluate(sample);
        }
#pragma warning disable CA1031 // warming up is only ever a head start: whatever fails here, the real environment reports
        catch (Exception)
        {
        }
#pragma warning restore CA1031
    }
}
