/*
 * Checks how script files are found and read: first the loader, which maps paths to files below
 * fx.Root, then the script-side require built on it. Tests write modules into the root with
 * fx.Write, evaluate a require call and look at the exports or at the ScriptException. Paths that
 * leave the root must be refused at both levels. Error tests depend on exact line numbers in the
 * module texts, so those texts cannot be reflowed freely.
 */
using Scripting;

namespace Scripting.Tests;

public sealed class LoaderAndRequireTests : IDisposable
{
    readonly ScriptFixture fx = new();

    public LoaderAndRequireTests()
    {
        fx.Write("a.js", "module.exports = 'a';")
          .Write("sub/b.js", "module.exports = 'b';");
        // This file really exists beside the root, so a refusal cannot be mistaken for a missing
        // file. Its name begins with the root folder's own name, so comparing paths by plain
        // string prefix would wrongly count it as inside.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(fx.Root)!, Path.GetFileName(fx.Root) + "-outside.js"), "secret");
    }

    public void Dispose()
    {
        // The file lies outside the root directory, so it gets its own delete; the path is built
        // from fx.Root while the fixture is still alive.
        File.Delete(Path.Combine(Path.GetDirectoryName(fx.Root)!, Path.GetFileName(fx.Root) + "-outside.js"));
        fx.Dispose();
    }

    /// <summary>
    /// Dot segments are allowed as long as the result stays inside, so sub/../a.js is found while
    /// sub/../../outside.js is not. A directory such as sub does not count as a file. The
    /// hostscripts cases name built-in scripts, which no test writes to the root.
    /// </summary>
    [Theory]
    [InlineData("a.js", true)]
    [InlineData("sub/b.js", true)]
    [InlineData("sub\\b.js", true)]
    [InlineData("sub/../a.js", true)]
    [InlineData("./sub/./b.js", true)]
    [InlineData("missing.js", false)]
    [InlineData("sub", false)]
    [InlineData("hostscripts/require.js", true)]
    [InlineData("hostscripts\\require.js", true)]
    [InlineData("hostscripts/none.js", false)]
    [InlineData("../outside.js", false)]
    [InlineData("sub/../../outside.js", false)]
    [InlineData("..\\outside.js", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/Windows/win.ini", false)]
    public void Loader_confines_paths_to_its_directory(string path, bool exists)
    {
        Assert.Equal(exists, fx.Loader.FileExists(path));
    }

    [Fact]
    public void Loader_refuses_to_read_outside_and_names_files_with_slashes()
    {
        string outside = "../" + Path.GetFileName(fx.Root) + "-outside.js";
        Assert.False(fx.Loader.FileExists(outside));
        Assert.Throws<UnauthorizedAccessException>(() => fx.Loader.ReadFile(outside, out _));
        // An absolute path is refused even though it points at a file inside the root.
        Assert.Throws<UnauthorizedAccessException>(() => fx.Loader.ReadFile(Path.Combine(fx.Root, "a.js"), out _));

        // The file reads module.exports = 'b'; so the piece between the quotes, index 1 after the
        // split, is its content marker.
        Assert.Equal("b", fx.Loader.ReadFile("sub\\b.js", out string debug).Split('\'')[1]);
        // For a file on disk the debug path is the full path with forward slashes, whereas a
        // built-in script keeps its short hostscripts name.
        Assert.Equal(fx.Root.Replace('\\', '/') + "/sub/b.js", debug);
        Assert.Equal("hostscripts/require.js", fx.Loader.GetScriptDebugPath("hostscripts\\require.js"));
    }

    [Fact]
    public void Require_resolves_files_extensions_json_index_and_caches()
    {
        // util is required under two spellings, and a global counter records how often its code
        // runs. If the spellings were cached separately, loads would be 2 and same would be false.
        fx.Write("bundle.js", """
            var util = require('./lib/util');
            var again = require('lib\\util.js');
            var data = require('./data.json');
            var pkg = require('./pkg');
            module.exports = {
              same: util === again,
              loads: util.loads,
              data: data.name + data.list.length,
              pkg: pkg.name,
              file: __filename,
              dir: __dirname,
              nested: util.where,
            };
            """)
          .Write("lib/util.js", "globalThis.loads = (globalThis.loads || 0) + 1; exports.loads = globalThis.loads; exports.where = require('./inner').where;")
          .Write("lib/inner.js", "exports.where = module.id;")
          .Write("data.json", """{ "name": "猎场", "list": [1, 2, 3] }""")
          .Write("pkg/index.js", "exports.name = 'pkg';");

        fx.Eval("var b = require('bundle');");
        Assert.Equal(true, fx.Eval("b.same"));
        Assert.Equal(1.0, fx.Eval("b.loads"));
        Assert.Equal("猎场3", fx.Eval("b.data"));
        Assert.Equal("pkg", fx.Eval("b.pkg"));
        // util asks for ./inner, which resolves against lib, the folder of the requiring module,
        // and not against the root.
        Assert.Equal("lib/inner.js", fx.Eval("b.nested"));
        string root = fx.Root.Replace('\\', '/');
        Assert.Equal(root + "/bundle.js", fx.Eval("b.file"));
        Assert.Equal(root, fx.Eval("b.dir"));
        // The cache lasts across separate Eval calls: the same exports object comes back.
        Assert.Equal(true, fx.Eval("require('bundle') === b"));
    }

    /// <summary>A package folder "p" as npm installs one: (its package.json, or none; the file required for the answer).</summary>
    [Theory]
    [InlineData("""{ "main": "dist/p.min.js" }""", "dist/p.min.js")]
    [InlineData("""{ "main": "./dist/p.min" }""", "dist/p.min.js")]
    [InlineData("""{ "main": "lib" }""", "lib/index.js")]
    [InlineData("""{ "main": "data.json" }""", "data.json")]
    [InlineData("""{ "main": "missing.js" }""", "index.js")]
    [InlineData("""{ "name": "p" }""", "index.js")]
    [InlineData(null, "index.js")]
    public void Require_of_a_package_folder_follows_its_main_as_node_does(string? manifest, string expected)
    {
        // Each candidate file exports its own path, so the result tells which one was chosen. All
        // of them exist in every case, which makes the manifest the deciding factor; a main that
        // names no file falls back to index.js.
        fx.Write("p/dist/p.min.js", "module.exports = 'dist/p.min.js';")
          .Write("p/lib/index.js", "module.exports = 'lib/index.js';")
          .Write("p/data.json", "\"data.json\"")
          .Write("p/index.js", "module.exports = 'index.js';");
        if (manifest is not null) fx.Write("p/package.json", manifest);
        Assert.Equal(expected, fx.Eval("require('p')"));
        Assert.Equal(expected, fx.Eval("require('./p/')"));
    }

    [Theory]
    [InlineData("""{ "main": "../../outside.js" }""", "leaves the script root")]
    [InlineData("""{ "main": """, "p/package.json: ")]
    [InlineData("""{ "main": "nothing" }""", "Cannot find module 'p'")]
    public void A_package_whose_main_leaves_the_root_is_broken_or_names_nothing_fails(string manifest, string expected)
    {
        // The folder holds nothing but this manifest, so the main named nothing has no index.js to
        // fall back to, and the error names the requested module p rather than the main entry.
        fx.Write("p/package.json", manifest);
        var error = Assert.Throws<ScriptException>(() => fx.Eval("require('p')"));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_module_starting_with_a_hashbang_line_loads_with_its_lines_in_place()
    {
        fx.Write("tool/package.json", """{ "main": "bin/cli.js" }""")
          .Write("tool/bin/cli.js", "#!/usr/bin/env node\n'use strict';\nmodule.exports = function () { throw new Error('from line 3'); };\n");
        fx.Eval("var cli = require('tool');");
        var error = Assert.Throws<ScriptException>(() => fx.Eval("cli()"));
        Assert.EndsWith("tool/bin/cli.js", error.File, StringComparison.Ordinal);
        Assert.Equal(3, error.Line);

        fx.Write("later.js", "#!/usr/bin/env node\nvar = ;\n");
        var syntax = Assert.Throws<ScriptException>(() => fx.Eval("require('later')"));
        Assert.Contains("later.js:2:", syntax.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Require_handles_cycles_with_partial_exports()
    {
        // a exports early and then requires b, which requires a while it is still running and gets
        // the exports filled so far. b thus sees early but not done, records false, and a finishes
        // afterwards. This a.js replaces the one written by the constructor.
        fx.Write("a.js", "exports.early = 'a-early'; var b = require('./b'); exports.seenByA = b.sawEarly; exports.done = true;")
          .Write("b.js", "var a = require('./a'); exports.sawEarly = a.early; exports.aDoneWhenB = a.done === true;");

        fx.Eval("var a = require('a'), b = require('b');");
        Assert.Equal("a-early", fx.Eval("a.seenByA"));
        Assert.Equal(false, fx.Eval("b.aDoneWhenB"));
        Assert.Equal(true, fx.Eval("a.done"));
    }

    /// <summary>
    /// The backslash case passes through two levels of escaping: the C# literal yields two
    /// backslashes, which the script string reduces to one.
    /// </summary>
    [Theory]
    [InlineData("require('../outside')", "leaves the script root")]
    [InlineData("require('sub/../../outside.js')", "leaves the script root")]
    [InlineData("require('..\\\\outside')", "leaves the script root")]
    [InlineData("require('/etc/passwd')", "absolute module paths are not allowed")]
    [InlineData("require('C:/Windows/win.ini')", "absolute module paths are not allowed")]
    [InlineData("require('file:///etc/passwd')", "absolute module paths are not allowed")]
    [InlineData("require('nothing')", "Cannot find module 'nothing'")]
    [InlineData("require('')", "non-empty string")]
    public void Require_refuses_paths_that_leave_the_root(string code, string expected)
    {
        var error = Assert.Throws<ScriptException>(() => fx.Eval(code));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Escape_from_a_nested_module_names_the_requiring_module()
    {
        // The path is resolved from sub, so the first .. reaches the root and the second one
        // leaves it.
        fx.Write("sub/evil.js", "require('../../x');");
        var error = Assert.Throws<ScriptException>(() => fx.Eval("require('sub/evil')"));
        Assert.Contains("from 'sub/evil.js': the path leaves the script root", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Errors_in_modules_carry_file_and_line()
    {
        fx.Write("lib/bad.js", "var x = 1;\n\nfunction fail() {\n  throw new RangeError('bad value ' + x);\n}\nfail();\n");
        var error = Assert.Throws<ScriptException>(() => fx.Eval("require('./lib/bad')"));
        Assert.EndsWith("lib/bad.js", error.File, StringComparison.Ordinal);
        Assert.Equal(4, error.Line);
        Assert.Contains("RangeError", error.Message, StringComparison.Ordinal);
        Assert.Contains("bad value 1", error.Message, StringComparison.Ordinal);
        Assert.StartsWith(error.Location, error.Message, StringComparison.Ordinal);

        // A failed module is not cached: fixing it and requiring again runs it.
        fx.Write("lib/bad.js", "module.exports = 2;");
        Assert.Equal(2.0, fx.Eval("require('./lib/bad')"));
    }

    [Fact]
    public void Syntax_errors_in_modules_carry_file_and_line()
    {
        fx.Write("broken.js", "var ok = 1;\nvar = ;\n");
        var error = Assert.Throws<ScriptException>(() => fx.Eval("require('broken')"));
        // Assert.True with a message of its own is used so that a failure also prints the inner
        // exception.
        Assert.True(error.Message.Contains("broken.js:2:", StringComparison.Ordinal), error.Message + " / " + error.InnerException);
        Assert.True(error.Message.Contains("SyntaxError", StringComparison.Ordinal), error.Message + " / " + error.InnerException);
    }

    [Fact]
    public void Errors_in_evaluated_chunks_name_the_chunk()
    {
        var error = Assert.Throws<ScriptException>(() => fx.Env.Eval("var a = 1;\nnull.x;", "chunk"));
        Assert.Equal("chunk", error.File);
        Assert.Equal(2, error.Line);
        Assert.Contains("TypeError", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Start_up_script_is_read_through_the_loader()
    {
        // Wrapping the fixture's loader records which files the environment asks for, including
        // those read while it is being constructed.
        var loader = new RecordingLoader(fx.Loader);
        using var env = new ScriptEnvironment(loader, ScriptEnvironment.NoDebugger, new ScriptEnvironmentOptions { Registry = fx.Registry });
        // The script that implements require is the first read, before any Eval, so it too goes
        // through the supplied loader and not around it.
        Assert.Equal(BuiltinScripts.RequirePath, loader.Reads[0]);
        Assert.Equal("a", env.Eval("require('a')", "chunk"));
        Assert.Contains("a.js", loader.Reads);
    }

    /// <summary>
    /// Passes both calls on to the inner loader and notes the paths that are read; existence checks
    /// are not recorded, so Reads holds no mere probes.
    /// </summary>
    sealed class RecordingLoader(IScriptLoader inner) : IScriptLoader
    {
        public List<string> Reads { get; } = [];

        public bool FileExists(string filepath) => inner.FileExists(filepath);

        public string ReadFile(string filepath, out string debugpath)
        {
            // Noted before the call, so a read that throws is recorded as well.
            Reads.Add(filepath);
            return inner.ReadFile(filepath, out debugpath);
        }
    }
}
