using BehaviourTrees;

namespace Marrowick;

/// <summary>Behaviour tasks of tutorial.</summary>
public static class TutorialTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
        TaskRegistry.Register<global::GuideStateAction>();
        TaskRegistry.Register<global::GetGuideStateAction>();
        TaskRegistry.Register<global::CancleGuidePauseAction>();
        TaskRegistry.Register<global::GetGuideAnimalAction>();
        TaskRegistry.Register<global::GuideContactTrapAction>();
        TaskRegistry.Register<global::GuideAnimalShowMeatAction>();
    }

    /// <summary>The tutorial's tasks and enums as the scripts see them.</summary>
    public static readonly Type[] ScriptTypes =
    [
        typeof(GuideName), typeof(GuideHGStepName), typeof(GuideToolStepName), typeof(GuideGetAnimalName),
        typeof(GuideStateAction), typeof(GetGuideStateAction), typeof(CancleGuidePauseAction),
        typeof(GetGuideAnimalAction), typeof(GuideContactTrapAction), typeof(GuideAnimalShowMeatAction),
    ];
}
