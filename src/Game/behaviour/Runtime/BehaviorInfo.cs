using Engine;
using Scripting;

namespace Marrowick;

/// <summary>
/// The start record of a behaviour, made and filled by the scripts: the actor (or actors) it runs for, the ground,
/// the actor's table ids, the kind under which the actor is registered and the hunt type.
/// </summary>
[ScriptVisible]
public sealed class BehaviorInfo
{
    Huntable[]? actors;

    /// <summary>Debug flag.</summary>
    public bool TestMode;

    /// <summary>The actor the behaviour runs for.</summary>
    public Huntable? player;

    /// <summary>The actors of a behaviour that runs over a group.</summary>
    public Huntable[]? players;

    /// <summary>Hunting ground 0 to 6.</summary>
    public int HuntGroundId;

    /// <summary>A pet that goes with the player; a root behaviour with a pet leaves the player registered when it ends.</summary>
    public SceneObject? Pet;

    /// <summary>Table id of the actor (animal or hunter attribute id).</summary>
    public int AttributeId;

    /// <summary>Weapon id of a hunter.</summary>
    public int WeaponId;

    /// <summary>The kind under which the player is registered on its ground.</summary>
    public EHGType EHGType;

    /// <summary>Hunt type of a hunter's behaviour.</summary>
    public EHuntType EHuntType;

    /// <summary>
    /// Without a player, <see cref="players"/>; with one, a one-element array holding the player, made at the first
    /// read and answered from then on (a later change of <see cref="player"/> does not show here). Setting it sets
    /// <see cref="players"/>.
    /// </summary>
    public Huntable[]? Actors
    {
        get
        {
            if (player is null) return players;
            return actors ??= [player];
        }
        set => players = value;
    }
}
