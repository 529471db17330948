using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Benchmarks;

/// <summary>
/// Whole-process launch: from starting the built game headless, on a fresh data folder, to the bundle's first line
/// ("[bundle] start", printed in the first script tick), against starting a hello-world console program built the
/// same way to its one line. The executables are those of <c>bench/launch.sh</c> (published ready-to-run, like a
/// release), named by HG_LAUNCH_GAME and HG_LAUNCH_HELLO; without them, the Release build outputs of the solution.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15, invocationCount: 1)]
public class LaunchBenchmarks
{
    string game = string.Empty;
    string hello = string.Empty;
    string data = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        string root = RepositoryRoot();
        game = Environment.GetEnvironmentVariable("HG_LAUNCH_GAME") is { Length: > 0 } g ? g : Path.Combine(root, "src/Desktop/bin/Release/net10.0/HuntingGrounds");
        hello = Environment.GetEnvironmentVariable("HG_LAUNCH_HELLO") is { Length: > 0 } h ? h : Path.Combine(root, "bench/HelloWorld/bin/Release/net10.0/HelloWorld");
        foreach (string file in new[] { game, hello })
        {
            if (!File.Exists(file)) throw new FileNotFoundException($"Build it first: {file}");
        }
    }

    [IterationSetup]
    public void FreshData() => data = Directory.CreateTempSubdirectory("hg-launch-").FullName;

    [IterationCleanup]
    public void RemoveData() => Directory.Delete(data, recursive: true);

    [Benchmark(Baseline = true)]
    public void HelloWorld() => RunUntil(hello, [], "hello");

    [Benchmark]
    public void GameToFirstScriptTick() => RunUntil(game, ["--headless", "--frames", "600", "--data-dir", data], "[bundle] start");

    /// <summary>Starts <paramref name="file"/> and answers once its standard error shows <paramref name="line"/>; then ends the process.</summary>
    static void RunUntil(string file, string[] args, string line)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        while (process.StandardError.ReadLine() is { } text)
        {
            if (text.Contains(line, StringComparison.Ordinal)) break;
        }

        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "HuntingGrounds.slnx"))) return dir.FullName;
        }

        throw new DirectoryNotFoundException("The benchmark runs inside the repository.");
    }
}
