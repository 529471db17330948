/*
 * Runs the save host as a child process so that tests can drive it by lines and kill it in
 * mid-work. Start launches it and hooks its output; the handler stamps each line and puts it into
 * a blocking collection, from which Next and WaitFor take on the test's thread. Kill reads the
 * same clock, so its answer can be compared with the line times.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;

namespace Game.Tests.State;

/// <summary>The console host of the save store, its standard output read line by line with the time each line came.</summary>
sealed class SaveHost : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    readonly Process process;
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly BlockingCollection<(string Line, TimeSpan At)> lines = [];

    SaveHost(Process process) => this.process = process;

    public int Id => process.Id;

    public static SaveHost Start(params string[] args)
    {
        // The host's path is built into the test assembly as metadata; Single raises if the entry
        // is missing or doubled.
        string host = typeof(SaveHost).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "SaveCrashHost").Value!;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.GetFullPath(host));
        foreach (string arg in args) info.ArgumentList.Add(arg);
        var process = Process.Start(info)!;
        var child = new SaveHost(process);
        process.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the output. Completing the collection lets a waiting Next
            // fail at once instead of after the full 60 seconds.
            if (e.Data is null) child.lines.CompleteAdding();
            else child.lines.Add((e.Data, child.clock.Elapsed));
        };
        process.BeginOutputReadLine();
        return child;
    }

    public (string Line, TimeSpan At) Next()
    {
        Assert.True(lines.TryTake(out var item, Patience), "the save host wrote nothing in time (or ended)");
        return item;
    }

    /// <summary>Writes one line to the host's standard input.</summary>
    public void Send(string line)
    {
        process.StandardInput.WriteLine(line);
        process.StandardInput.Flush();
    }

    /// <summary>
    /// Lines that do not match are consumed and lost to later calls. The time limit applies to each
    /// line, not to the whole wait.
    /// </summary>
    public void WaitFor(Func<string, bool> match)
    {
        while (!match(Next().Line))
        {
        }
    }

    /// <summary>Ends the process at once (SIGKILL); answers when.</summary>
    public TimeSpan Kill()
    {
        // Read before the kill, so the answer is never later than the real end.
        TimeSpan at = clock.Elapsed;
        process.Kill();
        WaitForExit();
        return at;
    }

    public void WaitForExit() => Assert.True(process.WaitForExit(Patience), "the save host did not end");

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.Dispose();
    }
}
