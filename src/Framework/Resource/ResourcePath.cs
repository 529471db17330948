namespace Framework.Resource;

/// <summary>
/// Paths made from names in version lists. A name is a relative path of "/"-separated parts; a name that is rooted,
/// has an empty, "." or ".." part, a back-slash, a drive colon or a control character is refused, so no list can
/// make the manager read or write outside its folders.
/// </summary>
public static class ResourcePath
{
    /// <summary>Whether <paramref name="name"/> is a relative path that stays inside the folder it is joined to.</summary>
    public static bool IsSafeRelative(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (name[0] == '/' || Path.IsPathRooted(name)) return false;
        foreach (char c in name)
        {
            if (c == '\\' || c == ':' || char.IsControl(c)) return false;
        }

        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..") return false;
        }

        return true;
    }

    /// <summary>Whether a variant or extension is a single safe path part.</summary>
    public static bool IsSafePart(string? part) => part is null || part.Length == 0 || (IsSafeRelative(part) && !part.Contains('/', StringComparison.Ordinal));

    /// <summary>
    /// <paramref name="root"/> joined with the relative <paramref name="name"/>, in regular (slash) form; raises when the
    /// name is not safe or the result is not inside the root.
    /// </summary>
    public static string Combine(string root, string name)
    {
        if (!IsSafeRelative(name)) throw new FrameworkException(Utility.Text.Format("Resource path '{0}' is invalid.", name));
        string fullRoot = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine(fullRoot, name));
        string prefix = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal)) throw new FrameworkException(Utility.Text.Format("Resource path '{0}' is invalid.", name));
        return Utility.Path.GetRegularPath(full)!;
    }

    /// <summary>Whether every part of a resource name (and its file-system name) is safe.</summary>
    public static bool IsSafe(ResourceName resourceName, string? fileSystemName) =>
        IsSafeRelative(resourceName.Name) && IsSafePart(resourceName.Variant) && IsSafePart(resourceName.Extension) && IsSafeRelative(resourceName.FullName)
        && (string.IsNullOrEmpty(fileSystemName) || IsSafeRelative(fileSystemName));
}
