/*
 * Measures what script-to-host and host-to-script calls cost by running the same two JavaScript
 * loops in bare Jint engines and in script environments built on a binding registry. Setup
 * prepares two engines and two environments once, exposes the static host type to each under the
 * global name C, and keeps the loop functions for the benchmarks to invoke. The cold-start
 * benchmarks instead build a throwaway environment per call and load a generated CommonJS bundle
 * from a temporary folder. The registry and that folder are shared, so the folder must outlive the
 * measurements.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Jint;
using Jint.Native;
using Jint.Runtime.Interop;
using Scripting;

namespace Benchmarks;

/// <summary>A static host type the benchmark scripts call.</summary>
public static class BenchClock
{
    [ScriptVisible]
    public static float DeltaTime { get; set; } = 0.016f;

    [ScriptVisible]
    public static int Scale(int value) => value * 3;

    /// <summary>
    /// Static, so every engine and environment in the process works on this one entity. Each
    /// instance loop adds 1,000 × (0.5 − 0.25) = 250 to its Health, and nothing resets it between
    /// runs.
    /// </summary>
    [ScriptVisible]
    public static BenchEntity Entity { get; } = new();
}

/// <summary>An instance host type the benchmark scripts call.</summary>
public sealed class BenchEntity
{
    [ScriptVisible]
    public float Health { get; set; } = 100;

    [ScriptVisible]
    public void Move(float dx, float dy) => Health += dx - dy;
}

/// <summary>
/// Host calls through the binding layer against the same members bound straight into a bare engine (each op is a
/// script loop of 1,000 calls), a host-to-script callback, and the cold start of a generated 2 MB bundle. Each group's
/// baseline is the bare engine under the limits our environments run with (<see cref="ScriptLimits"/>), so its Ratio
/// column is the binding layer's own cost; the bare engine without limits shows what the limits cost.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class ScriptingBenchmarks
{
    /// <summary>
    /// Run unchanged by every engine, so only the way C is bound differs. The functions look up C
    /// when called, not when declared. The loop count of 1000 must match OperationsPerInvoke on the
    /// benchmarks, or the per-call figures are scaled wrongly.
    /// </summary>
    const string Loops = """
        function statics() { var s = 0; for (var i = 0; i < 1000; i++) { s += C.Scale(i) + C.DeltaTime; } return s; }
        function instance() { var e = C.Entity, s = 0; for (var i = 0; i < 1000; i++) { e.Move(0.5, 0.25); s += e.Health; } return s; }
        function add(a, b) { return a + b; }
        """;

    string root = string.Empty;
    Jint.Engine bare = null!;
    Jint.Engine bareGuarded = null!;
    /// <summary>
    /// Function values belong to the engine they were read from: the bare pair goes with bare, the
    /// guarded pair with bareGuarded.
    /// </summary>
    JsValue bareStatics = null!, bareInstance = null!, guardedStatics = null!, guardedInstance = null!;
    ScriptEnvironment env = null!;
    Func<double> boundStatics = null!, boundInstance = null!, boundStaticsNoMemoryLimit = null!;
    ScriptEnvironment envNoMemoryLimit = null!;
    Func<double, double, double> callback = null!;
    BindingRegistry registry = null!;
    /// <summary>
    /// Makes the text of changed.js differ on each iteration.
    /// </summary>
    int coldRun;

    [GlobalSetup]
    public void Setup()
    {
        // The registered name is the path scripts use below Host, so "Bench.Clock" is reached as
        // Host.Bench.Clock.
        registry = new BindingRegistry().Register(typeof(BenchClock), "Bench.Clock").Register(typeof(BenchEntity), "Bench.Entity");

        bare = new Jint.Engine();
        bare.SetValue("C", TypeReference.CreateTypeReference(bare, typeof(BenchClock)));
        bare.Execute(Loops);
        bareStatics = bare.GetValue("statics");
        bareInstance = bare.GetValue("instance");

        var limits = new ScriptLimits();
        bareGuarded = new Jint.Engine(o => o.LimitRecursion(limits.MaxRecursionDepth).LimitMemory(limits.MemoryLimitBytes).TimeoutInterval(limits.Timeout));
        bareGuarded.SetValue("C", TypeReference.CreateTypeReference(bareGuarded, typeof(BenchClock)));
        bareGuarded.Execute(Loops);
        guardedStatics = bareGuarded.GetValue("statics");
        guardedInstance = bareGuarded.GetValue("instance");

        // The process id keeps the folders of benchmark processes running side by side apart.
        root = Path.Combine(Path.GetTempPath(), "scripting-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "bundle.js"), GenerateBundle(2_000_000));
        env = new ScriptEnvironment(new DirectoryScriptLoader(root), ScriptEnvironment.NoDebugger, new ScriptEnvironmentOptions { Registry = registry });
        // The alias gives the bound type the same global name that SetValue gives it in the bare
        // engines, so Loops needs no second version.
        env.Eval("var C = Host.Bench.Clock;\n" + Loops, "loops.js");
        boundStatics = env.GetCallback<Func<double>>("statics")!;
        boundInstance = env.GetCallback<Func<double>>("instance")!;
        callback = env.GetCallback<Func<double, double, double>>("add")!;

        // Only the memory limit is changed; the other limits keep their ScriptLimits defaults, so
        // the gap to boundStatics shows the cost of that one limit.
        var noMemoryLimit = new ScriptEnvironmentOptions { Registry = registry, Limits = new ScriptLimits { MemoryLimitBytes = 0 } };
        envNoMemoryLimit = new ScriptEnvironment(new DirectoryScriptLoader(root), ScriptEnvironment.NoDebugger, noMemoryLimit);
        envNoMemoryLimit.Eval("var C = Host.Bench.Clock;\n" + Loops, "loops.js");
        boundStaticsNoMemoryLimit = envNoMemoryLimit.GetCallback<Func<double>>("statics")!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        env.Dispose();
        envNoMemoryLimit.Dispose();
        bare.Dispose();
        bareGuarded.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// One op is one loop iteration, which here makes two host accesses: a call of Scale and a read
    /// of DeltaTime.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 1000), BenchmarkCategory("Static")]
    public JsValue StaticCalls_BareJint() => bare.Invoke(bareStatics);

    [Benchmark(Baseline = true, OperationsPerInvoke = 1000), BenchmarkCategory("Static")]
    public JsValue StaticCalls_BareJintWithLimits() => bareGuarded.Invoke(guardedStatics);

    [Benchmark(OperationsPerInvoke = 1000), BenchmarkCategory("Static")]
    public double StaticCalls_Binding() => boundStatics();

    [Benchmark(OperationsPerInvoke = 1000), BenchmarkCategory("Static")]
    public double StaticCalls_BindingWithoutMemoryLimit() => boundStaticsNoMemoryLimit();

    [Benchmark(OperationsPerInvoke = 1000), BenchmarkCategory("Instance")]
    public JsValue InstanceCalls_BareJint() => bare.Invoke(bareInstance);

    [Benchmark(Baseline = true, OperationsPerInvoke = 1000), BenchmarkCategory("Instance")]
    public JsValue InstanceCalls_BareJintWithLimits() => bareGuarded.Invoke(guardedInstance);

    [Benchmark(OperationsPerInvoke = 1000), BenchmarkCategory("Instance")]
    public double InstanceCalls_Binding() => boundInstance();

    /// <summary>
    /// Has no script loop, so one op is a single delegate call, including the conversion of both
    /// arguments and of the result (2 + 3 = 5).
    /// </summary>
    [Benchmark, BenchmarkCategory("Callback")]
    public double HostToScriptCallback() => callback(2, 3);

    /// <summary>A fresh environment and "require('bundle')" of the same text: the parsed bundle is reused.</summary>
    [Benchmark, BenchmarkCategory("ColdStart")]
    public object? ColdStart_Bundle2MB_Prepared()
    {
        using var fresh = new ScriptEnvironment(new DirectoryScriptLoader(root), ScriptEnvironment.NoDebugger, new ScriptEnvironmentOptions { Registry = registry });
        return fresh.Eval("require('bundle').count", "chunk");
    }

    /// <summary>
    /// Runs outside the measured time. An iteration setup also makes BenchmarkDotNet default to one
    /// invocation per iteration, which this needs: a second invocation would meet a text already
    /// seen. The leading comment line ("// 0", then "// 1") changes the text but not what the
    /// bundle does.
    /// </summary>
    [IterationSetup(Target = nameof(ColdStart_Bundle2MB_FirstParse))]
    public void ChangeBundle() =>
        File.WriteAllText(Path.Combine(root, "changed.js"), "// " + coldRun++ + "\n" + File.ReadAllText(Path.Combine(root, "bundle.js")));

    /// <summary>A fresh environment over a bundle text it has not seen: parse and evaluate.</summary>
    [Benchmark, BenchmarkCategory("ColdStart")]
    public object? ColdStart_Bundle2MB_FirstParse()
    {
        using var fresh = new ScriptEnvironment(new DirectoryScriptLoader(root), ScriptEnvironment.NoDebugger, new ScriptEnvironmentOptions { Registry = registry });
        return fresh.Eval("require('changed').count", "chunk");
    }

    /// <summary>A CommonJS bundle of about <paramref name="size"/> characters: many small modules in a registry,
    /// each a class with closures, template strings and collections, instantiated on load.</summary>
    internal static string GenerateBundle(int size)
    {
        // The extra 4096 leaves room for the overshoot, since the loop below tests the length
        // before adding a whole module and the closing part follows after it.
        var sb = new StringBuilder(size + 4096);
        // __r caches a module's record before running its factory, so each factory runs once and a
        // circular require would get the partly filled exports instead of recursing forever.
        sb.Append("""
            var __modules = {}, __cache = {};
            function __d(name, factory) { __modules[name] = factory; }
            function __r(name) {
              var m = __cache[name];
              if (m) return m.exports;
              m = __cache[name] = { exports: {} };
              __modules[name](m, m.exports, __r);
              return m.exports;
            }
            class Component {
              constructor(id) { this.id = id; this.tags = new Set(); this.state = new Map(); }
              think(dt) { return this.id * dt; }
            }

            """);
        int n = 0;
        while (sb.Length < size)
        {
            // With two dollar signs only double braces are filled in by C#; single braces and
            // ${id} stay JavaScript. Module 3 requires m2, while m0 has a null base. The speed
            // fallback applies only when opts.speed is missing: make(20) passes 20 % 5 = 0, which
            // ?? keeps, rather than 20 % 17 + 1 = 4.
            sb.Append($$"""
                __d('m{{n}}', function (module, exports, require) {
                  const base = {{(n > 0 ? $"require('m{n - 1}')" : "null")}};
                  class Behaviour{{n}} extends Component {
                    constructor(id, opts = {}) {
                      super(id);
                      this.speed = opts.speed ?? {{n % 17 + 1}};
                      this.name = `behaviour-${id}-{{n}}`;
                      this.targets = [1, 2, 3].map((v) => v * this.speed);
                    }
                    think(dt) {
                      let total = 0;
                      for (const t of this.targets) { total += t * dt; }
                      this.state.set('last', total);
                      return total + (base ? 1 : 0);
                    }
                    describe() { return { ...this.state, name: this.name, tags: [...this.tags] }; }
                  }
                  const make = (id) => new Behaviour{{n}}(id, { speed: id % 5 });
                  module.exports = { Behaviour: Behaviour{{n}}, make, instance: make({{n}}) };
                });

                """);
            n++;
        }
        // Instantiates modules in ascending order, so each finds its predecessor already cached.
        // Starting from the last one would nest one require per module and could run into the
        // recursion limit. The exported count equals n.
        sb.Append($$"""
            var __all = [];
            for (var i = 0; i < {{n}}; i++) { __all.push(__r('m' + i).instance); }
            module.exports = { count: __all.length, modules: __all };

            """);
        return sb.ToString();
    }
}
