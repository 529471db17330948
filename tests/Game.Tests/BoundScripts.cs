using MyCommon;
using Scripting;

namespace Game.Tests;

/// <summary>A script environment over a temporary folder with every exposed type of the game registered, as the scripts see them.</summary>
sealed class BoundScripts : IDisposable
{
    readonly string root;

    public BoundScripts(string folderPrefix)
    {
        root = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        var registry = new BindingRegistry();
        GameScriptBindings.RegisterAll(registry);
        Environment = new ScriptEnvironment(new TsLoader(root), ScriptEnvironment.NoDebugger, new ScriptEnvironmentOptions { Registry = registry });
    }

    public ScriptEnvironment Environment { get; }

    public object? Eval(string code, string chunkName = "chunk") => Environment.Eval(code, chunkName);

    public void Dispose()
    {
        Environment.Dispose();
        Directory.Delete(root, recursive: true);
    }
}
