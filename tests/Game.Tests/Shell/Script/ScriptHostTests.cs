/*
 * Runs the procedure that hosts the script environment on the launch scene. Launch builds the
 * scene and steps it until that procedure is current and has an environment, or until the step
 * limit is reached. Tests then look at the environment, replace it through LaunchEnv, or call the
 * load callbacks directly. Files that should influence the start, such as the configuration or the
 * bundle, must be written before Launch, because the host reads them on its way in. Script results
 * are read back by evaluating globals that the bundle or the chunk has set.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using Engine.UI;
using Framework;
using Marrowick;
using MyCommon;
using Scripting;

namespace Game.Tests.Shell.Script;

/// <summary>The script host on the real launch scene: configuration, bundle load, environments and their ticks.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ScriptHostTests : IDisposable
{
    readonly LaunchFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The bundle that the configuration names, inside the fixture's content; overwriting it before
    /// Launch changes what the host runs.
    /// </summary>
    string BundleAsset => Path.Combine(fx.Content, "Assets", "_Project_Assets", "Scripts", "bundle.js");

    /// <summary>
    /// The host copies the loaded bundle here. Its presence and bytes show whether a load callback
    /// was acted on.
    /// </summary>
    string CachedBundle => Path.Combine(Application.TemporaryCachePath, "bundle.js");

    /// <summary>
    /// Looked up afresh on each read, and null while another procedure is current. After a restart
    /// it gives the new procedure, not the one a test may still hold.
    /// </summary>
    static ProcedureLaunchTsEnv? Host => LaunchFixture.Current as ProcedureLaunchTsEnv;

    /// <summary>Builds the launch scene and steps until the host has entered and its bundle load has answered.</summary>
    ProcedureLaunchTsEnv Launch()
    {
        fx.Build();
        // The limit matters for starts that make no environment: the loop then runs out and the
        // host is returned with a null Environment. Only a chain that is not at the host by then
        // throws.
        for (int i = 0; i < 10; i++)
        {
            GameLoop.Step();
            if (Host?.Environment is not null) break;
        }

        return Host ?? throw new InvalidOperationException("The chain did not reach the script host.");
    }

    /// <summary>A text on the front panel of the bundle's main form, once the form is open.</summary>
    static Text? ScreenText(string name) =>
        GameEntry.UI?.GetUIForm(AssetUtility.GetUIFormAsset("MainForm"))?.Transform.Find("FrontPanel/" + name)?.SceneObject.GetComponent<Text>();

    /// <summary>
    /// Uses the same localized label as the form, so the comparison does not depend on the current
    /// language.
    /// </summary>
    static string MoneyText(int money) => LocalizationRead.GetText("Hunt.Money") + ": " + money;

    /// <summary>
    /// Replaces the whole record, so a key left out of the JSON is really absent. Call it before
    /// Launch.
    /// </summary>
    void WriteConfig(string json) => File.WriteAllText(Path.Combine(fx.Content, "Resources", "Env", "TsEnvConfig.json"), json);

    [Fact]
    public void The_host_loads_the_bundle_into_the_cache_declares_the_shapes_in_order_and_ticks()
    {
        // A stale bundle of the same name is replaced.
        Directory.CreateDirectory(Application.TemporaryCachePath);
        File.WriteAllText(CachedBundle, "stale");

        var host = Launch();

        Assert.Equal("Assets/_Project_Assets/Scripts/bundle.js", host.EnvConfig!.assetBundlePath);
        Assert.Equal("require('bundle')", host.EnvConfig.chunk);
        Assert.Equal(8080, host.EnvConfig.debuggerPort);
        // Compared as bytes, so a change of encoding or line ends during the copy would show up.
        Assert.Equal(File.ReadAllBytes(BundleAsset), File.ReadAllBytes(CachedBundle));
        fx.Scope.ExpectLog(ProcedureLaunchTsEnv.EnterLogLine);

        var shapes = host.Environment!.DeclaredShapes;
        // The order is part of the contract: indexes 0 to 22 are actions and 23 to 45 are
        // functions, 23 of each. The single shapes checked below pin entries at both ends and in
        // between, so an insertion or a swap is noticed even when the count stays right.
        Assert.Equal(46, shapes.Count);
        Assert.All(shapes.Take(23), s => Assert.True(s.IsAction));
        Assert.All(shapes.Skip(23), s => Assert.False(s.IsAction));
        Assert.Equal([typeof(Sprite)], shapes[0].ArgumentTypes);
        Assert.Equal([typeof(Collider)], shapes[11].ArgumentTypes);
        Assert.Equal([typeof(Transform), typeof(Animal)], shapes[17].ArgumentTypes);
        Assert.Equal([typeof(string), typeof(Color), typeof(Color), typeof(Transform)], shapes[21].ArgumentTypes);
        Assert.Equal(CallbackShape.Function(typeof(Vector3)), shapes[23]);
        Assert.Equal(CallbackShape.Function(typeof(float), typeof(string), typeof(string), typeof(int)), shapes[45]);

        // require('bundle') ran the bundle: it read the build information and its localized main form opens.
        GameLoop.Run(2);
        Assert.Equal(LocalizationRead.GetText("Main.Title"), ScreenText("Title")!.Content);
        Assert.Equal(MoneyText(100), ScreenText("Money")!.Content);
        fx.Scope.ExpectLog("[bundle] start: version 1.0.0, play 1, money 100");
        Assert.False(ScriptErrorDisplay.HasError);

        // Every update ticks the environment: a timer armed now fires in the next frame.
        host.Environment.Eval("setTimeout(function () { globalThis.ticked = true; }, 0)");
        GameLoop.Step();
        Assert.Equal(true, host.Environment.Eval("globalThis.ticked === true"));
    }

    [Fact]
    public void Leaving_raises_the_disposal_event_while_the_environment_works_then_disposes_it()
    {
        var host = Launch();
        // Kept from before the shutdown, so that this very environment can be checked once the
        // host has left it.
        var environment = host.Environment!;
        using var log = new LogCapture();

        GameEntry.Base!.Shutdown(ShutdownType.Restart);
        // The restart is carried out by the game loop, so the effects below need this step.
        GameLoop.Step();

        // The bundle itself writes this line on the disposal event, which it can do only while its
        // environment still runs. It therefore proves that the event comes before the disposal.
        fx.Scope.ExpectLog("[bundle] stop: money 100");
        // The line is written at error level although it belongs to an ordinary exit. Single also
        // fails if the host says it twice.
        var destroy = log.Entries.Single(e => e.Message == ProcedureLaunchTsEnv.DestroyLogLine);
        Assert.Equal(LogType.Error, destroy.Type);
        Assert.True(environment.IsDisposed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(-8080)]
    public void Launch_env_below_port_one_evaluates_the_bundle_whatever_the_chunk_says(int port)
    {
        var host = Launch();
        var first = host.Environment!;
        string dir = Path.Combine(fx.Root, "scripts");
        Directory.CreateDirectory(dir);
        // The bundle and the chunk set the same global to different values, so reading it back
        // tells which of the two ran.
        File.WriteAllText(Path.Combine(dir, "bundle.js"), "globalThis.ran = 'bundle';");

        host.LaunchEnv(new TsLoader(dir), "globalThis.ran = 'chunk';", port);

        // LaunchEnv swaps the environment and runs the bundle within the call, without a frame in
        // between.
        var second = host.Environment!;
        Assert.NotSame(first, second);
        Assert.Equal("bundle", second.Eval("globalThis.ran"));
        Assert.Equal(46, second.DeclaredShapes.Count);
        // Whatever value below one came in, -8080 for instance, the environment reports the one
        // NoDebugger constant.
        Assert.Equal(ScriptEnvironment.NoDebugger, second.DebuggerPort);

        // The replaced environment is no longer ticked, and goes at the next update.
        GameLoop.Step();
        Assert.True(first.IsDisposed);
        Assert.False(second.IsDisposed);
    }

    [Fact]
    public void Launch_env_with_a_port_waits_for_a_debugger_on_loopback_then_evaluates_the_chunk()
    {
        var host = Launch();
        string dir = Path.Combine(fx.Root, "scripts");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "bundle.js"), "globalThis.ran = 'bundle';");
        int port = FreePort();

        // Returns without blocking even though no debugger is there yet. The timer in the chunk
        // serves to show later that ticking goes on after the wait has ended.
        host.LaunchEnv(new TsLoader(dir), "globalThis.ran = 'chunk'; setTimeout(function () { globalThis.later = 1; }, 0);", port);

        // Current at once and ticked while it waits; nothing declared or run yet.
        var waiting = host.Environment!;
        Assert.Equal(port, waiting.DebuggerPort);
        GameLoop.Run(3);
        Assert.Empty(waiting.DeclaredShapes);
        Assert.Equal(true, waiting.Eval("globalThis.ran === undefined"));

        // A bare TCP connection is enough to end the wait; the test sends no debugger messages.
        using var client = new TcpClient();
        client.Connect(IPAddress.Loopback, port);
        // The connection is noticed at some later frame, not at a fixed one, so frames are stepped
        // until the shapes appear, 50 at most.
        for (int i = 0; i < 50 && waiting.DeclaredShapes.Count == 0; i++) GameLoop.Step();

        Assert.True(waiting.IsDebuggerConnected);
        Assert.Equal(46, waiting.DeclaredShapes.Count);
        Assert.Equal("chunk", waiting.Eval("globalThis.ran"));
        // The zero-delay timer armed by the chunk needs one more tick to fire.
        GameLoop.Step();
        Assert.Equal(1.0, waiting.Eval("globalThis.later"));
    }

    [Fact]
    public void A_load_callback_for_another_caller_leaves_the_host_as_it_was()
    {
        var host = Launch();
        var environment = host.Environment;
        // Launch has already filled the cache. With the copy removed, a write by either callback
        // below would bring it back and be seen.
        File.Delete(CachedBundle);

        // The last argument tells the host whose load this is. A plain object and a string are
        // tried, and the host must ignore both, the success as well as the failure.
        host.LoadTsScriptComplete("Assets/Other/bundle.js", new TextAsset("bundle", "globalThis.x = 1;"u8.ToArray()), 0f, new object());
        host.LoadTsScriptFail("Assets/Other/bundle.js", LoadResourceStatus.NotExist, "gone", "someone else");

        Assert.Same(environment, host.Environment);
        Assert.False(File.Exists(CachedBundle));
        Assert.False(ScriptErrorDisplay.HasError);
    }

    [Fact]
    public void A_failing_bundle_stays_current_and_ticked_and_shows_its_file_and_line()
    {
        fx.Scope.ExpectLog("ReferenceError: undefinedFunction is not defined");
        File.WriteAllText(BundleAsset, "setTimeout(function () { globalThis.ticked = true; }, 0);\nvar x = 1;\nundefinedFunction();\n");

        var host = Launch();

        var environment = host.Environment!;
        // The shapes are declared before the bundle runs, so a bundle that throws still leaves the
        // full set.
        Assert.Equal(46, environment.DeclaredShapes.Count);
        Assert.Contains("bundle.js:3:", ScriptErrorDisplay.Message, StringComparison.Ordinal);
        Assert.Contains("undefinedFunction", ScriptErrorDisplay.Message, StringComparison.Ordinal);
        GameLoop.Step();
        Assert.Same(environment, host.Environment);
        Assert.Equal(true, environment.Eval("globalThis.ticked === true"));
    }

    /// <summary>
    /// The first two records, one with an empty path and one with no path at all, end in the same
    /// error. The third names a file that does not exist, so its error comes from the load's
    /// answer.
    /// </summary>
    [Theory]
    [InlineData("""{ "assetBundlePath": "" }""", ProcedureLaunchTsEnv.EmptyBundlePathError)]
    [InlineData("""{ "chunk": "require('bundle')" }""", ProcedureLaunchTsEnv.EmptyBundlePathError)]
    [InlineData("""{ "assetBundlePath": "Assets/_Project_Assets/Scripts/missing.js" }""", "could not be loaded (NotExist)")]
    public void Without_a_bundle_no_environment_is_made_and_the_host_stays_current(string config, string message)
    {
        fx.Scope.ExpectLog(message);
        WriteConfig(config);
        using var log = new LogCapture();

        // No environment will appear, so this uses up its step limit; the host it returns is read
        // through Host instead.
        Launch();
        GameLoop.Run(3);

        Assert.IsType<ProcedureLaunchTsEnv>(LaunchFixture.Current);
        Assert.Null(Host!.Environment);
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_configuration_stops_the_start_up_with_a_message()
    {
        fx.Scope.ExpectLog("The script host configuration 'Env/TsEnvConfig' is missing or is not a valid record.");
        // Removed after the fixture has copied the content and before the scene is built.
        File.Delete(Path.Combine(fx.Content, "Resources", "Env", "TsEnvConfig.json"));

        Launch();
        GameLoop.Step();

        Assert.IsType<ProcedureLaunchTsEnv>(LaunchFixture.Current);
        Assert.Null(Host!.Environment);
        // The failure is also kept in StartupFailure, beyond the log, and names the missing
        // resource.
        Assert.Contains("Env/TsEnvConfig", StartupFailure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_bundles_money_survives_a_restart()
    {
        var first = Launch();
        GameLoop.Run(2);
        // The bundle's own earning: 12.5 coins are 12 in the money and half a coin in the saved remainder.
        first.Environment!.Eval("require('bundle').player.earn(12.5)");
        // The bundle starts with 100 money, so earning 12.5 gives 112; the stored integer holds
        // whole coins only.
        Assert.Equal(112, VxPrefs.GetInt("Money", 0));
        Assert.Equal(MoneyText(112), ScreenText("Money")!.Content);

        fx.SimulateProcessRestart(editorResourceMode: true);
        // Waits for a different host than the first one, because the old one may still answer
        // until the new chain arrives. The new one must also have its environment.
        for (int i = 0; i < 10 && (Host == first || Host?.Environment is null); i++) GameLoop.Step();

        // Play 2 shows that the play counter was saved as well as the money.
        fx.Scope.ExpectLog("[bundle] start: version 1.0.0, play 2, money 112");
        GameLoop.Run(2);
        Assert.Equal(MoneyText(112), ScreenText("Money")!.Content);
        // The half coin was kept: another half makes the 113th coin.
        Host!.Environment!.Eval("require('bundle').player.earn(0.5)");
        Assert.Equal(113, VxPrefs.GetInt("Money", 0));
    }

    static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is stopped before the number is
        // returned, so that the script environment can bind to it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
