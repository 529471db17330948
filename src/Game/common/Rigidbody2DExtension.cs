using Engine;

namespace MyCommon;

/// <summary>A radial push with a linear fall-off on a 2D body.</summary>
public static class Rigidbody2DExtension
{
    /// <summary><see cref="AddExplosionForce(Rigidbody2D, float, Vector3, float, ForceMode2D)"/> as a continuous force.</summary>
    public static void AddExplosionForce(this Rigidbody2D body, float explosionForce, Vector3 explosionPosition, float explosionRadius) =>
        body.AddExplosionForce(explosionForce, explosionPosition, explosionRadius, ForceMode2D.Force);

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/> with <paramref name="explosionForce"/> × (1 − distance
    /// ÷ <paramref name="explosionRadius"/>): the full force at the centre, half of it halfway, nothing at or beyond the
    /// radius. The direction is the x and y of the normalised offset from the centre.
    /// </summary>
    public static void AddExplosionForce(this Rigidbody2D body, float explosionForce, Vector3 explosionPosition, float explosionRadius, ForceMode2D mode)
    {
        if (!EngineObject.IsAlive(body)) return;
        Vector3 d = body.Transform.Position - explosionPosition;
        float wearoff = 1f - d.Magnitude / explosionRadius;
        if (!(wearoff > 0f)) return;
        Vector3 direction = d.Normalized;
        body.AddForce(new Vector2(direction.x, direction.y) * (explosionForce * wearoff), mode);
    }
}
