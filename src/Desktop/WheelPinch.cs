using EVector2 = Engine.Vector2;

namespace Desktop;

/// <summary>
/// Turns mouse-wheel movement into a two-finger pinch around the pointer, so the game's touch handling zooms
/// with the wheel: two fingers touch down either side of the pointer, move apart (wheel forward: zoom in) or
/// together over the next frame, then lift. Fingers use ids 1 and 2; the mouse button is finger 0.
/// </summary>
public sealed class WheelPinch
{
    const float StartSpread = 100f;
    const float SpreadPerNotch = 0.15f;

    EVector2 centre;
    float spread;
    float targetSpread;
    int stage; // 0 idle, 1 down, 2 moved (then lifted)

    public bool Active => stage != 0;

    /// <summary>Adds this frame's pinch fingers (if any) to <paramref name="fingers"/>.</summary>
    public void Feed(float wheel, EVector2 pointer, List<(int, EVector2)> fingers)
    {
        ArgumentNullException.ThrowIfNull(fingers);
        switch (stage)
        {
            case 0 when wheel != 0f:
                centre = pointer;
                spread = StartSpread;
                targetSpread = StartSpread * MathF.Max(0.2f, 1f + SpreadPerNotch * wheel);
                stage = 1;
                break;
            case 1:
                spread = targetSpread;
                stage = 2;
                break;
            case 2:
                // Lifting: no fingers this frame, so both end.
                stage = 0;
                return;
            default:
                return;
        }

        fingers.Add((1, new EVector2(centre.x - spread * 0.5f, centre.y)));
        fingers.Add((2, new EVector2(centre.x + spread * 0.5f, centre.y)));
    }
}
