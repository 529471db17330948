using System.Collections.Concurrent;
using System.Globalization;
using Engine;
using Scripting;

namespace MyCommon;

/// <summary>
/// Asset paths under "Assets/_Project_Assets/" from short names. The names are put into the path as they are; the
/// resource components resolve a path through their asset tables (or confine it to the content's "Assets" folder),
/// so a name never reaches a disk path unchecked.
/// </summary>
[ScriptVisible]
public static class AssetUtility
{
    const string Root = "Assets/_Project_Assets/";

    public static string GetTemplateAsset(string assetName) => Cached(TemplatePaths, "Prefabs/{0}.prefab", assetName);

    public static string GetConfigAsset(string assetName, bool fromBytes) => Format("Configs/{0}.{1}", assetName, fromBytes ? "bytes" : "txt");

    public static string GetDataTableAsset(string assetName, bool fromBytes) => Format("DataTables/{0}.{1}", assetName, fromBytes ? "bytes" : "txt");

    public static string GetJsonAsset(string assetName) => Format("Json/{0}.json", assetName);

    /// <summary>The dictionary in the folder of the framework localization's current language (for example "English").</summary>
    public static string GetDictionaryAsset(string assetName, bool fromBytes)
    {
        var localization = GameEntry.Localization ?? throw new Framework.FrameworkException("The localization component is missing.");
        return Format("Localization/{0}/Dictionaries/{1}.{2}", localization.Language.ToString(), assetName, fromBytes ? "bytes" : "xml");
    }

    public static string GetFontAsset(string assetName) => Format("Fonts/{0}.ttf", assetName);

    public static string GetSceneAsset(string assetName) => Format("Scenes/{0}", assetName) + Engine.Scene.FileExtension;

    /// <summary>The name carries its own extension.</summary>
    public static string GetMusicAsset(string assetName) => Format("Music/{0}", assetName);

    /// <summary>The name carries its own extension.</summary>
    public static string GetSoundAsset(string assetName) => Format("Sounds/{0}", assetName);

    public static string GetEntityAsset(string assetName) => Format("Entities/{0}.prefab", assetName);

    public static string GetUIFormAsset(string assetName) => Format("UI/UIForms/{0}.prefab", assetName);

    public static string GetSpriteAsset(string assetName) => Format("UI/UISprites/{0}.png", assetName);

    public static string GetUISoundAsset(string assetName) => Format("UI/UISounds/{0}.wav", assetName);

    public static string GetMaterialAsset(string assetName) => Format("Materials/{0}.mat", assetName);

    /// <summary>A particle effect's object template, in the particle folder.</summary>
    public static string GetParticleAsset(string assetName) => Cached(ParticlePaths, "Particle/{0}.prefab", assetName);

    static string Format(string pattern, params object?[] args) => Root + string.Format(CultureInfo.InvariantCulture, pattern, args);

    /// <summary>The most names a path cache keeps; names past it (a script making up names) get a new path each time.</summary>
    const int MostCachedNames = 512;

    // Template and effect paths are asked for at every kill, shot and effect: each is made once per name (safely from
    // any thread: loads may ask off the main thread).
    [ProcessLifetime("a path is the same text for a name in every run")]
    static readonly ConcurrentDictionary<string, string> TemplatePaths = new(StringComparer.Ordinal);

    [ProcessLifetime("a path is the same text for a name in every run")]
    static readonly ConcurrentDictionary<string, string> ParticlePaths = new(StringComparer.Ordinal);

    static string Cached(ConcurrentDictionary<string, string> paths, string pattern, string assetName)
    {
        if (assetName is null) return Format(pattern, assetName);
        if (paths.TryGetValue(assetName, out string? path)) return path;
        path = Format(pattern, assetName);
        if (paths.Count < MostCachedNames) paths.TryAdd(assetName, path);
        return path;
    }
}
