/*
 * Tests how the module loader turns script paths into files. The constructor lays out a root
 * called "cache" with two scripts and puts a third file beside it, outside the root. Paths are
 * then given to FileExists and ReadFile, which must agree with each other, and finally to require
 * in a real environment that uses the loader.
 */
using Engine;
using MyCommon;
using Scripting;

namespace Game.Tests.Shell.Script;

/// <summary>The host's module loader: built-in prefix, backslashes and paths that try to leave the root.</summary>
public sealed class TsLoaderTests : IDisposable
{
    readonly TempFolder temporary = new("tsloader-");
    /// <summary>
    /// This file really exists, so a refusal cannot be mistaken for a missing file.
    /// </summary>
    readonly string outside;
    readonly TsLoader loader;

    string root => temporary.Path;

    public TsLoaderTests()
    {
        // The root is one level below the temporary folder, so "../secret.js" leads to a real file
        // that the test still owns.
        string dir = Path.Combine(root, "cache");
        Directory.CreateDirectory(Path.Combine(dir, "game"));
        File.WriteAllText(Path.Combine(dir, "bundle.js"), "// bundle");
        File.WriteAllText(Path.Combine(dir, "game", "main.js"), "// main");
        outside = Path.Combine(root, "secret.js");
        File.WriteAllText(outside, "// secret");
        loader = new TsLoader(dir);
    }

    public void Dispose() => temporary.Dispose();

    /// <summary>
    /// Backslashes count as separators on any system, and dot segments are resolved before the
    /// check: "./game/../bundle.js" goes down and up again and ends inside the root.
    /// </summary>
    [Theory]
    [InlineData("bundle.js", "// bundle")]
    [InlineData("game/main.js", "// main")]
    [InlineData("game\\main.js", "// main")]
    [InlineData("./game/../bundle.js", "// bundle")]
    public void Paths_inside_the_root_are_found_and_read_alike(string path, string text)
    {
        Assert.True(loader.FileExists(path));
        Assert.Equal(text, loader.ReadFile(path, out string debugPath));
        // The path reported for debugging has one form, whichever way the script was asked for:
        // absolute, with forward slashes, and starting with the normalized root.
        Assert.Equal(loader.GetScriptDebugPath(path), debugPath);
        Assert.DoesNotContain('\\', debugPath);
        Assert.StartsWith(ScriptPath.Normalize(loader.Directory), debugPath, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("hostscripts/require.js")]
    [InlineData("hostscripts\\require.js")]
    public void The_built_in_prefix_names_the_start_up_scripts(string path)
    {
        Assert.True(loader.FileExists(path));
        Assert.Contains("CommonJS", loader.ReadFile(path, out string debugPath), StringComparison.Ordinal);
        // The prefix is mapped to the application's data folder, not to the loader's own
        // directory, which holds no such folder here.
        Assert.Equal(ScriptPath.Normalize(Path.Combine(Application.DataPath, "Scripting", "Src", "Resources", "hostscripts", "require.js")), debugPath);
        Assert.False(loader.FileExists("hostscripts/missing.js"));
        // An unknown built-in script counts as missing, which is a different exception from the
        // one for a path outside the root.
        Assert.Throws<FileNotFoundException>(() => loader.ReadFile("hostscripts/missing.js", out _));
    }

    /// <summary>
    /// Covers going up directly with either separator, going up through an existing subfolder, and
    /// absolute paths in Unix and in drive-letter form.
    /// </summary>
    [Theory]
    [InlineData("../secret.js")]
    [InlineData("..\\secret.js")]
    [InlineData("game/../../secret.js")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\secret.js")]
    public void Paths_that_leave_the_root_are_refused(string path)
    {
        // The existence check answers false instead of throwing, while reading the same path
        // throws.
        Assert.False(loader.FileExists(path));
        Assert.Throws<UnauthorizedAccessException>(() => loader.ReadFile(path, out _));
    }

    [Fact]
    public void Require_through_the_loader_resolves_the_bundle_and_refuses_escapes()
    {
        // Replaces the constructor's placeholder scripts with real modules. The bundle requires
        // "./game/main" without an extension, so the resolving of names is tested too.
        File.WriteAllText(Path.Combine(loader.Directory, "bundle.js"), "module.exports = require('./game/main');");
        File.WriteAllText(Path.Combine(loader.Directory, "game", "main.js"), "module.exports = 42;");
        using var env = new ScriptEnvironment(loader, ScriptEnvironment.NoDebugger, new ScriptEnvironmentOptions { Registry = new BindingRegistry() });

        Assert.Equal(42.0, env.Eval("require('bundle')"));
        // The loader's refusal reaches the C# caller as a script exception that keeps the reason
        // in its message.
        var ex = Assert.Throws<ScriptException>(() => env.Eval("require('../secret')"));
        Assert.Contains("leaves the script root", ex.Message, StringComparison.Ordinal);
    }
}
