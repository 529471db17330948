using Engine;
using Marrowick;

/// <summary>
/// The carcass of an animal killed from horseback, car, watchtower or tent: no meat is laid out; the whole carcass
/// pays the body rate at once and the animal reports its disappearance. Both death-display tasks may ask for it; the
/// animal's collected flag makes it pay exactly once.
/// </summary>
static class CarcassAtOnce
{
    /// <summary>True for a dying animal killed by a vehicle or from a bunker.</summary>
    public static bool Applies(Animal animal) =>
        animal.State == AnimalState.Dying && animal.DeathReason is DeathReason.Vehicle or DeathReason.Bunker;

    /// <summary>Pays the body rate and reports the disappearance, unless the carcass was collected already.</summary>
    public static void Pay(Animal animal)
    {
        if (!EngineObject.IsAlive(animal) || animal.isCollectedMeat) return;
        animal.loadedMeat = true;
        animal.isCollectedMeat = true;
        animal.ShowCoin(TSBridge.CollectBodyMoneyRate(animal.Id), -1);
        animal.SetAllMeatCollectedAndNotifyDisappeared();
    }
}
