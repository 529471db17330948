using System.Globalization;

namespace Desktop;

/// <summary>A command line the program cannot run with; the message says what is wrong.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>The options of the desktop executable.</summary>
public sealed record CommandLine
{
    /// <summary>Run the frame loop without a window, at a fixed step, as fast as it can.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Seed of the shared random source; null seeds it from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Folder for persistent data (saves, preferences).</summary>
    public string DataDir { get; init; } = DefaultDataDir();

    /// <summary>PNG written after the last frame (window mode only).</summary>
    public string? Screenshot { get; init; }

    /// <summary>Read assets straight from the content folder (the framework's editor resource mode) instead of the
    /// packed, updatable resources the launch scene runs on.</summary>
    public bool EditorResources { get; init; }

    /// <summary>Start each log line with the number of the frame it was written in, for comparing runs.</summary>
    public bool LogFrames { get; init; }

    /// <summary>A debug scene of the assets' scenes folder (a name, no path) to lay over the hunt scene once the
    /// scripts have loaded that; null for none.</summary>
    public string? Scene { get; init; }

    /// <summary>Print the options and exit.</summary>
    public bool Help { get; init; }

    public const string HelpText = """
        Usage: HuntingGrounds [options]

          --headless          run without a window, at a fixed step, as fast as possible
          --frames N          stop after N frames (N >= 1); in a window, close it after N frames
          --seed N            seed of the random source (a whole number)
          --data-dir DIR      folder for saves and settings (default: the user's data folder/HuntingGrounds)
          --screenshot FILE   write a PNG of the last frame to FILE (window mode only)
          --editor-resources  read assets straight from the content folder (no unpack, checks or updates)
          --log-frames        start each log line with its frame number ("[frame N] ..."), for comparing runs
          --scene NAME        lay the debug scene NAME over the hunt scene once it is in (TestBehavior: the behaviour
                              harness, which starts each ground's building hunt)
          --help              show this text and exit

        Exit codes: 0 done, 1 failed while running, 2 bad command line or no display for the window.
        """;

    /// <summary>The user's data folder + "HuntingGrounds" (a temporary folder when the system names none).</summary>
    public static string DefaultDataDir()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, "HuntingGrounds");
    }

    /// <summary>Parses the arguments; throws <see cref="CommandLineException"/> on anything it cannot use.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var result = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            result = arg switch
            {
                "--headless" => result with { Headless = true },
                "--frames" => result with { Frames = ParseInt(arg, Value(args, ref i), minimum: 1) },
                "--seed" => result with { Seed = ParseInt(arg, Value(args, ref i), minimum: int.MinValue) },
                "--data-dir" => result with { DataDir = PathValue(arg, Value(args, ref i)) },
                "--screenshot" => result with { Screenshot = PathValue(arg, Value(args, ref i)) },
                "--editor-resources" => result with { EditorResources = true },
                "--log-frames" => result with { LogFrames = true },
                "--scene" => result with { Scene = SceneName(arg, Value(args, ref i)) },
                "--help" or "-h" => result with { Help = true },
                _ => throw new CommandLineException($"unknown option '{arg}' (see --help)"),
            };
        }

        if (result.Headless && result.Screenshot is not null && !result.Help)
            throw new CommandLineException("--screenshot needs the window and cannot be used with --headless");
        return result;
    }

    static string Value(IReadOnlyList<string> args, ref int i)
    {
        string option = args[i];
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"{option} needs a value (see --help)");
        return args[++i];
    }

    static int ParseInt(string option, string text, int minimum)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            throw new CommandLineException($"{option} expects a whole number, got '{text}'");
        if (value < minimum)
            throw new CommandLineException($"{option} must be at least {minimum.ToString(CultureInfo.InvariantCulture)}, got {text}");
        return value;
    }

    /// <summary>A scene's name: letters, digits and "_" only, so it names a file of the scenes folder and nothing else.</summary>
    static string SceneName(string option, string text)
    {
        if (text.Length == 0 || !text.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            throw new CommandLineException($"{option} expects a scene name (letters, digits, '_'), got '{text}'");
        return text;
    }

    static string PathValue(string option, string text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
            throw new CommandLineException($"{option} expects a path, got '{text}'");
        return Path.GetFullPath(text);
    }
}
