using Engine;

namespace Marrowick;

/// <summary>An authoring marker with no behaviour of its own.</summary>
public sealed class PointsRadiusEditor : SceneComponent
{
}
