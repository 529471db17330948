/*
 * Gathers the world's registrations behind two entry points, one for the component registry and
 * one for a script registry supplied by the caller. Each method handles the types listed here and
 * hands animals, hunters, tools, effects and paths to their own registration classes, so a caller
 * needs only this class for those groups. The two lists are separate: a type added to one does not
 * appear in the other. No state is kept here; the results live in the registries.
 */
using Engine.Templating;
using Framework;
using Marrowick;
using Scripting;

namespace MyCommon;

/// <summary>The world's types that content may name and the scripts may reach: the hunt ground and its actors, the
/// bridge to the scripts, navigation and the build and upgrade areas.</summary>
public static class WorldRegistration
{
    public static void RegisterComponents()
    {
        ComponentRegistry.Register<Marrowick.HuntGroundContainer>();
        ComponentRegistry.Register<Marrowick.NavPathFinder>();
        ComponentRegistry.Register<Marrowick.MoveAgent>();
        ComponentRegistry.Register<Marrowick.SimpleMoveAgent>();
        ComponentRegistry.Register<Marrowick.MoveToClickPoint>();
        ComponentRegistry.Register<Marrowick.PathFinderTest>();
        ComponentRegistry.Register<Marrowick.PointsRadiusEditor>();
        // The global:: prefix starts the lookup at the root namespace, so a type of the same name
        // in MyCommon or an imported namespace cannot be picked instead.
        ComponentRegistry.Register<global::BuildAreaInfo>();
        ComponentRegistry.Register<global::UpgradeAreaInfo>();
        ComponentRegistry.Register<global::LevelUpParticle>();
        ComponentRegistry.Register<GameLogic.UpgradeAreaTag>();
        ComponentRegistry.Register<GameLogic.UpgradePersonActive>();
        ComponentRegistry.Register<GameLogic.UpgradeTouchPoint>();
        ComponentRegistry.Register<global::HuntingGroundNoticeBoard>();
        ComponentRegistry.Register<global::ParkingLotNoticeBoard>();
        ComponentRegistry.Register<global::WorldUIComponentCs>();
        ComponentRegistry.Register<global::WorldUIElement>();
        AnimalsRegistration.RegisterComponents();
        HuntersRegistration.RegisterComponents();
        ToolsRegistration.RegisterComponents();
        EffectsRegistration.RegisterComponents();
        PathsRegistration.RegisterComponents();
    }

    public static void RegisterScripts(BindingRegistry registry)
    {
        AnimalsRegistration.RegisterScripts(registry);
        HuntersRegistration.RegisterScripts(registry);
        ToolsRegistration.RegisterScripts(registry);
        EffectsRegistration.RegisterScripts(registry);
        PathsRegistration.RegisterScripts(registry);
        registry.RegisterDeclared(typeof(CircleParam));
        registry.RegisterDeclared(typeof(ProgressBarParam));
        registry.RegisterDeclared(typeof(EmotionParam));
        registry.RegisterDeclared(typeof(AnimalProfitParam));
        registry.RegisterDeclared(typeof(TSBridge));
        // These ten types are also registered as components above; renaming or removing one means
        // editing both methods.
        foreach (var type in new[]
                 {
                     typeof(global::BuildAreaInfo), typeof(global::UpgradeAreaInfo), typeof(global::LevelUpParticle),
                     typeof(GameLogic.UpgradeAreaTag), typeof(GameLogic.UpgradePersonActive), typeof(GameLogic.UpgradeTouchPoint),
                     typeof(global::HuntingGroundNoticeBoard), typeof(global::ParkingLotNoticeBoard), typeof(global::WorldUIComponentCs), typeof(global::WorldUIElement),
                 })
        {
            registry.RegisterDeclared(type);
        }

        // These go through Register, not RegisterDeclared. Huntable is the base class of Trap,
        // while ETrapType and ETrapState are the types of Trap's trapType field and GetTrapState
        // result.
        foreach (var type in new[]
                 {
                     typeof(EHuntType), typeof(AnimalState), typeof(DeathReason), typeof(EHunterState), typeof(EHGType),
                     typeof(ETrapType), typeof(ETrapState), typeof(EHuntDirection),
                     typeof(Huntable), typeof(HuntGroundContainer), typeof(GunShotEventArgs), typeof(TrapDeathEventArgs),
                     typeof(NavPathFinder), typeof(HgAvaliablePoint), typeof(IMove), typeof(MoveAgent), typeof(SimpleMoveAgent),
                 })
        {
            registry.Register(type);
        }
    }
}
