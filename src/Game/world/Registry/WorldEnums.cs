using Scripting;

namespace Marrowick
{
    /// <summary>
    /// How a hunter hunts. Single values are powers of two; the unions combine them. A hunt type t belongs to a union
    /// U when (t AND U) equals t. The numbers travel to and from the scripts and the tree assets as ints, so None
    /// stays 1.
    /// </summary>
    [ScriptVisible]
    [Flags]
    public enum EHuntType
    {
        None = 1,
        Normal = 2,
        Bait = 4,
        Trap = 8,
        Tool = Bait | Trap,
        Horse = 16,
        Dog = 32,
        Plane = 64,
        Car = 128,
        Watchtower = 256,
        Tent = 512,
        Vehicle = Horse | Plane | Car,
        Bunker = Watchtower | Tent,
        Building = Horse | Dog | Plane | Car | Watchtower | Tent,

        /// <summary>The hunt of the hunting-ground tutorial.</summary>
        GuideHuntGround = 1024,

        /// <summary>The trap hunt of the tool tutorial.</summary>
        GuideTool = 2048,
    }

    /// <summary>The union test of hunt types.</summary>
    public static class EHuntTypeExtensions
    {
        /// <summary>Whether every bit of <paramref name="type"/> lies in <paramref name="union"/> (a zero type belongs to every union).</summary>
        public static bool IsIn(this EHuntType type, EHuntType union) => (type & union) == type;
    }

    /// <summary>What an animal is doing.</summary>
    [ScriptVisible]
    public enum AnimalState
    {
        LookForFood = 0,
        MoveToTrap = 1,
        EscapeCustomer = 2,
        EscapeGunShot = 3,
        HurtAndRun = 4,
        FightBackAndRun = 5,
        Dead = 6,
        Standoff = 7,
        EatBait = 8,
        Initializing = 9,
        Dying = 10,
        EscapeTrapDeath = 11,
    }

    /// <summary>Why an animal died; it decides how the carcass is handled.</summary>
    [ScriptVisible]
    public enum DeathReason
    {
        NormalShot = 0,
        Tool = 1,
        Dog = 2,
        Vehicle = 3,
        Bunker = 4,
        ToolShoot = 5,
        Helicopter = 6,
        HelicopterNoMarked = 7,
    }

    /// <summary>What a hunter is doing.</summary>
    [ScriptVisible]
    public enum EHunterState
    {
        None = 0,
        HuntFor = 1,
        Shotting = 2,
        Hurt = 3,
        MovetoVehicle = 4,
        VehicleBack = 5,
    }

    /// <summary>The kind of an actor on a hunting ground; the first four are also the names of each ground's child nodes.</summary>
    [ScriptVisible]
    public enum EHGType
    {
        Customers = 0,
        HuntGuides = 1,
        Animals = 2,
        Traps = 3,

        /// <summary>Not registered on a ground.</summary>
        None = 4,
    }
}

/// <summary>What a trap takes: <c>Trap</c> any animal, <c>GrassBait</c> animals that do not eat meat, <c>MeatBait</c> meat eaters.</summary>
[ScriptVisible]
public enum ETrapType
{
    Trap = 0,
    GrassBait = 1,
    MeatBait = 2,
}

/// <summary>How a trap stands.</summary>
[ScriptVisible]
public enum ETrapState
{
    /// <summary>Ready, waiting for an animal.</summary>
    NoTarget = 0,

    /// <summary>An animal was attracted.</summary>
    AttractTarget = 1,

    /// <summary>Ready, no animal, its time is up.</summary>
    TimeOut = 2,

    /// <summary>Not ready yet.</summary>
    None = 3,
}

/// <summary>The side on which a hunter searches.</summary>
[ScriptVisible]
public enum EHuntDirection
{
    Forword = 0,
    Left = 1,
    Right = 2,
}
