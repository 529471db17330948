using System.Globalization;
using Framework.Resource;

// Builds the read-only resources of the package: bundles, the read-only version list and the package's updatable
// version list, from an assets folder (content/Assets). Run by the desktop build after it compiles.
if (args.Length < 2 || args.Contains("--help"))
{
    Console.Error.WriteLine("usage: ContentPacker ASSETS_FOLDER OUTPUT_FOLDER [--version N] [--game-version TEXT]");
    return args.Contains("--help") ? 0 : 2;
}

int version = 1;
string gameVersion = string.Empty;
for (int i = 2; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--version" when int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v):
            version = v;
            break;
        case "--game-version":
            gameVersion = args[i + 1];
            break;
        default:
            Console.Error.WriteLine($"ContentPacker: unknown option '{args[i]}'.");
            return 2;
    }
}

try
{
    var result = ContentPackage.Build(args[0], args[1], version, gameVersion);
    Console.WriteLine($"ContentPacker: {result.BundleCount} bundles, {result.AssetCount} assets -> {args[1]}");
    return 0;
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Framework.FrameworkException)
{
    Console.Error.WriteLine($"ContentPacker: {ex.Message}");
    return 1;
}
