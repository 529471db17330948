using System.IO.Compression;

namespace Engine;

/// <summary>
/// The application package as the web request reads it: "jar:file://" + package path + "!/" + entry. On the
/// desktop the package is a folder (the engine's <see cref="Application.DataPath"/>, holding "assets/...") or a zip
/// archive; the entry is a relative path inside it and can never reach outside it.
/// </summary>
public static class ApplicationPackage
{
    public const string Scheme = "jar:file://";

    /// <summary>Whether <paramref name="url"/> is a package address.</summary>
    public static bool IsPackageAddress(string? url) => url is not null && url.StartsWith(Scheme, StringComparison.Ordinal);

    /// <summary>The address of <paramref name="entry"/> in the package at <paramref name="packagePath"/>.</summary>
    public static string Address(string packagePath, string entry) => Scheme + packagePath + "!/" + entry;

    /// <summary>Reads the entry a package address names; false with the reason when it can't.</summary>
    public static bool TryRead(string url, out byte[] bytes, out string error)
    {
        bytes = [];
        if (!IsPackageAddress(url))
        {
            error = "Not a package address: \"" + url + "\"";
            return false;
        }

        string rest = url[Scheme.Length..];
        int bang = rest.IndexOf("!/", StringComparison.Ordinal);
        if (bang <= 0)
        {
            error = "The package address has no entry: \"" + url + "\"";
            return false;
        }

        string package = rest[..bang];
        string entry = rest[(bang + 2)..].Replace('\\', '/');
        if (entry.Length == 0 || entry.StartsWith('/') || Path.IsPathRooted(entry) || entry.Split('/').Any(p => p is ".." or "."))
        {
            error = "The package entry \"" + entry + "\" is not a relative path inside the package";
            return false;
        }

        try
        {
            if (Directory.Exists(package))
            {
                string root = Path.GetFullPath(package).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
                string target = Path.GetFullPath(Path.Combine(root, entry));
                if (!target.StartsWith(root, StringComparison.Ordinal) || !File.Exists(target))
                {
                    error = "The package has no entry \"" + entry + "\"";
                    return false;
                }

                bytes = File.ReadAllBytes(target);
                error = string.Empty;
                return true;
            }

            if (File.Exists(package))
            {
                using var archive = ZipFile.OpenRead(package);
                var found = archive.GetEntry(entry);
                if (found is null)
                {
                    error = "The package has no entry \"" + entry + "\"";
                    return false;
                }

                using var stream = found.Open();
                using var buffer = new MemoryStream();
                stream.CopyTo(buffer);
                bytes = buffer.ToArray();
                error = string.Empty;
                return true;
            }

            error = "The package \"" + package + "\" does not exist";
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error = ex.Message;
            return false;
        }
    }
}
