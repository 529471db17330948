namespace Engine;

/// <summary>Where a ray met a collider: the point, the surface normal there and the distance along the ray.</summary>
public struct RaycastHit
{
    /// <summary>The world point where the ray entered the collider.</summary>
    public Vector3 Point { get; set; }

    /// <summary>The unit normal of the surface at <see cref="Point"/>, pointing out of the collider.</summary>
    public Vector3 Normal { get; set; }

    /// <summary>The distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; set; }

    /// <summary>The collider that was hit.</summary>
    public Collider? Collider { get; set; }

    /// <summary>The node of the collider that was hit.</summary>
    public readonly Transform? Transform => Collider.Alive() ? Collider.Transform : null;
}
