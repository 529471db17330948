/*
 * Fills a binding registry with the types that scripts may use, one private method for each area
 * of the game. EnsureDefaultRegistered runs RegisterAll once on the default registry under a lock,
 * while RegisterAll can also fill a registry the caller supplies. Three routes decide what becomes
 * visible: Register takes the type alone, RegisterMembers takes names written out here, and the
 * helper All collects names by reflection. The choice matters when a class changes: under All a
 * new public member reaches the scripts with no edit here, while a written list hides it until its
 * name is added.
 */
using System.Reflection;
using Engine;
using Engine.UI;
using Framework;
using Marrowick;
using Scripting;

namespace MyCommon;

/// <summary>
/// The one list of what the scripts can reach: every exposed type, with the members the scripts see. Types the game
/// marks itself (<see cref="ScriptVisibleAttribute"/>) are registered as they are; types of the layers, and game types
/// whose visible members are a plain list, are registered with that list. Add new exposed types here.
/// </summary>
public static class ScriptBindings
{
    /// <summary>
    /// Guards defaultRegistered and the registration itself, so a second caller waits until the
    /// first has finished and never returns to a half-filled default registry.
    /// </summary>
    static readonly object Gate = new();
    /// <summary>
    /// Goes from false to true once and is not reset here. Clearing it alone would run the whole
    /// registration again on a registry that still holds its earlier entries.
    /// </summary>
    [ProcessLifetime("the default registry keeps what was registered into it")]
    static bool defaultRegistered;

    /// <summary>Registers everything with <see cref="BindingRegistry.Default"/> once per process.</summary>
    public static void EnsureDefaultRegistered()
    {
        lock (Gate)
        {
            // Tested inside the lock, because two threads that both saw false outside it would
            // both register.
            if (defaultRegistered) return;
            RegisterAll(BindingRegistry.Default);
            // Set last, so an exception from RegisterAll leaves it false and the next call starts
            // again from the first group.
            defaultRegistered = true;
        }
    }

    /// <summary>Registers every exposed type with <paramref name="registry"/>.</summary>
    public static void RegisterAll(BindingRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        // A new group method has to be called from this list; that one call serves both the
        // default registry and a registry passed in by a caller.
        RegisterEngine(registry);
        RegisterFramework(registry);
        RegisterShell(registry);
        RegisterState(registry);
        RegisterCommon(registry);
        RegisterWorld(registry);
        RegisterServices(registry);
        RegisterView(registry);
        RegisterDeviceLoginAndSupport(registry);
    }

    static void RegisterEngine(BindingRegistry registry)
    {
        // Value types: constructible, with their components and maths.
        foreach (var type in new[]
                 {
                     typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(Color32),
                     typeof(Rect), typeof(Vector2Int), typeof(Vector3Int), typeof(RectInt), typeof(Bounds), typeof(BoundsInt),
                     typeof(RangeInt),
                 })
        {
            // All skips operators, so for these types the list holds constructors, fields,
            // properties and named methods only.
            All(registry, type);
        }

        // Entries are bare names, so they cannot tell overloads apart: naming Info cannot select
        // just one of several Info methods.
        registry.RegisterMembers(typeof(Log), null, nameof(Log.Info), nameof(Log.Warning), nameof(Log.Error));
        registry.RegisterMembers(
            typeof(Time), null, nameof(Time.DeltaTime), nameof(Time.UnscaledDeltaTime), nameof(Time.GameTime),
            nameof(Time.RealtimeSinceStartup), nameof(Time.TimeScale), nameof(Time.FrameCount));
        All(registry, typeof(PlayerPrefs));
        registry.RegisterMembers(typeof(SceneObject), null, nameof(SceneObject.Name), nameof(SceneObject.Transform), nameof(SceneObject.ActiveSelf), nameof(SceneObject.SetActive), nameof(SceneObject.Layer));
        registry.RegisterMembers(typeof(Text), null, nameof(Text.Content), nameof(Text.FontSize), nameof(Text.Alignment), nameof(Text.Color));
        registry.Register(typeof(TextAnchor));
        // A form's objects, for the scripts to reach its children.
        registry.RegisterMembers(typeof(Transform), null, nameof(Transform.Find), nameof(Transform.SceneObject));
    }

    static void RegisterFramework(BindingRegistry registry)
    {
        // The settings store, as the scripts reach it through GameEntry.Setting.
        All(registry, typeof(SettingComponent), "GetObject", "SetObject");
        // These two components are exposed by a written list, unlike the settings store above; a
        // property added to either stays out of the list until it is named here.
        registry.RegisterMembers(typeof(ProcedureComponent), null, nameof(ProcedureComponent.CurrentProcedure), nameof(ProcedureComponent.CurrentProcedureTime));
        registry.RegisterMembers(typeof(BaseComponent), null, nameof(BaseComponent.EditorResourceMode));
    }

    static void RegisterShell(BindingRegistry registry)
    {
        // Reads the names of the public static properties at run time, so a new component property
        // on GameEntry is exposed without an edit here. A public field or method is not found by
        // this query and must be named by hand.
        var entries = typeof(GameEntry).GetProperties(BindingFlags.Public | BindingFlags.Static).Select(p => p.Name);
        registry.RegisterMembers(typeof(GameEntry), null, [.. entries, nameof(GameEntry.ApplicationEvent)]);
        registry.RegisterMembers(
            typeof(BuiltinDataComponent), null, nameof(BuiltinDataComponent.InitBuildInfo), nameof(BuiltinDataComponent.InitDefaultDictionary),
            nameof(BuiltinDataComponent.BuildInfo), nameof(BuiltinDataComponent.UpdateResourceFormTemplate));
        All(registry, typeof(BuildInfo));
        All(registry, typeof(ApplicationEvent));
        // The empty list registers the type itself while naming none of its members.
        registry.RegisterMembers(typeof(ApplicationEventComponent), null);
        All(registry, typeof(StaticProp));
        All(registry, typeof(DebugConfig));
        registry.RegisterMembers(typeof(UIAdapter), null, nameof(UIAdapter.Instance), nameof(UIAdapter.anchorMin), nameof(UIAdapter.anchorMax), nameof(UIAdapter.GetAnchor));
        registry.Register(typeof(WebUtility));
        registry.Register(typeof(UIBuilder));
        registry.Register(typeof(VContent));
        registry.Register(typeof(VElement));
        registry.Register(typeof(QOMLevelUpVFX));
        registry.Register(typeof(LPressButton));
        registry.Register(typeof(Vx.SliderButton));
        // A constructor has to be listed like any other member, through the registry's own name
        // for it; nameof cannot supply that name.
        registry.RegisterMembers(typeof(ProcedureLaunch), null, BindingRegistry.Constructor, nameof(ProcedureLaunch.LogMultiThreadCallback));
        registry.RegisterMembers(typeof(ProcedureSplash), null, BindingRegistry.Constructor);

        // Loaders, forms and the text store.
        registry.Register(typeof(AssetUtility));
        registry.Register(typeof(ResourceLoader));
        registry.Register(typeof(ResourceLoader.ResourceLoaderCallback));
        registry.Register(typeof(SceneLoader));
        registry.Register(typeof(UIFormLoader));
        // Transform is the one member listed for a form. Together with Find and SceneObject from
        // RegisterEngine it gives scripts the route from a form to its child objects.
        registry.RegisterMembers(typeof(TsUIForm), null, nameof(TsUIForm.Transform));
        registry.Register(typeof(LocalizationRead));
        registry.Register(typeof(LanguageData));
        registry.Register(typeof(LocalizationManager));
        registry.Register(typeof(StaticLocalizedText));
        registry.Register(typeof(ChangeLanguageDebuggerWindow));
        registry.Register(typeof(XmlLocalizationHelper));

        // The script host.
        registry.Register(typeof(TsEnvConfigAsset));
        // What scripts see is decided by the marks in the class: in TsLoader the constructor,
        // GetScriptDebugPath and FileExists carry one, and BuiltinSourceFolder does not. To expose
        // more, mark the member there.
        registry.Register(typeof(TsLoader));
        registry.Register(typeof(ProcedureLaunchTsEnv));

        // Small records and helpers.
        All(registry, typeof(Constant.Layer));
        // The classes nested in Constant are registered one by one because All passes over nested
        // types, so registering Constant would not bring them in.
        All(registry, typeof(Constant.Setting));
        All(registry, typeof(Constant.AssetPriority));
        All(registry, typeof(QualityUtil));
        All(registry, typeof(ImpactData));
        registry.Register(typeof(CampType));
        registry.Register(typeof(RelationType));
    }

    static void RegisterState(BindingRegistry registry)
    {
        // Drain is held back by name; the other public members that VxPrefs declares are exposed,
        // including ones added later.
        All(registry, typeof(VxPrefs), nameof(VxPrefs.Drain));
        All(registry, typeof(SaveHelper), nameof(SaveHelper.SerializeObject), nameof(SaveHelper.DeserializeObject), nameof(SaveHelper.TextKeySetting));
        All(registry, typeof(MyCommon.Timer));
        registry.RegisterMembers(typeof(TimerExtensions), null, nameof(TimerExtensions.AttachTimer));
        registry.Register(typeof(SceneObjectUtil));
        registry.Register(typeof(EngineObjectExtension));
        registry.Register(typeof(AnimatorExtension));
        registry.Register(typeof(Vector2Extension));
        registry.Register(typeof(Vector3Extension));
        registry.Register(typeof(RectTransformExtension));
        registry.Register(typeof(CameraExtension));
        // The loop below names the inherited members as plain strings, which the compiler does not
        // check, so renaming one in the base class means changing the text there too.
        ObservablePropertyBindings.Register(registry);
        // What the scripts do with a property they made: read and set its value and watch it change. These members
        // are inherited from the shared base, which is not exposed itself; they are seen through each typed class.
        foreach (var type in ObservablePropertyBindings.Types)
            registry.RegisterMembers(type, null, "Value", "Name", "AsValue", "AddObserver", "RemoveObserver", "RemoveAllObservers");
        registry.Register(typeof(SaveFileProcesser));
    }

    static void RegisterCommon(BindingRegistry registry)
    {
        registry.Register(typeof(StringExtension));
        registry.Register(typeof(TweenFuns));
        // GetNestedTypes returns public nested types, one level deep, so a new public family
        // inside TweenFuns is picked up without an edit here.
        foreach (var family in typeof(TweenFuns).GetNestedTypes()) registry.Register(family);
    }

    static void RegisterWorld(BindingRegistry registry)
    {
        registry.RegisterMembers(typeof(Animal), null);
        All(registry, typeof(CircleParam));
        All(registry, typeof(ProgressBarParam));
        All(registry, typeof(EmotionParam));
        All(registry, typeof(AnimalProfitParam));
        All(registry, typeof(TSBridge));
        foreach (var type in new[]
                 {
                     typeof(global::BuildAreaInfo), typeof(global::UpgradeAreaInfo), typeof(global::LevelUpParticle),
                     typeof(GameLogic.UpgradeAreaTag), typeof(GameLogic.UpgradePersonActive), typeof(GameLogic.UpgradeTouchPoint),
                     typeof(global::HuntingGroundNoticeBoard), typeof(global::ParkingLotNoticeBoard), typeof(global::WorldUIComponentCs),
                 })
        {
            All(registry, type);
        }

        foreach (var type in new[]
                 {
                     typeof(EHuntType), typeof(AnimalState), typeof(DeathReason), typeof(EHunterState), typeof(EHGType),
                     typeof(ETrapType), typeof(ETrapState), typeof(EHuntDirection),
                     typeof(Huntable), typeof(HuntGroundContainer), typeof(GunShotEventArgs), typeof(TrapDeathEventArgs),
                     typeof(Behavior), typeof(BehaviorInfo), typeof(BTManager), typeof(BehaviorNode),
                     typeof(ESnapType), typeof(SnapshotBase), typeof(DestroySnapshot), typeof(ActiveSnapshot),
                     typeof(PositionSnapshot), typeof(AnimatorSnapshot), typeof(NavMoveSnapshot), typeof(SplineMoveSnapshot),
                     typeof(SnapshotAgent), typeof(ENodeType), typeof(ObjectParam), typeof(SharedHuntable), typeof(StateHelper),
                     typeof(BTActionBase), typeof(BTConditionalBase), typeof(SubBehaviorAction), typeof(global::TSAction),
                     typeof(SnapshotAction), typeof(FinishAction), typeof(DelayAction), typeof(IntDictionary),
                     typeof(NavPathFinder), typeof(HgAvaliablePoint), typeof(IMove), typeof(MoveAgent), typeof(SimpleMoveAgent),
                 })
        {
            // No names are passed for this group, in contrast to the loop above, which sends its
            // types through All.
            registry.Register(type);
        }
    }

    static void RegisterServices(BindingRegistry registry)
    {
        registry.Register(typeof(MessageManager));
        registry.RegisterMembers(
            typeof(Vx.AdSource), null, nameof(Vx.AdSource.name), nameof(Vx.AdSource.Initialize), nameof(Vx.AdSource.IsInterstitialReady),
            nameof(Vx.AdSource.ShowInterstitial), nameof(Vx.AdSource.IsRewardedVideoReady), nameof(Vx.AdSource.ShowRewardedVideo),
            nameof(Vx.AdSource.OnPause), nameof(Vx.AdSource.OnResume));
        registry.Register(typeof(Vx.VxAds));
        registry.Register(typeof(Vx.DummySource));
        registry.Register(typeof(Vx.MediationSource));
        registry.Register(typeof(Vx.VxAnalytics));
        registry.Register(typeof(UserCategoryManager));
    }

    static void RegisterView(BindingRegistry registry)
    {
        registry.Register(typeof(CameraMoverAndZoomer));
        registry.Register(typeof(global::RayManager));
        registry.Register(typeof(global::RayPriority));
        registry.Register(typeof(global::GLDraw));
        registry.Register(typeof(Vx.GuideObjectManager));
        registry.Register(typeof(Vx.GuideCanvas));
        registry.Register(typeof(Vx.GuideHintUiTarget));
        registry.Register(typeof(Vx.GuideHintUITargetAnimat));
        registry.Register(typeof(Vx.GuideHintDialogAnim));
        registry.Register(typeof(Vx.DialogHint));
        registry.Register(typeof(DialogParams));
    }

    static void RegisterDeviceLoginAndSupport(BindingRegistry registry)
    {
        // Only CreateSimpleRijndael is excluded, so a public method added to VxCrypto becomes
        // visible to scripts unless it is added to the exceptions here.
        All(registry, typeof(VxCrypto), nameof(VxCrypto.CreateSimpleRijndael));
        registry.Register(typeof(VxDevice));
        registry.Register(typeof(VxIds));
        registry.Register(typeof(DateTimeTool));
        registry.Register(typeof(NotificationInfo));
        registry.Register(typeof(AndroidNotificationSender));
        registry.Register(typeof(NotificationSender));
        registry.Register(typeof(OAuthAgent));
        registry.Register(typeof(SocialOAuthAgent));
        registry.Register(typeof(ThirdOAuthControl));
        registry.Register(typeof(ThirdOAuthOperation));
        registry.Register(typeof(CustomerSupportUtil));
        registry.Register(typeof(StoreInAppReview));
    }

    /// <summary>Registers <paramref name="type"/> with every public member it declares (constructors included),
    /// operators and the object members aside, less <paramref name="except"/>.</summary>
    static void All(BindingRegistry registry, Type type, params string[] except)
    {
        // DeclaredOnly leaves out inherited members. Where scripts need one, it must be registered
        // by name on the derived type, as RegisterState does for the observable properties.
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        // A set, so overloads collapse into one entry: a type with two constructors, a property
        // Size and two Move methods yields three names.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in type.GetMembers(flags))
        {
            switch (member)
            {
                case ConstructorInfo:
                    names.Add(BindingRegistry.Constructor);
                    break;
                // Special names cover operators and the accessors of properties and events. For a
                // property Size, get_Size is dropped here and Size itself is added by the default
                // case.
                case MethodInfo { IsSpecialName: true }:
                // Matched by name alone, so a typed overload such as Equals(Color) is dropped
                // along with the object version.
                case MethodInfo { Name: nameof(Equals) or nameof(GetHashCode) or nameof(ToString) or "Deconstruct" }:
                // GetMembers also reports public nested types; each needs a registration of its
                // own.
                case Type:
                    break;
                default:
                    names.Add(member.Name);
                    break;
            }
        }

        // Removes every overload of an excepted name. A name that matches nothing is ignored
        // without an error, so a string exception such as "GetObject" stops working if the method
        // is renamed.
        names.ExceptWith(except);
        registry.RegisterMembers(type, null, [.. names]);
    }
}
