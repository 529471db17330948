/*
 * Builds script environments over a temporary folder, with a registry, limits and clock shared by
 * each one, so a test can write files, evaluate code and dispose once.
 */
using Scripting;

namespace Scripting.Tests;

/// <summary>A temporary script folder, a hand-driven clock and an environment over them.</summary>
public sealed class ScriptFixture : IDisposable
{
    readonly TempFolder folder = new("scripting-tests-");
    ScriptEnvironment? environment;

    public ScriptFixture(BindingRegistry? registry = null, ScriptLimits? limits = null)
    {
        Registry = registry ?? new BindingRegistry();
        Limits = limits ?? new ScriptLimits();
        Loader = new DirectoryScriptLoader(Root);
    }

    public string Root => folder.Path;

    public BindingRegistry Registry { get; }

    public ScriptLimits Limits { get; }

    public DirectoryScriptLoader Loader { get; }

    /// <summary>Seconds on the timer clock; tests move it by hand.</summary>
    public double Now { get; set; }

    /// <summary>
    /// Made on first use and then reused, so successive Eval calls run in the same environment.
    /// </summary>
    public ScriptEnvironment Env => environment ??= Create();

    /// <summary>
    /// The caller disposes what it creates here; the clock reads Now when asked, so moving Now also
    /// affects environments already built.
    /// </summary>
    public ScriptEnvironment Create(int debuggerPort = ScriptEnvironment.NoDebugger) =>
        new(Loader, debuggerPort, new ScriptEnvironmentOptions { Registry = Registry, Clock = () => Now, Limits = Limits });

    public ScriptFixture Write(string relativePath, string text)
    {
        folder.Write(relativePath, text);
        return this;
    }

    public object? Eval(string code) => Env.Eval(code, "chunk");

    public void Dispose()
    {
        // Disposed before its folder; null if Env was not used.
        environment?.Dispose();
        folder.Dispose();
    }
}
