namespace Engine;

/// <summary>The primitive shapes the renderer draws.</summary>
public enum PrimitiveShape
{
    Plane,
    Box,
    Sphere,
    Cylinder,
    Capsule,
}

/// <summary>Base of everything the renderer draws. A disabled renderer (or one not <see cref="Visible"/>) is not drawn.</summary>
public abstract class Renderer : SceneComponent
{
    protected internal override bool TakesPartInDrawing => true;

    /// <summary>Whether this part is shown; hiding a part keeps its object and components running.</summary>
    public bool Visible { get; set; } = true;

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn when its object is active, the component enabled and the part visible.</summary>
    public bool IsDrawn => Visible && IsActiveAndEnabled;
}

/// <summary>A primitive shape of unit size scaled by <see cref="Size"/> and the node's scale, centred at <see cref="Offset"/>.</summary>
public sealed class ShapeRenderer : Renderer
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    /// <summary>Size in the node's local units (a plane uses x and z).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 Offset { get; set; }

    /// <summary>Draw the outline of the shape as well, in <see cref="OutlineColor"/> (a highlight).</summary>
    public bool Outline { get; set; }

    public Color OutlineColor { get; set; } = Color.Yellow;
}

/// <summary>A polyline through <see cref="Positions"/> (world space, or the node's local space).</summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> Positions { get; set; } = [];

    public bool UseWorldSpace { get; set; } = true;

    public float Width { get; set; } = 0.05f;

    public bool Loop { get; set; }

    public int PositionCount => Positions.Count;

    public void SetPosition(int index, Vector3 position)
    {
        while (Positions.Count <= index) Positions.Add(Vector3.Zero);
        Positions[index] = position;
    }

    public Vector3 GetPosition(int index) => Positions[index];

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? Positions[index] : Transform.TransformPoint(Positions[index]);
}

/// <summary>Text drawn in the world at the node's position, facing the camera.</summary>
public sealed class TextMesh : Renderer
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Height of a line in world units.</summary>
    public float CharacterSize { get; set; } = 0.5f;

    public int FontSize { get; set; } = 24;
}
