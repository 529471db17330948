namespace Engine;

/// <summary>Reads data assets (meshes, controllers) from the built-in resources for components that name them.</summary>
internal static class BuiltinAssets
{
    /// <summary>
    /// The asset at <paramref name="path"/> parsed by <paramref name="parse"/>; null, with an error logged, when it is
    /// missing or <paramref name="parse"/> refuses it with a <see cref="FormatException"/>.
    /// </summary>
    public static T? Load<T>(string path, string kind, Func<string, T> parse)
        where T : class
    {
        var asset = BuiltinResources.LoadText(path);
        if (asset is null)
        {
            Log.Error($"{kind} '{path}' not found.");
            return null;
        }

        try
        {
            return parse(asset.Text);
        }
        catch (FormatException ex)
        {
            Log.Error($"{kind} '{path}' cannot be read: {ex.Message}");
            return null;
        }
    }
}
