using System.Diagnostics;
using Desktop;

namespace Desktop.Tests;

/// <summary>Runs the built executable as a separate process, as a player or CI would.</summary>
[Trait("Category", "Slow")]
public sealed class ProgramRunTests : IDisposable
{
    readonly TempFolder temporary = new("hg-desktop-");

    string temp => temporary.Path;

    public void Dispose() => temporary.Dispose();

    sealed record Result(int ExitCode, string Stdout, string Stderr);

    static Result RunGame(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null)
    {
        string dll = typeof(Program).Assembly.Location;
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h
            : Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        start.ArgumentList.Add(dll);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        environment?.Invoke(start.Environment);
        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish in two minutes");
        }

        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Headless_runs_the_frames_and_exits_zero()
    {
        var result = RunGame(["--headless", "--frames", "5", "--data-dir", temp]);

        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.Contains("headless: 5 frames", result.Stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Two headless runs with the same seed, content and a fresh data folder each print the same log, frame for frame
    /// (the data folder's path aside): background work (the unpack of the built-in archive, package reads, SDK notices)
    /// completes at the same frames however fast the machine is.
    /// </summary>
    [Fact]
    public void Headless_runs_with_the_same_seed_and_fresh_data_print_the_same_log_frame_for_frame()
    {
        string[] Run(string name)
        {
            string data = Path.Combine(temp, name);
            var result = RunGame(["--headless", "--frames", "600", "--seed", "7", "--log-frames", "--data-dir", data]);
            Assert.True(result.ExitCode == 0, result.Stderr);
            return result.Stderr.Replace(data, "DATA", StringComparison.Ordinal).Split('\n');
        }

        var first = Run("first");
        var second = Run("second");

        Assert.Contains(first, line => line.StartsWith("[frame 600] [Log] [bundle] stop: money", StringComparison.Ordinal));
        Assert.Contains(first, line => line.EndsWith("[Log] load base.zip,  complete", StringComparison.Ordinal));
        for (int i = 0; i < Math.Min(first.Length, second.Length); i++) Assert.True(first[i] == second[i], $"line {i + 1} differs:\n{first[i]}\n{second[i]}");
        Assert.Equal(first.Length, second.Length);
    }

    [Fact]
    public void Two_games_on_different_data_folders_keep_the_script_bundle_in_their_own_cache()
    {
        string first = Path.Combine(temp, "first"), second = Path.Combine(temp, "second");
        var results = new[] { first, second }.AsParallel().Select(dir => RunGame(["--headless", "--frames", "600", "--data-dir", dir])).ToArray();

        Assert.All(results, r => Assert.True(r.ExitCode == 0, r.Stderr));
        Assert.All(results, r => Assert.Contains("[bundle] start:", r.Stderr, StringComparison.Ordinal));
        foreach (string dir in (string[])[first, second])
        {
            string bundle = Path.Combine(dir, Engine.Application.CacheFolderName, "bundle.js");
            Assert.True(File.Exists(bundle), bundle + " is missing");
        }
    }

    /// <summary>
    /// A fresh save plays the tutorial as its first hunt, with nobody at the controls: its dialogs go on by themselves,
    /// its meat comes in three pieces and the hunt completes as any other. The save keeps it done, so the next run on
    /// the same data folder shows no tutorial and starts with an ordinary hunt.
    /// </summary>
    [Fact]
    public void Headless_AFreshSavePlaysTheTutorialOnce()
    {
        string[] BundleLines()
        {
            var result = RunGame(["--headless", "--frames", "5400", "--data-dir", temp]);
            Assert.True(result.ExitCode == 0, result.Stderr);
            return [.. result.Stderr.Split('\n').Where(l => l.StartsWith("[Log] [bundle] ", StringComparison.Ordinal)).Select(l => l["[Log] [bundle] ".Length..])];
        }

        var first = BundleLines();
        int meat = Array.IndexOf(first, "tutorial meat: 3 pieces");
        int done = Array.IndexOf(first, "guide: tutorial done");
        int complete = Array.FindIndex(first, l => l.StartsWith("hunt complete: ground 0 uid 1001 ", StringComparison.Ordinal));
        Assert.True(meat > 0 && done > meat && complete > done, string.Join("\n", first));
        Assert.Contains("guide: step HuntGround.Creat goes on (no tap in 10 s)", first);
        // After the tutorial's hunt, ground 0 takes up its ordinary turns.
        Assert.True(first.Count(l => l.StartsWith("hunt: start ground 0 ", StringComparison.Ordinal)) >= 2, string.Join("\n", first));

        var second = BundleLines();
        Assert.DoesNotContain(second, l => l.StartsWith("guide:", StringComparison.Ordinal) || l.StartsWith("tutorial", StringComparison.Ordinal));
        Assert.Contains(second, l => l.StartsWith("hunt complete: ground 0 uid ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The behaviour harness's debug scene, laid over the hunt scene: the run ends as any other, and at error level only
    /// the start-up's and the trees' own lines appear, the harness's "行为完成" among them (the flights, started before
    /// the scripts put a helicopter on its pad, find none and end).
    /// </summary>
    [Fact]
    public void The_debug_scene_of_the_behaviour_harness_runs_over_the_hunt_scene()
    {
        var result = RunGame(["--headless", "--frames", "900", "--scene", "TestBehavior", "--data-dir", temp]);
        Assert.True(result.ExitCode == 0, result.Stderr);

        string[] expected =
        [
            "baseZipPath ", "OnSceneLoaded ....", "---------------- TS Env Destroy", "猎场 Bunker: HG", "行为完成",
            "FindHelicopterObjectAction: no object tagged PlaneObj below Helicopters/HG",
        ];
        var errors = result.Stderr.Split('\n').Where(l => l.StartsWith("[Error] ", StringComparison.Ordinal) || l.StartsWith("[Exception] ", StringComparison.Ordinal)).ToArray();
        Assert.Contains(errors, l => l.EndsWith("Assets/_Project_Assets/Scenes/TestBehavior.json", StringComparison.Ordinal));
        Assert.All(errors, l => Assert.Contains(expected, x => l.StartsWith("[Error] " + x, StringComparison.Ordinal)));

        var unknown = RunGame(["--headless", "--frames", "5", "--scene", "NoSuchScene", "--data-dir", temp]);
        Assert.Equal(2, unknown.ExitCode);
        Assert.Contains("the content has no scene 'NoSuchScene'", unknown.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_and_bad_input_answer_without_running()
    {
        var help = RunGame(["--help"]);
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--screenshot FILE", help.Stdout, StringComparison.Ordinal);

        var bad = RunGame(["--frames", "many"]);
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--frames expects a whole number", bad.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Window_without_display_exits_two_with_a_message_instead_of_crashing()
    {
        if (!OperatingSystem.IsLinux()) return; // other systems always have a desktop
        string shot = Path.Combine(temp, "none.png");

        var result = RunGame(["--frames", "1", "--screenshot", shot, "--data-dir", temp], env => env.Remove("DISPLAY"));

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("cannot open the window (no X display: DISPLAY is not set)", result.Stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(shot));
    }

    [WindowFact]
    public void Window_draws_the_grounds_with_the_figures_on_it_and_the_money()
    {
        string shot = Path.Combine(temp, "shots", "window.png");
        // A fresh save opens on the tutorial, whose mask dims the grounds: play it through headless first.
        var tutorial = RunGame(["--headless", "--frames", "3000", "--data-dir", temp]);
        Assert.Contains("[bundle] guide: tutorial done", tutorial.Stderr, StringComparison.Ordinal);

        var result = RunGame(["--frames", "40", "--screenshot", shot, "--data-dir", temp]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Stdout}\n{result.Stderr}");
        Assert.Contains("[bundle] hunt: start ground 0", result.Stderr, StringComparison.Ordinal);
        var png = Png.Read(shot);
        Assert.True(png.Width >= 640 && png.Height >= 360, $"{png.Width}x{png.Height}");

        // The camera frames ground 0: its grass fills most of the picture, some of it maybe under the see-through red
        // alert rings of deer that have seen the hunter (the window runs free, so whether they have by now varies).
        // The deer and the hunter are the light brown and orange figures on it (brighter than any bark of the trees
        // around); the title and the money label are the white ink.
        int grass = 0, figure = 0, white = 0, total = png.Width * png.Height;
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                uint p = png.Pixel(x, y);
                int r = (int)(p >> 24), g = (int)((p >> 16) & 0xFF), b = (int)((p >> 8) & 0xFF);
                if (g > b + 40 && (g > r + 20 || r > g)) grass++;
                if (r > 130 && r > g + 30 && r > b + 50) figure++;
                if (r > 230 && g > 230 && b > 230) white++;
            }
        }

        Assert.InRange(grass / (double)total, 0.6, 1.0);
        Assert.True(figure > 300, $"{figure} figure pixels");
        Assert.True(white > 300, $"{white} text pixels");
    }
}
