using System.Globalization;
using Engine;
using MyCommon;

namespace Desktop;

/// <summary>The desktop executable: parses the command line, then runs frames in the window or headless.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException ex)
        {
            error.WriteLine($"HuntingGrounds: {ex.Message}");
            return ExitUsage;
        }

        if (options.Help)
        {
            output.WriteLine(CommandLine.HelpText);
            return ExitOk;
        }

        if (options.Scene is { } scene && !File.Exists(DebugSceneLoader.SourceOf(scene)))
        {
            error.WriteLine($"HuntingGrounds: --scene: the content has no scene '{scene}'");
            return ExitUsage;
        }

        // The script engine's one-time set-up overlaps the start-up chain instead of holding up the first script tick.
        _ = Scripting.ScriptWarmUp.Start(static () => ProcedureLaunchTsEnv.CallbackShapes);

        if (!options.Headless && DisplayCheck.Problem() is { } problem)
        {
            error.WriteLine($"HuntingGrounds: cannot open the window ({problem}). Run under a display, or with --headless --frames N.");
            return ExitUsage;
        }

        bool logFrames = options.LogFrames;
        LogMessageHandler toStderr = (message, stack, type) =>
        {
            string frame = logFrames ? string.Create(CultureInfo.InvariantCulture, $"[frame {Time.FrameCount}] ") : string.Empty;
            error.WriteLine(stack.Length == 0 ? $"{frame}[{type}] {message}" : $"{frame}[{type}] {message}\n{stack}");
        };
        Log.MessageReceivedThreaded += toStderr;
        // Set from the game (Application.Quit) or from Ctrl+C on another thread; the loop ends after its frame.
        using var stop = new CancellationTokenSource();
        Application.QuitHandler = stop.Cancel;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        // A termination request ends the loop like a closed window, so quit hooks (the save store's drain) run.
        using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx =>
        {
            ctx.Cancel = true;
            stop.Cancel();
        });
        try
        {
            // The application package: the packed resources and the built-in archive the first start unpacks.
            Application.Configure(persistent: options.DataDir, data: Path.Combine(Application.ContentPath, "Package"));
            return options.Headless ? RunHeadless(options, error, () => stop.IsCancellationRequested) : RunWindow(options, () => stop.IsCancellationRequested);
        }
        // The process reports any failure as a message and exit code 1.
        catch (Exception ex)
        {
            Log.Exception(ex);
            error.WriteLine($"HuntingGrounds: {ex.Message}");
            return ExitFailed;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            Application.QuitHandler = null;
            Log.MessageReceivedThreaded -= toStderr;
        }
    }

    static int RunHeadless(CommandLine options, TextWriter error, Func<bool> stop)
    {
        using var host = new HeadlessHost();
        using var content = CreateContent(options);
        int frames = FrameLoop.Run(host, content, options.Frames, stop);
        LaunchScene.Quit();
        error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"headless: {frames} frames"));
        return ExitOk;
    }

    static int RunWindow(CommandLine options, Func<bool> stop)
    {
        using var window = new RaylibWindow(RaylibWindow.DefaultFontPath, initialText: InitialText);
        Action? screenshot = options.Screenshot is { } path ? () => window.TakeScreenshot(path) : null;
        using var content = CreateContent(options);
        FrameLoop.Run(window, content, options.Frames, stop, screenshot);
        LaunchScene.Quit();
        return ExitOk;
    }

    /// <summary>Characters the font atlas holds from the first frame (more are added as texts need them).</summary>
    const string InitialText = "狩猎场  Hunting Grounds";

    // The one place the game's first scene is chosen: the launch scene, which starts the start-up chain.
    static GameContent CreateContent(CommandLine options)
    {
        if (options.Seed is int seed) EngineRandom.InitState(seed);
        // The scene's own choice of resource mode stands unless the command line asks for the editor resources.
        var launch = new LaunchOptions { EditorResourceMode = options.EditorResources ? true : null };
        return new GameContent(() =>
        {
            LaunchScene.Build(launch);
            if (options.Scene is { } scene) DebugSceneLoader.Add(scene);
        });
    }
}
