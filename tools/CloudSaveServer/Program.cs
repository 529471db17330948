/*
 * Turns the command line into a port and a store folder, starts the service with them, then blocks
 * the main thread until Ctrl+C releases it.
 */
using System.Globalization;

namespace CloudSaveServer;

/// <summary>Runs the local cloud-save service until Ctrl+C: <c>dotnet run --project tools/CloudSaveServer -- [--port N] [--store DIR]</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int port = 5080;
        string store = Path.Combine(Environment.CurrentDirectory, "cloud-store");
        for (int i = 0; i < args.Length; i++)
        {
            // NumberStyles.None admits digits only, so "+80" or " 80" ends in the usage text and
            // exit code 2, as do 0 and 65536.
            if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is > 0 and < 65536) port = p;
            else if (args[i] == "--store" && i + 1 < args.Length) store = args[++i];
            else
            {
                Console.Error.WriteLine("usage: CloudSaveServer [--port N] [--store DIR]");
                return 2;
            }
        }

        using var service = new CloudSaveService(store, port);
        Console.WriteLine($"cloud-save service on {service.BaseUrl}, files in {service.StoreFolder}; Ctrl+C ends it");
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process at once, and Main would not return
            // through the using declarations that dispose the service.
            e.Cancel = true;
            stop.Set();
        };
        stop.Wait();
        return 0;
    }
}
