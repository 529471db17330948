namespace Engine;

/// <summary>
/// A physics collider on a scene object: the shape that taps and contacts hit. The physics queries add the
/// concrete shapes; callbacks that report a hit take the collider that was hit.
/// </summary>
public abstract class Collider : SceneComponent
{
    /// <summary>Whether the collider only reports contacts instead of blocking.</summary>
    public bool IsTrigger { get; set; }
}
