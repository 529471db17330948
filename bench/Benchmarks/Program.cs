using BenchmarkDotNet.Running;
using Benchmarks;

// "full-world-hold [MINUTES]": fill the full world, wait for a line on the standard input (attach a tracer then), run
// the measured minute and print its columns, then MINUTES more of game time (default 0) for the tracer to sample;
// for finding where the frame's bytes come from, outside BenchmarkDotNet.
if (args is ["full-world-hold", ..])
{
    int minutes = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
    var world = new FullWorldBenchmarks
    {
        BeforeMeasuring = () =>
        {
            Console.WriteLine($"// filled; process {Environment.ProcessId} waits for a line on the standard input");
            Console.ReadLine();
        },
    };
    world.Setup();
    ShippedGame.Run(minutes * 60 * 60);
    world.Cleanup();
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
