namespace MyCommon;

/// <summary>An older user record; nothing makes or reads one.</summary>
public sealed class OldUserConfig
{
    public string? category;
    public int serial;
    public string[]? subtypes;
    public int value;
    public string? group;
    public int[]? researchRanks;
    public int[][]? researchIds;
    public int[]? shopItem;
}
