using Engine;
using Raylib_cs;
using NQuaternion = System.Numerics.Quaternion;
using NVector3 = System.Numerics.Vector3;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// One primitive the scene renderer drew, in the window's space: a model of <see cref="Shape"/> placed by position,
/// rotation and scale, or, for a capsule, the capsule from <see cref="Position"/> to <see cref="End"/> of
/// <see cref="Radius"/>.
/// </summary>
internal readonly record struct DrawnPrimitive(PrimitiveShape Shape, NVector3 Position, NQuaternion Rotation, NVector3 Scale, RColor Color, bool Wires)
{
    public NVector3 End { get; init; }

    public float Radius { get; init; }

    public static DrawnPrimitive Capsule(NVector3 from, NVector3 to, float radius, RColor color, bool wires) =>
        new(PrimitiveShape.Capsule, from, NQuaternion.Identity, NVector3.One, color, wires) { End = to, Radius = radius };

    /// <summary>The rotation as an axis and an angle in degrees (any axis for no rotation).</summary>
    public void AxisAngle(out NVector3 axis, out float degrees)
    {
        var q = NQuaternion.Normalize(Rotation);
        if (q.W < 0f) q = -q;
        var v = new NVector3(q.X, q.Y, q.Z);
        float sine = v.Length();
        axis = sine < 1e-6f ? NVector3.UnitY : v / sine;
        degrees = 2f * MathF.Atan2(sine, q.W) * (180f / MathF.PI);
    }
}

/// <summary>
/// What frames of the scene renderer drew, camera by camera (<see cref="Views"/> holds each camera's view and the
/// index of its first primitive), so that the same can be drawn again through the window library's own model calls.
/// </summary>
internal sealed class DrawCapture
{
    public List<(Camera3D View, int First)> Views { get; } = [];

    public List<DrawnPrimitive> Primitives { get; } = [];

    /// <summary>Draws every primitive again, each through its camera, with one library call per primitive.</summary>
    public void Replay(Func<PrimitiveShape, Model> models)
    {
        for (int v = 0; v < Views.Count; v++)
        {
            int end = v + 1 < Views.Count ? Views[v + 1].First : Primitives.Count;
            Raylib.BeginMode3D(Views[v].View);
            for (int i = Views[v].First; i < end; i++) Draw(Primitives[i], models);
            Raylib.EndMode3D();
        }
    }

    static void Draw(in DrawnPrimitive p, Func<PrimitiveShape, Model> models)
    {
        if (p.Shape == PrimitiveShape.Capsule)
        {
            if (p.Wires) Raylib.DrawCapsuleWires(p.Position, p.End, p.Radius, 12, 6, p.Color);
            else Raylib.DrawCapsule(p.Position, p.End, p.Radius, 12, 6, p.Color);
            return;
        }

        p.AxisAngle(out var axis, out float degrees);
        if (p.Wires) Raylib.DrawModelWiresEx(models(p.Shape), p.Position, axis, degrees, p.Scale, p.Color);
        else Raylib.DrawModelEx(models(p.Shape), p.Position, axis, degrees, p.Scale, p.Color);
    }
}
