using Scripting;

/// <summary>The icon of an indicator; the scripts get it by its member name.</summary>
[ScriptVisible]
public enum WorldUIIconType
{
    None = 0,
    Anger = 1,
    Deer = 2,
    Fruit = 3,
    Full = 4,
    Laugh = 5,
    Surprise = 6,
    NoAnimals = 7,
    NoBow = 8,
    Dizziness = 9,
    PickUp = 10,
    Shooting = 11,
    Treat = 12,
}
