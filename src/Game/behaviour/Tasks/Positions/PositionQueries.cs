using Engine;
using Marrowick;

/// <summary>What the position tasks share.</summary>
static class PositionQueries
{
    /// <summary>How far from a drawn point the navigation mesh is looked for.</summary>
    public const float SampleDistance = 5f;

    /// <summary>The point of the navigation mesh nearest to <paramref name="p"/> within <see cref="SampleDistance"/>,
    /// or <paramref name="p"/> itself when there is none.</summary>
    public static Vector3 OnMeshOrSelf(Vector3 p) =>
        NavMesh.SamplePosition(p, out var hit, SampleDistance, NavMesh.AllAreas) ? hit.Position : p;

    /// <summary>Whether the scene object is there, and then its position.</summary>
    public static bool TryPosition(SceneObject? obj, out Vector3 position)
    {
        position = EngineObject.IsAlive(obj) ? obj.Transform.Position : default;
        return EngineObject.IsAlive(obj);
    }
}
