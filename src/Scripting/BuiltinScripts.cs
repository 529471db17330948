using System.Reflection;

namespace Scripting;

/// <summary>
/// The environment's own start-up scripts. An environment reads them through its loader under
/// <see cref="Prefix"/>; a loader that has no other source for them answers them from here.
/// </summary>
public static class BuiltinScripts
{
    /// <summary>The folder of the start-up scripts, followed by a slash.</summary>
    public const string Prefix = "hostscripts/";

    /// <summary>The CommonJS module system every environment runs first.</summary>
    public const string RequirePath = Prefix + "require.js";

    [global::Engine.ProcessLifetime("the scripts built into the assembly")]
    static readonly Dictionary<string, string> Texts = Load();

    /// <summary>The paths of every start-up script, with the prefix.</summary>
    public static IEnumerable<string> Paths => Texts.Keys;

    /// <summary>Whether <paramref name="path"/> begins with <see cref="Prefix"/> (backslashes count as slashes).</summary>
    public static bool IsBuiltinPath(string path) =>
        ScriptPath.Normalize(path).StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>The text of the start-up script at <paramref name="path"/>, or null when there is none.</summary>
    public static string? TryRead(string path) => Texts.GetValueOrDefault(ScriptPath.Normalize(path));

    static Dictionary<string, string> Load()
    {
        var assembly = typeof(BuiltinScripts).Assembly;
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string name in assembly.GetManifestResourceNames())
        {
            const string marker = "Scripting.Builtin.";
            if (!name.StartsWith(marker, StringComparison.Ordinal)) continue;
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            texts[Prefix + name[marker.Length..]] = reader.ReadToEnd();
        }
        return texts;
    }
}

/// <summary>Path rules shared by the module system and the loaders.</summary>
public static class ScriptPath
{
    /// <summary>Turns backslashes into slashes.</summary>
    public static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Replace('\\', '/');
    }

    /// <summary>
    /// Whether <paramref name="relative"/> stays inside <paramref name="root"/> once combined with it: not absolute,
    /// no drive or scheme, and no ".." that climbs above the root. Backslashes count as slashes.
    /// </summary>
    public static bool TryConfine(string root, string relative, out string fullPath)
    {
        fullPath = string.Empty;
        string path = Normalize(relative);
        if (path.Length == 0 || path[0] == '/' || path.Contains(':', StringComparison.Ordinal) || path.Contains('\0', StringComparison.Ordinal)) return false;
        int depth = 0;
        foreach (string segment in path.Split('/'))
        {
            if (segment is "" or ".") continue;
            if (segment == "..")
            {
                if (--depth < 0) return false;
            }
            else
            {
                depth++;
            }
        }
        string fullRoot = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine(fullRoot, path));
        string rootWithSeparator = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal)) return false;
        fullPath = Normalize(full);
        return true;
    }
}

/// <summary>
/// A loader over one directory: every path is confined to it, and paths under <see cref="BuiltinScripts.Prefix"/>
/// are answered by <paramref name="builtin"/> (the embedded start-up scripts by default).
/// </summary>
public class DirectoryScriptLoader(string directory, Func<string, string?>? builtin = null) : IScriptLoader
{
    readonly Func<string, string?> builtin = builtin ?? BuiltinScripts.TryRead;

    /// <summary>The root directory of script files.</summary>
    public string Directory { get; } = directory ?? throw new ArgumentNullException(nameof(directory));

    public virtual bool FileExists(string filepath)
    {
        ArgumentNullException.ThrowIfNull(filepath);
        if (BuiltinScripts.IsBuiltinPath(filepath)) return builtin(filepath) is not null;
        return ScriptPath.TryConfine(Directory, filepath, out string full) && File.Exists(full);
    }

    public virtual string ReadFile(string filepath, out string debugpath)
    {
        ArgumentNullException.ThrowIfNull(filepath);
        debugpath = GetScriptDebugPath(filepath);
        if (BuiltinScripts.IsBuiltinPath(filepath))
            return builtin(filepath) ?? throw new FileNotFoundException($"No start-up script '{filepath}'.", filepath);
        if (!ScriptPath.TryConfine(Directory, filepath, out string full))
            throw new UnauthorizedAccessException($"Script path '{filepath}' leaves the script directory.");
        return File.ReadAllText(full);
    }

    /// <summary>The path shown for <paramref name="filepath"/> in error messages, with slashes.</summary>
    public virtual string GetScriptDebugPath(string filepath)
    {
        ArgumentNullException.ThrowIfNull(filepath);
        string path = ScriptPath.Normalize(filepath);
        if (BuiltinScripts.IsBuiltinPath(path)) return path;
        return ScriptPath.Normalize(Path.Combine(Directory, path));
    }
}
