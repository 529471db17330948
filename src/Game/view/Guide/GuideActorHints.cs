using System.Globalization;
using Engine;
using Marrowick;
using Scripting;

namespace Vx;

/// <summary>
/// The scripts' way to the hint that keeps the tutorial's cut-out on a world actor (the template "GuideHintActor"):
/// its animated hint keeps the spot on the actor's screen point, and its UI-target hint lays the click catcher over
/// that spot. The overlay's world highlight of the actor borrows the click catcher and follows it, so the cut-out
/// follows the actor on the screen.
/// </summary>
[ScriptVisible]
public static class GuideActorHints
{
    /// <summary>
    /// Points <paramref name="hint"/> at <paramref name="actor"/>, puts it under <paramref name="under"/> (when given) as
    /// its first child, drawn below the rest, and answers the path for the overlay to highlight: the actor's first part
    /// that renders (a world target needs a renderer). Empty when the hint or the actor is gone, the hint is not made
    /// from the actor hint template, or the actor draws nothing.
    /// </summary>
    /// <remarks>
    /// Actors of a kind share their names, so the animated hint gets the actor itself rather than a path that could
    /// name another one; and the spot gets a name of its own, by which the click catcher finds it.
    /// </remarks>
    public static string Follow(SceneObject? hint, SceneObject? actor, SceneObject? under)
    {
        if (!hint.Alive() || !actor.Alive()) return string.Empty;
        var follow = hint.GetComponent<GuideHintUITargetAnimat>();
        var catcher = hint.GetComponentInChildren<GuideHintUiTarget>(true);
        if (!follow.Alive() || !catcher.Alive() || !follow.put.Alive()) return string.Empty;
        var part = actor.GetComponent<Renderer>().OrNull() ?? actor.GetComponentInChildren<Renderer>();
        if (!part.Alive()) return string.Empty;

        if (under.Alive())
        {
            hint.Transform.SetParent(under.Transform, false);
            hint.Transform.SetAsFirstSibling();
        }

        follow.target = actor;
        follow.targetPath = null;
        follow.put.Name = "GuideSpot" + hint.InstanceId.ToString(CultureInfo.InvariantCulture);
        catcher.targetPath = follow.put.Name;
        return ActorObjects.PathOf(part.SceneObject);
    }
}
