using Jint;
using JsEngine = Jint.Engine;

namespace Scripting;

/// <summary>
/// Does, on a background thread, the one-time work that the first environment of a process would otherwise do on
/// the main thread: the script engine's static set-up (its time-zone tables, built from every zone the system knows,
/// which is slow) and the compilation of the engine's parser and interpreter paths. A host calls it once at process
/// start, so that the work overlaps its own start-up. It changes nothing that scripts or the game see; an
/// environment created before it is done waits only for the parts it needs.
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

    /// <summary>Starts the warm-up; the task ends when it is done (it never faults).</summary>
    public static Task Start() => Task.Factory.StartNew(Run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    static void Run()
    {
        try
        {
            var limits = new ScriptLimits();
            var engine = new JsEngine(o => o.LimitRecursion(limits.MaxRecursionDepth).LimitMemory(limits.MemoryLimitBytes).TimeoutInterval(limits.Timeout));
            if (BuiltinScripts.TryRead(BuiltinScripts.RequirePath) is { } require) engine.Evaluate(JsEngine.PrepareScript(require, "warm-up/require.js"));
            engine.Evaluate(JsEngine.PrepareScript(Sample, "warm-up/sample.js"));
        }
#pragma warning disable CA1031 // warming up is only ever a head start: whatever fails here, the real environment reports
        catch (Exception)
        {
        }
#pragma warning restore CA1031
    }
}
