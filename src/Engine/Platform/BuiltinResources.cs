using System.Text;

namespace Engine;

/// <summary>A text or binary asset: its name and bytes (text is UTF-8).</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    string? text;

    public string Name { get; } = name;

    public byte[] Bytes { get; } = bytes;

    public string Text => text ??= Encoding.UTF8.GetString(Bytes.AsSpan().StartsWith(Utf8Bom) ? Bytes.AsSpan(3) : Bytes);

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    public override string ToString() => Text;
}

/// <summary>
/// The built-in resources folder ("content/Resources"): assets addressed by a path without extension,
/// such as "Env/TsEnvConfig". A path never leaves the folder.
/// </summary>
public static class BuiltinResources
{
    /// <summary>Loads the text asset at <paramref name="path"/> (any extension), or null when there is none.</summary>
    public static TextAsset? LoadText(string path)
    {
        string? file = Resolve(path);
        return file is null ? null : new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
    }

    /// <summary>Every text asset directly in <paramref name="folder"/>, ordered by file name.</summary>
    public static IReadOnlyList<TextAsset> LoadAllText(string folder)
    {
        string? dir = Confine(folder);
        if (dir is null || !Directory.Exists(dir)) return [];
        return [.. Directory.GetFiles(dir).Order(StringComparer.Ordinal).Select(f => new TextAsset(Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f)))];
    }

    /// <summary>The file a resource path names, or null when none exists or the path leaves the folder.</summary>
    public static string? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        string? full = Confine(path);
        if (full is null) return null;
        if (File.Exists(full)) return full;
        string? dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir)) return null;
        string stem = Path.GetFileName(full);
        return Directory.EnumerateFiles(dir, stem + ".*").Order(StringComparer.Ordinal).FirstOrDefault();
    }

    static string? Confine(string relative)
    {
        string root = Path.GetFullPath(Application.BuiltinResourcesPath);
        string full = Path.GetFullPath(Path.Combine(root, relative.Replace('\\', '/')));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || full == root ? full : null;
    }
}
