using System.Globalization;
using Framework.Resource;

// Builds the resources of the package from an assets folder (content/Assets): read-only bundles with the read-only
// version list and the package's updatable version list, the built-in archive "assets/assetpack/base.zip" with the
// read-write bundles and lists, optionally the object-template packs and the files a resource server offers. Run by
// the desktop build after it compiles.
const string Usage = "usage: ContentPacker ASSETS_FOLDER OUTPUT_FOLDER [--version N] [--game-version TEXT] [--read-write FOLDER]... [--prefabs DIR] [--remote DIR]";
if (args.Length < 2 || args.Contains("--help"))
{
    Console.Error.WriteLine(Usage);
    return args.Contains("--help") ? 0 : 2;
}

int version = 1;
string gameVersion = string.Empty;
var readWrite = new List<string>();
string? prefabs = null, remote = null;
for (int i = 2; i < args.Length; i += 2)
{
    if (i + 1 >= args.Length)
    {
        Console.Error.WriteLine($"ContentPacker: '{args[i]}' needs a value.");
        return 2;
    }

    switch (args[i])
    {
        case "--version" when int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v):
            version = v;
            break;
        case "--game-version":
            gameVersion = args[i + 1];
            break;
        case "--read-write":
            readWrite.Add(args[i + 1]);
            break;
        case "--prefabs":
            prefabs = args[i + 1];
            break;
        case "--remote":
            remote = args[i + 1];
            break;
        default:
            Console.Error.WriteLine($"ContentPacker: unknown option '{args[i]}'.");
            return 2;
    }
}

try
{
    var options = new ContentPackage.Options { ReadWriteFolders = readWrite, PrefabsFolder = prefabs, RemoteFolder = remote };
    var result = ContentPackage.Build(args[0], args[1], version, gameVersion, options);
    Console.WriteLine($"ContentPacker: {result.BundleCount} bundles, {result.AssetCount} assets -> {args[1]}");
    return 0;
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Framework.FrameworkException)
{
    Console.Error.WriteLine($"ContentPacker: {ex.Message}");
    return 1;
}
