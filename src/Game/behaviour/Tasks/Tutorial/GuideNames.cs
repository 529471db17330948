using Scripting;

/// <summary>The tutorials; the scripts receive them as these numbers.</summary>
[ScriptVisible]
public enum GuideName
{
    None = 0,
    HuntGround = 1,
    Tool = 2,
    Store = 3,
    GetAnimal = 4,
}

/// <summary>The steps of the hunting-ground tutorial.</summary>
[ScriptVisible]
public enum GuideHGStepName
{
    None = 0,
    Creat = 1,
    LookAround = 2,
    ShowFindCircle = 3,
    StartFollowAnimal = 4,
    EndFollowAnimal = 5,
    StartFollowHunter = 6,
    StartEat = 7,
    FindAnimal = 8,
    Shot = 9,
    ShowLaughCircle = 10,
}

/// <summary>The steps of the tool tutorial.</summary>
[ScriptVisible]
public enum GuideToolStepName
{
    None = 0,
    Creat = 1,
    Hide = 2,
    ShowFruitCircle = 3,
    Dead = 4,
}

/// <summary>The steps of the get-an-animal tutorial.</summary>
[ScriptVisible]
public enum GuideGetAnimalName
{
    None = 0,
    Creat = 1,
    HideInBush = 2,
    Dead = 4,
    StartFollowCustomer1 = 5,
    Collect = 6,
}

/// <summary>The step number a guide task reports: the step field that belongs to its guide, or none for the other guides.</summary>
static class GuideStep
{
    public static int? Of(GuideName guide, GuideHGStepName hg, GuideToolStepName tool, GuideGetAnimalName getAnimal) => guide switch
    {
        GuideName.HuntGround => (int)hg,
        GuideName.Tool => (int)tool,
        GuideName.GetAnimal => (int)getAnimal,
        _ => null,
    };
}
