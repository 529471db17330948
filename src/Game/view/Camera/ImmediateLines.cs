using Engine;

namespace MyCommon;

/// <summary>One line segment of the immediate-mode list, in world space.</summary>
public readonly record struct LineSegment(Vector3 From, Vector3 To, Color Color);

/// <summary>
/// Immediate-mode line drawing: between <see cref="Begin"/> and <see cref="End"/> every two vertices make one
/// segment, placed by the current transform (<see cref="PushMatrix"/>, <see cref="MultMatrix"/>,
/// <see cref="PopMatrix"/>). The segments gather in <see cref="Segments"/> until the renderer draws and clears them.
/// Main thread only.
/// </summary>
public static class ImmediateLines
{
    static readonly List<LineSegment> Gathered = [];
    static readonly Stack<Matrix4x4> Saved = new();
    static Matrix4x4 current = Matrix4x4.Identity;
    static Color color = Color.White;
    static Vector3? pending;
    static bool drawing;

    static ImmediateLines() => ProcessState.Register(typeof(ImmediateLines), static () =>
    {
        Clear();
        color = Color.White;
    });

    /// <summary>The segments emitted since the last <see cref="Clear"/>.</summary>
    public static IReadOnlyList<LineSegment> Segments => Gathered;

    public static void PushMatrix() => Saved.Push(current);

    public static void PopMatrix() => current = Saved.Count > 0 ? Saved.Pop() : Matrix4x4.Identity;

    public static void MultMatrix(Matrix4x4 matrix) => current *= matrix;

    /// <summary>Starts a list of segments in <paramref name="lineColor"/>.</summary>
    public static void Begin(Color lineColor)
    {
        color = lineColor;
        pending = null;
        drawing = true;
    }

    /// <summary>Adds a vertex; every second one closes a segment. Ignored outside Begin … End.</summary>
    public static void Vertex(Vector3 point)
    {
        if (!drawing) return;
        var world = current.MultiplyPoint3x4(point);
        if (pending is Vector3 from)
        {
            Gathered.Add(new LineSegment(from, world, color));
            pending = null;
        }
        else
        {
            pending = world;
        }
    }

    /// <summary>Ends the list; an unpaired last vertex is dropped.</summary>
    public static void End()
    {
        drawing = false;
        pending = null;
    }

    /// <summary>Forgets the gathered segments and resets the transform.</summary>
    public static void Clear()
    {
        Gathered.Clear();
        Saved.Clear();
        current = Matrix4x4.Identity;
        drawing = false;
        pending = null;
    }
}
