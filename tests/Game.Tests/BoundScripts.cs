using MyCommon;
using Scripting;

namespace Game.Tests;

/// <summary>A script environment over a temporary folder with every exposed type of the game registered, as the scripts see them.</summary>
sealed class BoundScripts : IDisposable
{
    readonly TempFolder root;

    public BoundScripts(string folderPrefix)
    {
        root = new TempFolder(folderPrefix);
        var registry = new BindingRegistry();
        GameScriptBindings.RegisterAll(registry);
        Environment = new ScriptEnvironment(new TsLoader(root.Path), ScriptEnvironment.NoDebugger, new ScriptEnvironmentOptions { Registry = registry });
    }

    public ScriptEnvironment Environment { get; }

    public object? Eval(string code, string chunkName = "chunk") => Environment.Eval(code, chunkName);

    public void Dispose()
    {
        Environment.Dispose();
        root.Dispose();
    }
}
