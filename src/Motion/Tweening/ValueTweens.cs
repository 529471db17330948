/*
 * Interpolates floats, vectors, rotations and colours from a start value to a fixed end value. The
 * generic base overrides the hooks of Tween and reduces each value type to four operations: read,
 * write, interpolate and measure distance. Begin must run before Render or SpeedDuration, since
 * both use the start value it stores. Except for rotations, a channel passed to the constructor
 * picks the engine property to tween, and the Delegate channel goes through a getter and a setter
 * instead.
 */
using Engine;
using Engine.UI;

namespace Motion;

/// <summary>A tween between a start value, read when it begins, and an end value.</summary>
internal abstract class ValueTween<T> : Tween
    where T : struct
{
    protected ValueTween(object? target, T endValue, float duration)
        : base(target, duration)
    {
        Node = target;
        EndValue = endValue;
    }

    /// <summary>The object whose value is tweened (kept when the tween is given another target for kills).</summary>
    protected object? Node { get; }

    /// <summary>
    /// Holds default(T) until Begin runs, and is replaced by a fresh reading each time Begin runs.
    /// </summary>
    public T StartValue { get; private set; }

    public T EndValue { get; }

    /// <summary>
    /// Needed with the Delegate channel, where Read calls it without a null check; the property
    /// channels ignore it.
    /// </summary>
    public Func<T>? Getter { get; init; }

    public Action<T>? Setter { get; init; }

    /// <summary>
    /// Reading here and not in the constructor means that changes made to the value between
    /// creating the tween and beginning it count towards the start.
    /// </summary>
    private protected sealed override void Begin() => StartValue = Read();

    /// <summary>
    /// Turns a speed in units per second into seconds: from 2 to 10 at speed 4, the distance 8
    /// gives 2 seconds. A zero, negative or NaN speed gives 0, which also avoids the division.
    /// </summary>
    private protected sealed override float SpeedDuration(float speed) => speed > 0f ? Distance(StartValue, EndValue) / speed : 0f;

    /// <summary>
    /// Computes each value afresh from the two ends, not from the last value written, so steps do
    /// not add up errors and any loop time can be rendered in any order.
    /// </summary>
    private protected sealed override void Render(float loopTime) => Write(Lerp(StartValue, EndValue, Progress(loopTime)));

    protected abstract T Read();

    protected abstract void Write(T value);

    protected abstract T Lerp(T a, T b, float t);

    protected abstract float Distance(T a, T b);
}

/// <summary>
/// PositionX, PositionY and PositionZ must stay adjacent and in this order, because
/// FloatTween.Write subtracts PositionX from the channel to get an axis index.
/// </summary>
internal enum FloatChannel
{
    Delegate,
    PositionX,
    PositionY,
    PositionZ,
    AnchoredY,
    GraphicAlpha,
    CanvasGroupAlpha,
}

internal sealed class FloatTween(object? target, FloatChannel channel, float endValue, float duration)
    : ValueTween<float>(target, endValue, duration)
{
    /// <summary>
    /// The cast follows from the channel, so the creator must pair each channel with a target of
    /// the matching type. Delegate falls to the last arm and needs no target.
    /// </summary>
    protected override float Read() => channel switch
    {
        FloatChannel.PositionX => ((Transform)Node!).Position.x,
        FloatChannel.PositionY => ((Transform)Node!).Position.y,
        FloatChannel.PositionZ => ((Transform)Node!).Position.z,
        FloatChannel.AnchoredY => ((RectTransform)Node!).AnchoredPosition.y,
        FloatChannel.GraphicAlpha => ((Graphic)Node!).Color.a,
        FloatChannel.CanvasGroupAlpha => ((CanvasGroup)Node!).Alpha,
        _ => Getter!(),
    };

    protected override void Write(float value)
    {
        switch (channel)
        {
            // One axis only: the other axes keep whatever other tweens of the same object gave them.
            case FloatChannel.PositionX or FloatChannel.PositionY or FloatChannel.PositionZ:
                var tr = (Transform)Target!;
                var p = tr.Position;
                // PositionX, PositionY and PositionZ give index 0, 1 and 2. This changes the local
                // copy, so the assignment back to Position is what moves the object.
                p[channel - FloatChannel.PositionX] = value;
                tr.Position = p;
                break;
            case FloatChannel.AnchoredY:
                var rt = (RectTransform)Target!;
                // The x is read again at every write, so a change made to it elsewhere during the
                // tween survives.
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.x, value);
                break;
            case FloatChannel.GraphicAlpha:
                var g = (Graphic)Target!;
                var c = g.Color;
                // Red, green and blue come from the current colour, so a fade leaves them as they
                // are.
                c.a = value;
                g.Color = c;
                break;
            case FloatChannel.CanvasGroupAlpha:
                ((CanvasGroup)Node!).Alpha = value;
                break;
            default:
                Setter!(value);
                break;
        }
    }

    /// <summary>
    /// The factor is not clamped, so one outside 0 to 1 overshoots: from 2 to 10 at 1.1 gives 10.8.
    /// </summary>
    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;

    protected override float Distance(float a, float b) => MathF.Abs(b - a);
}

internal enum Vector2Channel
{
    Delegate,
    SizeDelta,
    AnchoredPosition,
}

internal sealed class Vector2Tween(object? target, Vector2Channel channel, Vector2 endValue, float duration)
    : ValueTween<Vector2>(target, endValue, duration)
{
    protected override Vector2 Read() => channel switch
    {
        Vector2Channel.SizeDelta => ((RectTransform)Node!).SizeDelta,
        Vector2Channel.AnchoredPosition => ((RectTransform)Node!).AnchoredPosition,
        _ => Getter!(),
    };

    protected override void Write(Vector2 value)
    {
        switch (channel)
        {
            case Vector2Channel.SizeDelta: ((RectTransform)Node!).SizeDelta = value; break;
            case Vector2Channel.AnchoredPosition: ((RectTransform)Node!).AnchoredPosition = value; break;
            default: Setter!(value); break;
        }
    }

    /// <summary>
    /// The unclamped form lets a factor outside 0 to 1 pass the ends, as the float version does.
    /// </summary>
    protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.LerpUnclamped(a, b, t);

    protected override float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}

internal enum Vector3Channel
{
    Delegate,
    Position,
    LocalPosition,
    LocalScale,
}

internal sealed class Vector3Tween(object? target, Vector3Channel channel, Vector3 endValue, float duration)
    : ValueTween<Vector3>(target, endValue, duration)
{
    protected override Vector3 Read() => channel switch
    {
        Vector3Channel.Position => ((Transform)Node!).Position,
        Vector3Channel.LocalPosition => ((Transform)Node!).LocalPosition,
        Vector3Channel.LocalScale => ((Transform)Node!).LocalScale,
        _ => Getter!(),
    };

    protected override void Write(Vector3 value)
    {
        switch (channel)
        {
            case Vector3Channel.Position: ((Transform)Node!).Position = value; break;
            case Vector3Channel.LocalPosition: ((Transform)Node!).LocalPosition = value; break;
            case Vector3Channel.LocalScale: ((Transform)Node!).LocalScale = value; break;
            default: Setter!(value); break;
        }
    }

    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.LerpUnclamped(a, b, t);

    protected override float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}

internal sealed class RotationTween(Transform target, bool local, Quaternion endValue, float duration)
    : ValueTween<Quaternion>(target, endValue, duration)
{
    Transform Transform => (Transform)Node!;

    /// <summary>
    /// Read and Write test the same flag, so the start value is in the space written to; the end
    /// value must be given in that space too.
    /// </summary>
    protected override Quaternion Read() => local ? Transform.LocalRotation : Transform.Rotation;

    protected override void Write(Quaternion value)
    {
        if (local) Transform.LocalRotation = value;
        else Transform.Rotation = value;
    }

    /// <summary>
    /// Interpolates along the arc between the rotations, which keeps the turning rate even for
    /// evenly rising factors.
    /// </summary>
    protected override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.SlerpUnclamped(a, b, t);

    /// <summary>Degrees: a speed-based rotation turns at so many degrees per second.</summary>
    protected override float Distance(Quaternion a, Quaternion b) => Quaternion.Angle(a, b);
}

internal enum ColorChannel
{
    Delegate,
    Graphic,
}

internal sealed class ColorTween(object? target, ColorChannel channel, Color endValue, float duration)
    : ValueTween<Color>(target, endValue, duration)
{
    protected override Color Read() => channel == ColorChannel.Graphic ? ((Graphic)Node!).Color : Getter!();

    protected override void Write(Color value)
    {
        if (channel == ColorChannel.Graphic) ((Graphic)Node!).Color = value;
        else Setter!(value);
    }

    protected override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);

    /// <summary>
    /// Measures all four components, alpha included: a fade from alpha 1 to 0 with the same colour
    /// is 1 long, and opaque black to opaque white is about 1.73.
    /// </summary>
    protected override float Distance(Color a, Color b) => ((Vector4)b - (Vector4)a).Magnitude;
}
