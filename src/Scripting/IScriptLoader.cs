namespace Scripting;

/// <summary>
/// Where an environment reads its scripts from: the modules of the bundle and, under
/// <see cref="BuiltinScripts.Prefix"/>, the environment's own start-up scripts.
/// Paths use forward slashes and are relative to the loader's root.
/// </summary>
public interface IScriptLoader
{
    /// <summary>Whether a script file exists at <paramref name="filepath"/>.</summary>
    bool FileExists(string filepath);

    /// <summary>The whole text of the script at <paramref name="filepath"/>, and the path error messages and
    /// stack traces show for it.</summary>
    string ReadFile(string filepath, out string debugpath);
}
