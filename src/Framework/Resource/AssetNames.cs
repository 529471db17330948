using Engine;

namespace Framework.Resource;

/// <summary>The rule for asset names the resource components take: a path that starts with "Assets/".</summary>
public static class AssetNames
{
    public const string Prefix = "Assets/";

    /// <summary>Whether the name is valid; an invalid one is logged.</summary>
    public static bool Validate(string? assetName)
    {
        if (string.IsNullOrEmpty(assetName))
        {
            Log.Error("Asset name is invalid.");
            return false;
        }

        if (!assetName.StartsWith(Prefix, StringComparison.Ordinal))
        {
            Log.Error(Utility.Text.Format("Asset name '{0}' is invalid.", assetName));
            return false;
        }

        return true;
    }
}
