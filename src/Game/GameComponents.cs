using Engine.Templating;
using Framework;
using Marrowick;

namespace MyCommon;

/// <summary>
/// Registers, in one place, the game's types that content may name: scene components for templates, the start-up
/// procedures for the procedure component, the JSON helper for the base component and the dictionary reader for
/// the localization component. The engine's own components (cameras, UI) are registered with them.
/// </summary>
public static class GameComponents
{
    /// <summary>Registers everything (the framework's components too). Safe to call more than once.</summary>
    public static void RegisterAll()
    {
        EngineComponents.RegisterAll();
        Engine.UI.UIComponents.RegisterAll();
        FrameworkComponentTypes.RegisterAll();
        // Form templates (the update-progress form among them) are made of the engine's UI components.
        Engine.UI.UIComponents.RegisterAll();

        ComponentRegistry.Register<GameEntry>();
        ComponentRegistry.Register<BuiltinDataComponent>();
        ComponentRegistry.Register<ApplicationEventComponent>();
        ComponentRegistry.Register<UIFormLoader>();
        ComponentRegistry.Register<UIAdapter>();
        ComponentRegistry.Register<global::CanvasScalerAutoMatch>();
        ComponentRegistry.Register<global::QOMLeftRightLayout>();
        ComponentRegistry.Register<global::ImageMatch>();
        ComponentRegistry.Register<UiGroupHelper>();
        ComponentRegistry.Register<VContent>();
        ComponentRegistry.Register<VElement>();
        ComponentRegistry.Register<global::AnimationVerticalLayoutGroup>();
        ComponentRegistry.Register<global::QOMLevelUpVFX>();
        ComponentRegistry.Register<global::LPressButton>();
        ComponentRegistry.Register<Vx.SliderButton>();
        ComponentRegistry.Register<global::HorizontalScrollPage>();
        ComponentRegistry.Register<TsUIForm>();
        ComponentRegistry.Register<LocalizationManager>();
        ComponentRegistry.Register<LocalizedText>();
        ComponentRegistry.Register<StaticLocalizedText>();
        ComponentRegistry.Register<MeshTextLocalization>();
        ComponentRegistry.Register<LanguageSettingInEditor>();
        ComponentRegistry.Register<Marrowick.HuntGroundContainer>();
        ComponentRegistry.Register<Marrowick.NavPathFinder>();
        ComponentRegistry.Register<Marrowick.MoveAgent>();
        ComponentRegistry.Register<Marrowick.SimpleMoveAgent>();
        ComponentRegistry.Register<Marrowick.BTManager>();
        ComponentRegistry.Register<Marrowick.BehaviorNode>();
        ComponentRegistry.Register<Marrowick.Behavior>();
        ComponentRegistry.Register<Marrowick.StateHelper>();
        Marrowick.AnimalsRegistration.RegisterComponents();
        Marrowick.HuntersRegistration.RegisterComponents();
        Marrowick.ToolsRegistration.RegisterComponents();
        Marrowick.EffectsRegistration.RegisterComponents();
        Marrowick.BehaviourTasks.Register();
        ComponentRegistry.Register<global::BuildAreaInfo>();
        ComponentRegistry.Register<global::UpgradeAreaInfo>();
        ComponentRegistry.Register<global::LevelUpParticle>();
        ComponentRegistry.Register<GameLogic.UpgradeAreaTag>();
        ComponentRegistry.Register<GameLogic.UpgradePersonActive>();
        ComponentRegistry.Register<GameLogic.UpgradeTouchPoint>();
        ComponentRegistry.Register<global::HuntingGroundNoticeBoard>();
        ComponentRegistry.Register<global::ParkingLotNoticeBoard>();
        ComponentRegistry.Register<global::WorldUIComponentCs>();
        ComponentRegistry.Register<global::ModelDisplayOnUi>();
        ComponentRegistry.Register<global::SetUnscaledTime>();
        ComponentRegistry.Register<global::AddChildHelper>();
        ComponentRegistry.Register<global::QueueEditorHelper>();
        ComponentRegistry.Register<global::Fractal>();
        ComponentRegistry.Register<global::TestTSBridge>();
        ComponentRegistry.Register<global::TemplateSpawner>();
        ComponentRegistry.Register<global::UpgradeTemplateLevel>();
        ComponentRegistry.Register<global::WorldUIEditor>();
        ComponentRegistry.Register<UpdateResourceForm>();
        ComponentRegistry.Register<global::DownloadCompleteForm>();
        ComponentRegistry.Register<global::VersionSelectForm>();
        ComponentRegistry.Register<global::SetAssetDelivery>();
        ComponentRegistry.Register<global::Test>();
        ComponentRegistry.Register<MessageManager>();
        ComponentRegistry.Register<UserCategoryManager>();
        ComponentRegistry.Register<Vx.AnalyticsTest>();
        ComponentRegistry.Register<CameraMoverAndZoomer>();
        ComponentRegistry.Register<Vx.GuideCanvas>();
        ComponentRegistry.Register<Vx.GuideHighlight>();
        ComponentRegistry.Register<Vx.GuideMask>();
        ComponentRegistry.Register<Vx.GuideTargetHand>();
        ComponentRegistry.Register<Vx.GuideHintUiTarget>();
        ComponentRegistry.Register<Vx.GuideHintUITargetAnimat>();
        ComponentRegistry.Register<Vx.GuideHintDialogAnim>();
        ComponentRegistry.Register<Vx.DialogHint>();
        ComponentRegistry.Register<CameraMoveRange>();
        ComponentRegistry.Register<FollowMainCameraSize>();
        ComponentRegistry.Register<global::RayManager>();
        ComponentRegistry.Register<global::RayPriority>();
        ComponentRegistry.Register<global::GLDraw>();
        ComponentRegistry.Register<global::CountryManager>();
        ComponentRegistry.Register<global::CustomerSupportUtil>();
        ComponentRegistry.Register<global::StoreInAppReview>();
        ComponentRegistry.Register<global::LocalNotificationComponent>();

        ProcedureTypes.Register<ProcedureLaunch>();
        ProcedureTypes.Register<ProcedureUnzipBaseFile>();
        ProcedureTypes.Register<ProcedureCheckDownload>();
        ProcedureTypes.Register<ProcedureSplash>();
        ProcedureTypes.Register<ProcedureCheckResources>();
        ProcedureTypes.Register<ProcedureUpdateResources>();
        ProcedureTypes.Register<ProcedureLaunchTsEnv>();
        ProcedureTypes.Register<ProcedureCheckVersion>();
        ProcedureTypes.Register<ProcedureUpdateVersion>();

        LocalizationHelperTypes.Register(XmlLocalizationHelper.TypeName, static () => new XmlLocalizationHelper());
        JsonHelperTypes.Register(FrameworkJsonHelper.TypeName, static () => new FrameworkJsonHelper());
    }
}
