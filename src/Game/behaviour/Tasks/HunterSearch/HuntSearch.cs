using Engine;
using Marrowick;

/// <summary>The walk over a ground's animals that the hunter's searches share.</summary>
static class HuntSearch
{
    /// <summary>An animal a search may take: alive, not marked, neither dying nor dead.</summary>
    public static bool IsHuntable(Huntable? entry, out Animal animal)
    {
        animal = null!;
        if (entry is not Animal a || !EngineObject.IsAlive(a) || a.IsMarked || a.State is AnimalState.Dead or AnimalState.Dying) return false;
        animal = a;
        return true;
    }

    /// <summary>The found animal becomes the hunter's target and is marked by it; the hunter starts its shot.</summary>
    public static void TakeTarget(Hunter hunter, Animal animal)
    {
        hunter.Target = animal;
        hunter.HunterState = EHunterState.Shotting;
        animal.Mark(hunter);
    }
}
