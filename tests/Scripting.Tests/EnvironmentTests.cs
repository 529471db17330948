/*
 * Exercises a running ScriptEnvironment from the host side: callbacks in both directions, timers,
 * promise jobs, console output, limits and the debugger port. Script code enters through Eval or a
 * module file, and script functions come back either through the static Slots or through
 * GetCallback. Deferred work such as timers, promise jobs and releases waits for Env.Tick, so
 * tests check the state before and after a tick. Time is the value of fx.Now, which the tests set
 * by hand. Script errors inside callbacks and timers are expected in the log, while errors from
 * Eval are expected as a ScriptException.
 */
using System.Net.Sockets;
using Engine;
using Scripting;
using Scripting.Tests.Bindings;

namespace Scripting.Tests;

public sealed class EnvironmentTests : ProcessTest
{
    /// <summary>
    /// Slots is the one type registered here. The recursion limit of 200 is what the runaway
    /// recursion test runs into.
    /// </summary>
    readonly ScriptFixture fx = new(new BindingRegistry().Register(typeof(Slots)), new ScriptLimits { MaxRecursionDepth = 200 });

    /// <summary>
    /// Slots is static, so delegates left in it would carry over into later tests and keep pointing
    /// at this test's environment; they are cleared before the fixture goes away.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        Slots.OnValue = null;
        Slots.Format = null;
        fx.Dispose();
        base.Dispose(disposing);
    }

    [Fact]
    public void Callback_shapes_are_recorded_in_declaration_order()
    {
        // CallbackShape.Function takes the result type first and the parameters after it, while
        // DeclareFunction follows Func and puts the result last. Function(typeof(float),
        // typeof(int)) therefore matches DeclareFunction<int, float>.
        CallbackShape[] shapes =
        [
            CallbackShape.Action(typeof(int)),
            CallbackShape.Action(typeof(int), typeof(int)),
            CallbackShape.Action(typeof(string), typeof(float)),
            CallbackShape.Function(typeof(float), typeof(int)),
            CallbackShape.Function(typeof(bool)),
            CallbackShape.Function(typeof(int), typeof(string), typeof(string), typeof(int)),
        ];
        // The first three shapes go in as a batch and the rest one by one; DeclaredShapes must
        // list them in that combined order, as the indexes 2 and 5 below rely on it.
        fx.Env.DeclareCallbackShapes(shapes.Take(3));
        fx.Env.DeclareFunction<int, float>();
        fx.Env.DeclareFunction<bool>();
        fx.Env.DeclareFunction<string, string, int, int>();

        Assert.Equal(shapes, fx.Env.DeclaredShapes);
        Assert.Equal(typeof(Action<string, float>), fx.Env.DeclaredShapes[2].DelegateType);
        Assert.Equal(typeof(Func<string, string, int, int>), fx.Env.DeclaredShapes[5].DelegateType);
        Assert.Equal("function(String, String, Int32) -> Int32", fx.Env.DeclaredShapes[5].ToString());
    }

    [Fact]
    public void Script_functions_become_host_callbacks_and_a_throwing_one_is_logged_not_thrown()
    {
        ExpectLog("negative -2");
        ExpectLog("TypeError: no");
        using var log = new LogCapture();
        fx.Write("hooks.js", """
            var seen = [];
            Host.Scripting.Tests.Bindings.Slots.OnValue = function (v) {
              if (v < 0) {
                throw new Error('negative ' + v);
              }
              seen.push(v);
            };
            Host.Scripting.Tests.Bindings.Slots.Format = function (s, n) { return s + n; };
            module.exports = seen;
            """);
        // The module exports the very array its callback pushes to, so seen.length follows later
        // calls.
        fx.Eval("var seen = require('hooks');");

        Slots.OnValue!(3);
        // The script throws before its push, yet the host call returns normally. Of 3, -2 and 4,
        // two values are kept, hence the length of 2.
        Slots.OnValue(-2);
        Slots.OnValue(4);
        Assert.Equal(2.0, fx.Eval("seen.length"));
        Assert.Equal("a7", Slots.Format!("a", 7));

        var error = Assert.Single(log.Messages(LogType.Error), m => m.Contains("negative -2", StringComparison.Ordinal));
        Assert.Contains("hooks.js:4:", error, StringComparison.Ordinal);

        fx.Eval("Host.Scripting.Tests.Bindings.Slots.Format = function () { throw new TypeError('no'); };");
        // With no result from the failed function, the caller gets the default of the return type,
        // here null.
        Assert.Null(Slots.Format!("a", 1));
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("TypeError: no", StringComparison.Ordinal));
    }

    [Fact]
    public void Callbacks_from_a_disposed_environment_do_nothing()
    {
        fx.Eval("Host.Scripting.Tests.Bindings.Slots.Format = function (s, n) { return s + n; };");
        // The delegate is taken before disposal, as a host would that still holds one. Afterwards
        // the delegate returns the default and Tick does nothing, while Eval is refused with an
        // exception.
        var format = Slots.Format!;
        fx.Env.Dispose();
        Assert.Null(format("a", 1));
        fx.Env.Tick();
        Assert.Throws<ObjectDisposedException>(() => fx.Eval("1"));
    }

    [Fact]
    public void Get_callback_wraps_a_global_function()
    {
        // Column 61 is the one-based position of new in the throw statement of the script below:
        // add fills columns 1 to 36 and bad starts at 38. Changing the text before it moves the
        // column.
        ExpectLog("Script callback failed: chunk:1:61: Error: x");
        fx.Eval("function add(a, b) { return a + b; } function bad() { throw new Error('x'); }");
        Assert.Equal(5.0, fx.Env.GetCallback<Func<double, double, double>>("add")!(2, 3));
        Assert.Equal(0, fx.Env.GetCallback<Func<int>>("bad")!());
        // An unknown global name gives null instead of an exception, so callers have to check
        // before invoking.
        Assert.Null(fx.Env.GetCallback<Action>("missing"));
    }

    [Fact]
    public void Callbacks_convert_arguments_and_results_of_every_kind()
    {
        ExpectLog("Script callback returned Number where Int32 was expected");
        // show tests e for null itself because join would turn a null element into an empty string
        // and hide it.
        fx.Eval("""
            function show(a, b, c, d, e) { return [typeof a, a, typeof b, b, typeof c, c, typeof d, d, e === null ? 'null' : e].join(' '); }
            function half() { return 2.5; }
            function huge() { return 1e20; }
            function yes() { return true; }
            function one() { return 1; }
            function text() { return 'x'; }
            """);
        // int, float and double all arrive as script numbers, and a null string arrives as null.
        // 0.25f is exact in binary, so it prints without extra digits.
        Assert.Equal("number 3 number 0.25 number 1.5 boolean true null", fx.Env.GetCallback<Func<int, float, double, bool, string?, string>>("show")!(3, 0.25f, 1.5, true, null));
        // An enum argument is passed as its number: Monday is 1.
        Assert.Equal("number 1 string s number -7 boolean false day", fx.Env.GetCallback<Func<DayOfWeek, string, long, bool, string, string>>("show")!(DayOfWeek.Monday, "s", -7, false, "day"));
        Assert.Equal(2.5f, fx.Env.GetCallback<Func<float>>("half")!());
        Assert.Equal(2, fx.Env.GetCallback<Func<int>>("half")!()); // rounded half to even, as a number always converted
        Assert.Equal(0, fx.Env.GetCallback<Func<int>>("huge")!()); // out of range: reported, the default
        Assert.True(fx.Env.GetCallback<Func<bool>>("yes")!());
        // A numeric result is accepted for a bool delegate, with 1 becoming true.
        Assert.True(fx.Env.GetCallback<Func<bool>>("one")!());
        Assert.Equal("x", fx.Env.GetCallback<Func<string>>("text")!());
    }

    [Fact]
    public void A_callback_called_again_from_inside_itself_keeps_each_calls_arguments()
    {
        // The host keeps one argument array per callback: a nested call and an argument object kept by the script
        // must not see it reused.
        fx.Eval("""
            var kept = [];
            globalThis.walk = function (depth, label) {
              kept.push(arguments);
              if (depth > 0) Host.Scripting.Tests.Bindings.Slots.OnValue(depth - 1);
              return depth + ':' + label;
            };
            """);
        var walk = fx.Env.GetCallback<Func<int, string, string>>("walk")!;
        // Closes the loop: the script's walk calls this slot, which calls walk again with one
        // less. walk(2) nests calls for 1 and 0, and the assertion checks the result of each
        // nested call as it returns.
        Slots.OnValue = depth => Assert.Equal(depth + ":inner", walk(depth, "inner"));
        // The script builds its result after the nested call has returned, so overwritten
        // arguments would show up here as something other than 2:outer.
        Assert.Equal("2:outer", walk(2, "outer"));
        Assert.Equal("5:again", walk(5, "again"));
        // The push comes before the nested call, so entries run from the outermost call inwards:
        // three from walk(2) and six from walk(5).
        Assert.Equal("2 outer,1 inner,0 inner,5 again,4 inner,3 inner,2 inner,1 inner,0 inner", fx.Eval("kept.map(function (a) { return a[0] + ' ' + a[1]; }).join(',')"));
    }

    [Fact]
    public void Promise_jobs_run_on_tick()
    {
        fx.Eval("var state = 'start'; globalThis.kick = function () { Promise.resolve().then(function () { state = 'resolved'; }); };");
        fx.Env.GetCallback<Action>("kick")!();
        // Neither leaving the callback nor this Eval runs the pending promise job, so the state is
        // still the old one.
        Assert.Equal("start", fx.Eval("state"));
        fx.Env.Tick();
        Assert.Equal("resolved", fx.Eval("state"));
    }

    [Fact]
    public void Timers_run_on_tick_against_the_given_clock()
    {
        // Delays are in milliseconds while fx.Now is in seconds, so 0.04 makes the 40 ms interval
        // due. spin re-arms itself with a zero delay each time it runs, which would hang a Tick
        // that kept running newly added timers.
        fx.Eval("""
            var log = [];
            var t = setTimeout(function (a, b) { log.push('once' + a + b); }, 100, 1, 2);
            var cancelled = setTimeout(function () { log.push('cancelled'); }, 50);
            clearTimeout(cancelled);
            var n = 0;
            var iv = setInterval(function () { log.push('tick' + (++n)); if (n === 3) clearInterval(iv); }, 40);
            function spin() { log.push('spin'); setTimeout(spin, 0); }
            setTimeout(spin, 0);
            async function later() {
              await new Promise(function (resolve) { setTimeout(resolve, 200); });
              log.push('awaited');
            }
            later();
            """);
        string Log() => (string)fx.Eval("log.join(',')")!;

        fx.Env.Tick();
        // spin ran and re-armed itself at the same time value, but the new timer waits for the
        // next Tick.
        Assert.Equal("spin", Log());
        fx.Now = 0.04;
        fx.Env.Tick();
        // Timers due earlier run first: the re-armed "spin" was due at 0.
        Assert.Equal("spin,spin,tick1", Log());
        fx.Now = 0.1;
        fx.Env.Tick();
        // Run in order of due time: spin from 0.04, the second interval at 0.08, then the timeout
        // at 0.1 with its extra arguments 1 and 2.
        Assert.Equal("spin,spin,tick1,spin,tick2,once12", Log());
        fx.Now = 1.0;
        // The clock jumps past the remaining timers. The third interval run clears itself, and the
        // 200 ms timer resolves the promise that later awaits; a second Tick at the same time then
        // runs the re-armed spin.
        fx.Env.Tick();
        fx.Env.Tick();
        Assert.Equal("spin,spin,tick1,spin,tick2,once12,spin,tick3,awaited,spin", Log());
        // What is left is spin, armed once more; the cancelled timeout and the cleared interval no
        // longer count.
        Assert.Equal(1, fx.Env.PendingTimers);
    }

    [Fact]
    public void A_throwing_timer_is_logged_and_later_timers_still_run()
    {
        ExpectLog("timer broke");
        using var log = new LogCapture();
        // Both timers are due at once and the throwing one was added first, so ran becomes true
        // only if the failure does not end the tick.
        fx.Eval("var ran = false; setTimeout(function () { throw new Error('timer broke'); }, 0); setTimeout(function () { ran = true; }, 0);");
        fx.Env.Tick();
        Assert.Equal(true, fx.Eval("ran"));
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("timer broke", StringComparison.Ordinal) && m.Contains("chunk:1:", StringComparison.Ordinal));
    }

    [Fact]
    public void Console_writes_its_arguments_to_the_engine_log_at_each_level()
    {
        ExpectLog("RangeError: boom");
        using var log = new LogCapture();
        // Strings passed directly are written bare, while those nested in objects appear as JSON
        // with quotes. JSON cannot express cycle, which refers to itself, so it falls back to
        // [object Object].
        fx.Eval("""
            var cycle = { name: 'c' }; cycle.self = cycle;
            console.log('猎场', 1.5, true, null, undefined, { a: [1, 'x'] }, [2, 3], function named() {}, cycle);
            console.info('info'); console.debug('debug'); console.warn('warn', 2); console.error(new RangeError('boom'));
            console.log();
            """);
        // The error entry is left out of the exact comparison, as its message may go on after the
        // error text; it is checked by its start below.
        Assert.Equal(
            [
                (LogType.Log, "猎场 1.5 true null undefined {\"a\":[1,\"x\"]} [2,3] [Function: named] [object Object]"),
                (LogType.Log, "info"),
                (LogType.Log, "debug"),
                (LogType.Warning, "warn 2"),
            ],
            log.Entries.Take(4));
        Assert.Equal(LogType.Error, log.Entries[4].Type);
        Assert.StartsWith("RangeError: boom", log.Entries[4].Message, StringComparison.Ordinal);
        Assert.Equal((LogType.Log, ""), log.Entries[5]);
    }

    [Fact]
    public void Releases_scheduled_from_any_thread_run_on_the_next_tick()
    {
        int released = 0;
        var thread = new Thread(() => fx.Env.ScheduleRelease(() => released++));
        thread.Start();
        // Joining first ensures the release has been queued, so a count of 0 shows that it is
        // waiting for a tick and not that the thread was late.
        thread.Join();
        Assert.Equal(0, released);
        fx.Env.Tick();
        Assert.Equal(1, released);
    }

    [Fact]
    public void Runaway_recursion_is_stopped_and_the_environment_keeps_working()
    {
        // The environment's own depth limit must trigger first, since a real stack overflow would
        // end the whole test process. It surfaces as an ordinary ScriptException, after which the
        // same environment still evaluates code.
        var error = Assert.Throws<ScriptException>(() => fx.Eval("function down(n) { return down(n + 1) + 1; }\ndown(0);"));
        Assert.Contains("Recursion", error.Message, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(2.0, fx.Eval("1 + 1"));
    }

    [Fact]
    public void Runaway_loops_are_stopped_by_the_timeout()
    {
        // Uses its own fixture so the short limit of 100 ms does not apply to the other tests. The
        // later Eval shows that a timeout does not leave the environment unusable.
        using var fast = new ScriptFixture(limits: new ScriptLimits { Timeout = TimeSpan.FromMilliseconds(100) });
        var error = Assert.Throws<ScriptException>(() => fast.Eval("while (true) {}"));
        Assert.Contains("Timeout", error.Message, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(3.0, fast.Eval("1 + 2"));
    }

    [Fact]
    public void Debugger_wait_completes_on_a_tick_after_a_loopback_client_connects()
    {
        // Port 0 lets the system pick a free one, so the actual number has to be read from
        // DebuggerPort.
        using var env = fx.Create(debuggerPort: 0);
        Assert.True(env.DebuggerPort > 0);
        var wait = env.WaitDebuggerAsync();
        env.Tick();
        Assert.False(wait.IsCompleted);

        using var client = new TcpClient();
        client.Connect(System.Net.IPAddress.Loopback, env.DebuggerPort);
        // Connecting alone must not complete the task, as completion belongs to a Tick on the
        // host's thread.
        Assert.False(wait.IsCompleted);
        // The listener may notice the client a little after Connect returns, so ticks are
        // repeated. The bound turns a connection that is never seen into a failed assertion
        // instead of an endless loop.
        for (int i = 0; i < 10_000 && !wait.IsCompleted; i++) env.Tick();
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.True(env.IsDebuggerConnected);

        Assert.Equal(ScriptEnvironment.NoDebugger, fx.Env.DebuggerPort);
        // The block body discards the task, so the exception has to come from the call itself and
        // not from a faulted task.
        Assert.Throws<InvalidOperationException>(() => { _ = fx.Env.WaitDebuggerAsync(); });
    }
}
