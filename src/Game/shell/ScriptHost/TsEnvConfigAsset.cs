using System.Text.Json;
using Engine;
using Scripting;

namespace MyCommon;

/// <summary>
/// The script host's configuration, the built-in resource "Env/TsEnvConfig" (a JSON record with these field
/// names). The host reads <see cref="assetBundlePath"/>; the other fields are for the scripts, which may read and
/// write every field.
/// </summary>
[ScriptVisible]
public sealed class TsEnvConfigAsset
{
    static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>Asset path of the script bundle; its last path element names the bundle file in the cache directory.</summary>
    public string? assetBundlePath;

    public string chunk = "require('bundle')";

    public string? debugDirectory;

    public int debuggerPort = 8080;

    public bool debugScript;

    /// <summary>
    /// Reads the configuration at built-in resource <paramref name="path"/>; nothing when there is no such resource
    /// or it is not a JSON record.
    /// </summary>
    public static TsEnvConfigAsset? Load(string path)
    {
        var text = BuiltinResources.LoadText(path);
        if (text is null) return null;
        try
        {
            return JsonSerializer.Deserialize<TsEnvConfigAsset>(text.Text, Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
