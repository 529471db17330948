using System.Globalization;

namespace ResourceServer;

/// <summary>
/// Serves a folder the content packer wrote with <c>--remote DIR</c> until Ctrl+C:
/// <c>dotnet run --project tools/ResourceServer -- --folder DIR [--port N]</c>. Point the build information's
/// "CheckVersionUrl" at the printed version address to try the update road by hand.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int port = 5090;
        string? folder = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is > 0 and < 65536) port = p;
            else if (args[i] == "--folder" && i + 1 < args.Length) folder = args[++i];
            else
            {
                folder = null;
                break;
            }
        }

        if (folder is null || !Directory.Exists(folder))
        {
            Console.Error.WriteLine("usage: ResourceServer --folder DIR [--port N]   (DIR: the folder ContentPacker --remote wrote)");
            return 2;
        }

        using var service = new ResourceService(folder, port);
        Console.WriteLine($"resource server on {service.BaseUrl}: version record {service.VersionUrl}, files from {service.Folder}; Ctrl+C ends it");
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        stop.Wait();
        return 0;
    }
}
