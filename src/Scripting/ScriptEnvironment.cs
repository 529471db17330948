using System.Collections.Concurrent;
using Acornima.Ast;
using Jint;
using Jint.Native;
using Jint.Native.Object;
using Jint.Runtime;
using Jint.Runtime.Descriptors;
using Jint.Runtime.Interop;
using JsEngine = Jint.Engine;

namespace Scripting;

/// <summary>
/// One JavaScript environment: the exposed types (from its <see cref="BindingRegistry"/>), CommonJS
/// <c>require</c> over its <see cref="IScriptLoader"/>, timers, and an optional debugger port.
/// Main thread only, except <see cref="ScheduleRelease"/>.
/// </summary>
public sealed class ScriptEnvironment : IDisposable
{
    /// <summary>The debugger port that means "no debugger".</summary>
    public const int NoDebugger = -1;

    const string ModulePrologue = "(function (exports, require, module, __filename, __dirname) {";
    const string ModuleEpilogue = "\n})";

    // The environments not yet disposed: a new run ends those of the last one, as a process end would, so their
    // timers, debugger ports and the listeners they handed out go with them.
    static readonly List<ScriptEnvironment> Live = [];

    static ScriptEnvironment() => global::Engine.ProcessState.Register(typeof(ScriptEnvironment), DisposeLive, global::Engine.ResetStage.EndRun);

    readonly JsEngine engine;
    readonly BindingRegistry registry;
    readonly ScriptTimers timers;
    readonly DebuggerListener? debugger;
    readonly List<CallbackShape> shapes = [];
    readonly ConcurrentQueue<Action> releases = new();
    readonly ScriptTypeConverter converter;
    int entryDepth;
    long allocatedAtEntry;

    /// <summary>Creates an environment over <paramref name="loader"/>: registers every exposed type, adds timers and
    /// runs the start-up scripts read through the loader. <paramref name="debuggerPort"/> below 0 means no debugger,
    /// 0 a free port (see <see cref="DebuggerPort"/>).</summary>
    public ScriptEnvironment(IScriptLoader loader, int debuggerPort = NoDebugger, ScriptEnvironmentOptions? options = null)
    {
        Loader = loader ?? throw new ArgumentNullException(nameof(loader));
        options ??= new ScriptEnvironmentOptions();
        registry = options.Registry ?? BindingRegistry.Default;
        var clock = options.Clock ?? (() => global::Engine.Time.RealtimeAsDouble);
        timers = new ScriptTimers(clock);
        var limits = options.Limits;

        ScriptTypeConverter? made = null;
        engine = new JsEngine(o =>
        {
            o.Interop.TypeResolver = registry.Resolver;
            o.Interop.AllowGetType = false;
            o.Interop.AllowSystemReflection = false;
            o.Interop.TrackObjectWrapperIdentity = true;
            o.Interop.ChainClrExceptionAsInnerException = true;
            // Host exceptions become script errors: the script may catch them, and an uncaught one carries
            // the script location of the call.
            o.CatchClrExceptions(ex => ex is not (OutOfMemoryException or StackOverflowException or InsufficientExecutionStackException));
            o.LimitRecursion(limits.MaxRecursionDepth);
            if (limits.MemoryLimitBytes > 0) o.LimitMemory(limits.MemoryLimitBytes);
            if (limits.Timeout > TimeSpan.Zero) o.TimeoutInterval(limits.Timeout);
            o.SetTypeConverter(e => made = new ScriptTypeConverter(e, this));
        });
        converter = made ?? throw new InvalidOperationException("The engine did not create its type converter.");

        try
        {
            RegisterTypes();
            AddTimers();
            ScriptConsole.Install(engine);
            if (debuggerPort >= 0) debugger = new DebuggerListener(debuggerPort);
            RunStartupScripts();
        }
        catch
        {
            Dispose();
            throw;
        }

        lock (Live) Live.Add(this);
    }

    public IScriptLoader Loader { get; }

    /// <summary>The port the debugger listener is bound to, or <see cref="NoDebugger"/>.</summary>
    public int DebuggerPort => debugger?.Port ?? NoDebugger;

    public bool IsDebuggerConnected => debugger?.IsConnected == true;

    /// <summary>The callback shapes declared so far, in declaration order.</summary>
    public IReadOnlyList<CallbackShape> DeclaredShapes => shapes;

    public bool IsDisposed { get; private set; }

    /// <summary>Timers armed and not yet fired or cleared.</summary>
    public int PendingTimers => timers.Count;

    internal JsEngine Engine => engine;

    internal DefaultTypeConverter Converter => converter;

    /// <summary>Declares a shape of callback that scripts hand to the system. Script functions convert to any
    /// delegate type; declaring one prepares its conversion and records it in <see cref="DeclaredShapes"/>.</summary>
    public void DeclareCallbackShape(CallbackShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ThrowIfDisposed();
        if (CallbackFactory.For(shape.DelegateType) is null)
            throw new ArgumentException($"Script functions cannot convert to {shape}.", nameof(shape));
        shapes.Add(shape);
    }

    public void DeclareCallbackShapes(IEnumerable<CallbackShape> shapesInOrder)
    {
        ArgumentNullException.ThrowIfNull(shapesInOrder);
        foreach (var shape in shapesInOrder) DeclareCallbackShape(shape);
    }

    public void DeclareAction(params Type[] argumentTypes) => DeclareCallbackShape(CallbackShape.Action(argumentTypes));

    public void DeclareFunction(Type resultType, params Type[] argumentTypes) => DeclareCallbackShape(CallbackShape.Function(resultType, argumentTypes));

    public void DeclareAction<T1>() => DeclareAction(typeof(T1));

    public void DeclareAction<T1, T2>() => DeclareAction(typeof(T1), typeof(T2));

    public void DeclareAction<T1, T2, T3>() => DeclareAction(typeof(T1), typeof(T2), typeof(T3));

    public void DeclareAction<T1, T2, T3, T4>() => DeclareAction(typeof(T1), typeof(T2), typeof(T3), typeof(T4));

    public void DeclareFunction<TResult>() => DeclareFunction(typeof(TResult));

    public void DeclareFunction<T1, TResult>() => DeclareFunction(typeof(TResult), typeof(T1));

    public void DeclareFunction<T1, T2, TResult>() => DeclareFunction(typeof(TResult), typeof(T1), typeof(T2));

    public void DeclareFunction<T1, T2, T3, TResult>() => DeclareFunction(typeof(TResult), typeof(T1), typeof(T2), typeof(T3));

    /// <summary>Runs <paramref name="code"/> as a script named <paramref name="chunkName"/> and answers its completion
    /// value: a string, double, bool or host object; null for undefined, null and script objects (which are not copied:
    /// a bundle's exports can be large and cyclic). A failure throws <see cref="ScriptException"/> with the engine's
    /// text and location.</summary>
    public object? Eval(string code, string chunkName = "chunk")
    {
        ArgumentNullException.ThrowIfNull(code);
        ThrowIfDisposed();
        Enter();
        try
        {
            return ToHostValue(engine.Evaluate(code, chunkName));
        }
        catch (Exception ex) when (IsScriptFailure(ex))
        {
            throw ScriptException.From(ex);
        }
        finally
        {
            Exit();
        }
    }

    /// <summary>The global function <paramref name="name"/> as a <typeparamref name="TDelegate"/> whose calls are safe:
    /// a throwing function is logged and the caller gets the default result. Null when there is no such function.</summary>
    public TDelegate? GetCallback<TDelegate>(string name)
        where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfDisposed();
        var value = engine.GetValue(name);
        if (!value.IsCallable()) return null;
        var factory = CallbackFactory.For(typeof(TDelegate)) ?? throw new ArgumentException($"Script functions cannot convert to {typeof(TDelegate)}.");
        return (TDelegate)factory(new ScriptCallback(this, value));
    }

    /// <summary>Sets a global of the environment to a .NET value (wrapped with the registry's member rules).</summary>
    public void SetGlobal(string name, object? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfDisposed();
        engine.SetValue(name, JsValue.FromObject(engine, value));
    }

    /// <summary>
    /// The per-frame work: the debugger listener, promise jobs left by the frame's calls, due timers (each followed
    /// by the promise jobs it queued) and releases scheduled from any thread. Failures are logged, never thrown.
    /// </summary>
    public void Tick()
    {
        if (IsDisposed) return;
        debugger?.Poll();
        ProcessTasksSafely();
        timers.RunDue(RunTimer);
        while (releases.TryDequeue(out var release))
        {
            try
            {
                release();
            }
            // One failing release must not stop the others or the frame.
            catch (Exception ex)
            {
                global::Engine.Log.Error($"Script release failed: {ex.Message}");
            }
        }
    }

    /// <summary>Completes during a <see cref="Tick"/> once a client has connected to <see cref="DebuggerPort"/>.</summary>
    public Task WaitDebuggerAsync()
    {
        ThrowIfDisposed();
        if (debugger is null) throw new InvalidOperationException("This environment has no debugger port.");
        return debugger.Connected;
    }

    /// <summary>Queues work to run on the next tick (from any thread), such as dropping what a script object held.</summary>
    public void ScheduleRelease(Action release)
    {
        ArgumentNullException.ThrowIfNull(release);
        releases.Enqueue(release);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        lock (Live) Live.Remove(this);
        timers.Clear();
        debugger?.Dispose();
        releases.Clear();
        engine.Dispose();
    }

    static void DisposeLive()
    {
        ScriptEnvironment[] live;
        lock (Live) live = [.. Live];
        foreach (var environment in live) environment.Dispose();
    }

    /// <summary>Calls a script function as an entry; failures are logged with the script location.</summary>
    internal bool CallSafely(JsValue function, JsValue[] arguments, out JsValue result)
    {
        result = JsValue.Undefined;
        if (IsDisposed) return false;
        Enter();
        try
        {
            result = engine.Call(function, JsValue.Undefined, arguments);
            return true;
        }
        catch (Exception ex) when (IsScriptFailure(ex))
        {
            global::Engine.Log.Error(ScriptException.From(ex).ToLogText("Script callback failed"));
            return false;
        }
        finally
        {
            Exit();
        }
    }

    /// <summary>
    /// Bytes the main thread allocated while the host was inside the scripts (the scripts' own work and the host calls
    /// they make), summed over every entry since the environment started: what a frame allocates outside the scripts
    /// is the frame's total less the growth of this.
    /// </summary>
    public long AllocatedInScripts { get; private set; }

    // The limits measure one entry from the host: reset them only when the host enters, not when a host call
    // made by a script calls back into script.
    void Enter()
    {
        if (entryDepth++ != 0) return;
        engine.Constraints.Reset();
        allocatedAtEntry = GC.GetAllocatedBytesForCurrentThread();
    }

    void Exit()
    {
        if (--entryDepth == 0) AllocatedInScripts += GC.GetAllocatedBytesForCurrentThread() - allocatedAtEntry;
    }

    static bool IsScriptFailure(Exception ex) => ex is JintException or JavaScriptException or TimeoutException or OperationCanceledException
        or Acornima.ParseErrorException or InvalidOperationException or ArgumentException or NotSupportedException
        or IOException or UnauthorizedAccessException or InvalidCastException or NullReferenceException;

    void RunTimer(JsValue function, JsValue[] arguments)
    {
        CallSafely(function, arguments, out _);
        ProcessTasksSafely();
    }

    void ProcessTasksSafely()
    {
        Enter();
        try
        {
            engine.Advanced.ProcessTasks();
        }
        catch (Exception ex) when (IsScriptFailure(ex))
        {
            global::Engine.Log.Error(ScriptException.From(ex).ToLogText("Script promise job failed"));
        }
        finally
        {
            Exit();
        }
    }

    static object? ToHostValue(JsValue value) => value switch
    {
        IObjectWrapper wrapper => wrapper.Target,
        JsString or JsNumber or JsBoolean => value.ToObject(),
        _ => null,
    };

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);

    void RegisterTypes()
    {
        var root = new JsObject(engine);
        engine.SetValue(BindingRegistry.RootName, root);
        foreach (var exposed in registry.Types)
        {
            string[] parts = exposed.ScriptPath.Split('.');
            ObjectInstance container = root;
            for (int i = 0; i < parts.Length - 1; i++)
            {
                var next = container.Get(parts[i]);
                if (next is not ObjectInstance child)
                {
                    child = new JsObject(engine);
                    container.FastSetProperty(parts[i], new PropertyDescriptor(child, PropertyFlag.Enumerable));
                }
                container = child;
            }
            DefineLazyType(container, parts[^1], exposed.Type);
        }
    }

    // The wrapper of a type is made on the first read and then replaces the accessor, so start-up stays cheap
    // however many types are exposed.
    void DefineLazyType(ObjectInstance container, string name, Type type)
    {
        var getter = new ClrFunction(engine, "get " + name, (_, _) =>
        {
            JsValue reference = WithStaticExtensionCalls(TypeReference.CreateTypeReference(engine, type), type);
            container.DefineOwnProperty(name, new PropertyDescriptor(reference, PropertyFlag.Enumerable));
            return reference;
        });
        container.DefineOwnProperty(name, new GetSetPropertyDescriptor(getter, JsValue.Undefined, enumerable: true, configurable: true));
    }

    /// <summary>
    /// The engine calls a CLR extension method with the call's receiver as its first argument, so on the type itself
    /// (<c>Helpers.NewX(v, 3)</c>) the type would be passed as <c>v</c>. For a static class that declares extension
    /// methods the scripts get an object over the type instead, whose own functions of those names pass the first
    /// argument as the receiver; every other member is still read through the type. A name that also has ordinary
    /// overloads is left as the engine has it.
    /// </summary>
    JsValue WithStaticExtensionCalls(TypeReference reference, Type type)
    {
        if (!type.IsAbstract || !type.IsSealed || !type.IsDefined(typeof(System.Runtime.CompilerServices.ExtensionAttribute), false)) return reference;
        var facade = new JsObject(engine);
        engine.Invoke(engine.Intrinsics.Object.Get("setPrototypeOf"), engine.Intrinsics.Object, [facade, reference]);
        foreach (var group in type.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static).GroupBy(m => m.Name, StringComparer.Ordinal))
        {
            if (!group.All(m => m.IsDefined(typeof(System.Runtime.CompilerServices.ExtensionAttribute), false))) continue;
            var method = reference.Get(group.Key);
            if (!method.IsCallable()) continue;
            var call = new ClrFunction(engine, group.Key, (_, args) =>
                engine.Invoke(method, args.Length > 0 ? args[0] : JsValue.Undefined, args.Length > 1 ? args[1..] : []));
            facade.FastSetProperty(group.Key, new PropertyDescriptor(call, PropertyFlag.NonEnumerable));
        }

        return facade;
    }

    void AddTimers()
    {
        engine.SetValue("setTimeout", new ClrFunction(engine, "setTimeout", (_, args) => ArmTimer(args, repeat: false), 2));
        engine.SetValue("setInterval", new ClrFunction(engine, "setInterval", (_, args) => ArmTimer(args, repeat: true), 2));
        var clear = new ClrFunction(engine, "clearTimeout", (_, args) =>
        {
            if (args.Length > 0 && args[0].IsNumber()) timers.Remove((int)args[0].AsNumber());
            return JsValue.Undefined;
        }, 1);
        engine.SetValue("clearTimeout", clear);
        engine.SetValue("clearInterval", clear);
    }

    JsValue ArmTimer(JsValue[] args, bool repeat)
    {
        if (args.Length == 0 || !args[0].IsCallable()) throw new JavaScriptException(engine.Intrinsics.TypeError, "The timer callback must be a function");
        double ms = args.Length > 1 ? TypeConverter.ToNumber(args[1]) : 0;
        if (double.IsNaN(ms) || ms < 0) ms = 0;
        JsValue[] extra = args.Length > 2 ? args[2..] : [];
        double seconds = ms / 1000.0;
        return timers.Add(args[0], seconds, repeat ? seconds : -1, extra);
    }

    void RunStartupScripts()
    {
        string text = Loader.ReadFile(BuiltinScripts.RequirePath, out string debugPath);
        Enter();
        try
        {
            var install = engine.Evaluate(PreparedScripts.Get(debugPath, text));
            var host = new JsObject(engine);
            host.FastSetProperty("exists", new PropertyDescriptor(new ClrFunction(engine, "exists", (_, a) => Loader.FileExists(Arg(a)) ? JsBoolean.True : JsBoolean.False, 1), PropertyFlag.None));
            host.FastSetProperty("readText", new PropertyDescriptor(new ClrFunction(engine, "readText", (_, a) => Loader.ReadFile(Arg(a), out string _), 1), PropertyFlag.None));
            host.FastSetProperty("compile", new PropertyDescriptor(new ClrFunction(engine, "compile", (_, a) => CompileModule(Arg(a)), 1), PropertyFlag.None));
            engine.Invoke(install, JsValue.Undefined, [host, engine.Global]);
        }
        catch (Exception ex) when (IsScriptFailure(ex))
        {
            throw ScriptException.From(ex);
        }
        finally
        {
            Exit();
        }
    }

    static string Arg(JsValue[] args) => args.Length > 0 && args[0].IsString() ? args[0].AsString() : throw new ArgumentException("A module path must be a string.");

    JsArray CompileModule(string path)
    {
        string text = Loader.ReadFile(path, out string debugPath);
        // A first line "#!..." (an executable script's) is skipped as node skips it: it becomes a comment of the
        // same length, so lines and columns stay those of the file.
        if (text.StartsWith("#!", StringComparison.Ordinal)) text = "//" + text[2..];
        // The prologue stays on the module's first line so that line numbers in errors match the file.
        Prepared<Script> prepared;
        try
        {
            prepared = PreparedScripts.Get(debugPath, ModulePrologue + text + ModuleEpilogue);
        }
        catch (ScriptPreparationException ex) when (ex.InnerException is Acornima.ParseErrorException parse)
        {
            int line = parse.Error.LineNumber;
            int column = (line == 1 ? parse.Error.Column - ModulePrologue.Length : parse.Error.Column) + 1;
            var syntaxError = (ObjectInstance)engine.Construct("SyntaxError", $"{debugPath}:{line}:{column}: {parse.Error.Description}");
            // The error is raised here, in the module system; these name the place in the module instead.
            syntaxError.Set(ScriptException.FileProperty, debugPath);
            syntaxError.Set(ScriptException.LineProperty, line);
            syntaxError.Set(ScriptException.ColumnProperty, column);
            throw new JavaScriptException(syntaxError);
        }

        var function = engine.Evaluate(prepared);
        return new JsArray(engine, [function, debugPath]);
    }
}

/// <summary>
/// Parsed scripts, kept by debug path for as long as their text is unchanged, so that a further environment over the
/// same bundle (a relaunch, a debug launch) skips parsing it again.
/// </summary>
internal static class PreparedScripts
{
    const int Capacity = 64;
    [global::Engine.ProcessLifetime("a cache of parsed scripts by path and text")]
    static readonly ConcurrentDictionary<string, (string Text, Prepared<Script> Script)> Cache = new(StringComparer.Ordinal);

    public static Prepared<Script> Get(string debugPath, string text)
    {
        if (Cache.TryGetValue(debugPath, out var entry) && string.Equals(entry.Text, text, StringComparison.Ordinal)) return entry.Script;
        var prepared = JsEngine.PrepareScript(text, debugPath);
        if (Cache.Count >= Capacity) Cache.Clear();
        Cache[debugPath] = (text, prepared);
        return prepared;
    }
}
