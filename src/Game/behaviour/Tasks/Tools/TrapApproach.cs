using Engine;
using Marrowick;

/// <summary>Where an animal stops at a trap or bait: its eating point over the spot.</summary>
static class TrapApproach
{
    /// <summary>The name of the animal's child that marks where it eats.</summary>
    public const string EatPointName = "EatPoint";

    /// <summary>
    /// The point short of <paramref name="spot"/> by the distance from the animal to its "EatPoint" child, on the line
    /// from the animal to the spot, so the eating point ends over the spot. An animal without an eating point stops at
    /// the spot itself.
    /// </summary>
    public static Vector3 EatPosition(Animal animal, Vector3 spot)
    {
        var pos = animal.Transform.Position;
        var eat = animal.Transform.Find(EatPointName);
        float reach = eat != null ? Vector3.Distance(pos, eat.Position) : 0f;
        return spot - (TaskWorld.Direction(pos, spot) * reach);
    }
}
