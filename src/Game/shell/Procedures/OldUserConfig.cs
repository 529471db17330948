namespace MyCommon;

/// <summary>An older user record; nothing makes or reads one.</summary>
public sealed class OldUserConfig
{
#pragma warning disable CA1051, CA1819, SA1307, SA1401 // the record's members under their stored names
    public string? category;
    public int serial;
    public string[]? subtypes;
    public int value;
    public string? group;
    public int[]? researchRanks;
    public int[][]? researchIds;
    public int[]? shopItem;
#pragma warning restore CA1051, CA1819, SA1307, SA1401
}
