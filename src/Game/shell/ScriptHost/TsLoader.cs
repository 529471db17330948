using Engine;
using Scripting;

namespace MyCommon;

/// <summary>
/// The script host's module loader: paths under the built-in prefix ("hostscripts/") name the environment's own
/// start-up scripts, every other path is relative to <see cref="DirectoryScriptLoader.Directory"/> and may not leave
/// it. Backslashes count as slashes, in existence tests and reads alike.
/// </summary>
public sealed class TsLoader : DirectoryScriptLoader
{
    /// <summary>Where the debug paths of the start-up scripts point: the scripting layer's source resources.</summary>
    public static readonly string BuiltinSourceFolder = Path.Combine("Scripting", "Src", "Resources");

    [ScriptVisible]
    public TsLoader(string directory)
        : base(directory)
    {
    }

    /// <summary>The debug path of a start-up script is under the application's data directory (the scripting
    /// layer's source resources); any other path is the file's path under the root.</summary>
    [ScriptVisible]
    public override string GetScriptDebugPath(string filepath)
    {
        ArgumentNullException.ThrowIfNull(filepath);
        if (BuiltinScripts.IsBuiltinPath(filepath))
            return ScriptPath.Normalize(Path.Combine(Application.DataPath, BuiltinSourceFolder, ScriptPath.Normalize(filepath)));
        return base.GetScriptDebugPath(filepath);
    }

    [ScriptVisible]
    public override bool FileExists(string filepath) => base.FileExists(filepath);
}
