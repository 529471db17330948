using Engine;
using MyCommon;
using Scripting;

/// <summary>
/// A debugging aid: draws one horizontal circle, described process-wide, as blue line segments over the rendered
/// world. The component does not hook itself into rendering; the circle is drawn where something calls
/// <see cref="endCameraRendering"/> (the window's renderer does, after each screen camera's world).
/// </summary>
public sealed class GLDraw : SceneComponent
{
    const float Deg2Rad = 0.017453292f;

    protected override bool TakesPartInDrawing => true;

    /// <summary>The line material, made at the first draw and kept.</summary>
    public static Material? lineMaterial;

    /// <summary>Centre of the circle, in the component's local space.</summary>
    public static Vector3 position;

    public static float radius;

    public static int segments;

    static GLDraw() => ProcessState.RegisterInitialValues(typeof(GLDraw));

    /// <summary>Describes the circle that every <see cref="GLDraw"/> draws.</summary>
    [ScriptVisible]
    public static void SetDrawCircle(Vector3 position, float radius, int segments)
    {
        GLDraw.position = position;
        GLDraw.radius = radius;
        GLDraw.segments = segments;
    }

    /// <summary>The after-rendering entry; neither argument is read.</summary>
    public void endCameraRendering(object? context, Camera[]? cameras) => DrawCircle();

    /// <summary>Draws the stored circle in the component's space, in blue.</summary>
    public void DrawCircle()
    {
        CreateLineMaterial();
        ImmediateLines.PushMatrix();
        ImmediateLines.MultMatrix(Transform.LocalToWorldMatrix);
        ImmediateLines.Begin(Color.Blue);
        DrawCircle(position, radius, segments);
        ImmediateLines.End();
        ImmediateLines.PopMatrix();
    }

    /// <summary>Makes the line material once, from the built-in colour shader, hidden and never saved.</summary>
    public static void CreateLineMaterial()
    {
        if (lineMaterial is not null) return;
        lineMaterial = new Material(Shader.Find("Hidden/Internal-Colored")) { HideFlags = HideFlags.HideAndDontSave };
    }

    /// <summary>
    /// Emits the segments of a circle around <paramref name="position"/> at its height, the first corner on the
    /// positive x axis; nothing when the radius is not positive or there is no segment.
    /// </summary>
    public static void DrawCircle(Vector3 position, float radius, int segments)
    {
        if (radius <= 0f || segments < 1) return;
        float step = 360f / segments * Deg2Rad;
        for (int i = 0; i < segments; i++)
        {
            ImmediateLines.Vertex(position + new Vector3(MathF.Cos(step * i) * radius, 0f, MathF.Sin(step * i) * radius));
            ImmediateLines.Vertex(position + new Vector3(MathF.Cos(step * (i + 1)) * radius, 0f, MathF.Sin(step * (i + 1)) * radius));
        }
    }
}
