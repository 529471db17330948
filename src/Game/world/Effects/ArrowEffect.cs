using System.Collections;
using Engine;
using Motion;
using Scripting;

namespace Marrowick;

/// <summary>A flying arrow: it leaves the hunter's hand, flies to its target point in 0.25 s and is destroyed
/// <see cref="destroyTime"/> seconds after arrival when <see cref="destroyOnEnd"/> is set.</summary>
[ScriptVisible]
public sealed class ArrowEffect : WeaponEffect
{
    /// <summary>Seconds of the flight.</summary>
    internal const float FlightSeconds = 0.25f;

    /// <summary>Destroy the arrow after its flight.</summary>
    public bool destroyOnEnd;

    /// <summary>Seconds between arrival and destruction.</summary>
    public float destroyTime;

    /// <summary>The world point the arrow flies to.</summary>
    public Vector3 target;

    public override void Init(Vector3 target, bool destroyOnEnd, float destroyTime)
    {
        this.target = target;
        this.destroyOnEnd = destroyOnEnd;
        this.destroyTime = destroyTime;
    }

    public override void Play()
    {
        Transform.SetParent(null, true);
        Transform.TweenPosition(target, FlightSeconds).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (destroyOnEnd && this.Alive()) StartRoutine(DestroyLater());
        });
    }

    IEnumerator DestroyLater()
    {
        yield return new WaitSeconds(destroyTime);
        Destroy(SceneObject);
    }
}
