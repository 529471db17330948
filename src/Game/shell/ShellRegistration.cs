/*
 * Fills the registries through which the shell's types are found by name or reached from scripts.
 * RegisterComponents writes to static registries of components, procedures and helpers, while
 * RegisterScripts writes only to the BindingRegistry it is handed. The two lists are independent,
 * and neither method calls the other: SetAssetDelivery stands only in the first, SceneLoader only
 * in the second, UIFormLoader in both. A new type therefore needs an entry in each list whose
 * users must reach it.
 */
using System.Reflection;
using Engine.Templating;
using Framework;
using Marrowick;
using Scripting;

namespace MyCommon;

/// <summary>The shell's types that content may name and the scripts may reach: the entry, start-up data, procedures,
/// loaders, forms, the text store, the script host and the small basics.</summary>
public static class ShellRegistration
{
    public static void RegisterComponents()
    {
        ComponentRegistry.Register<GameEntry>();
        ComponentRegistry.Register<BuiltinDataComponent>();
        ComponentRegistry.Register<ApplicationEventComponent>();
        ComponentRegistry.Register<UIFormLoader>();
        ComponentRegistry.Register<TsUIForm>();
        ComponentRegistry.Register<LocalizationManager>();
        ComponentRegistry.Register<LocalizedText>();
        ComponentRegistry.Register<StaticLocalizedText>();
        ComponentRegistry.Register<MeshTextLocalization>();
        ComponentRegistry.Register<LanguageSettingInEditor>();
        // The global:: prefix starts the lookup at the global namespace, where these types are
        // declared. Without it, a type of the same name in MyCommon, such as another Test, would
        // be chosen instead.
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

        ProcedureTypes.Register<ProcedureLaunch>();
        ProcedureTypes.Register<ProcedureUnzipBaseFile>();
        ProcedureTypes.Register<ProcedureCheckDownload>();
        ProcedureTypes.Register<ProcedureSplash>();
        ProcedureTypes.Register<ProcedureCheckResources>();
        ProcedureTypes.Register<ProcedureUpdateResources>();
        ProcedureTypes.Register<ProcedureLaunchTsEnv>();
        ProcedureTypes.Register<ProcedureCheckVersion>();
        ProcedureTypes.Register<ProcedureUpdateVersion>();

        // Helpers are entered under their own TypeName constant together with a factory, so
        // nothing is constructed here. The static lambdas capture nothing, and each call of one
        // builds a new helper.
        LocalizationHelperTypes.Register(XmlLocalizationHelper.TypeName, static () => new XmlLocalizationHelper());
        JsonHelperTypes.Register(FrameworkJsonHelper.TypeName, static () => new FrameworkJsonHelper());
    }

    public static void RegisterScripts(BindingRegistry registry)
    {
        // Reflection collects the names of the public static properties that GameEntry itself
        // declares; inherited ones are not returned. A public static property added to GameEntry
        // thus joins the script bindings without an edit here, so make it non-public if scripts
        // must not see it.
        var entries = typeof(GameEntry).GetProperties(BindingFlags.Public | BindingFlags.Static).Select(p => p.Name);
        registry.RegisterMembers(typeof(GameEntry), null, [.. entries, nameof(GameEntry.ApplicationEvent)]);
        // Members are listed through nameof, so renaming one changes the registered name as well,
        // and script code that uses the old name has to change with it. A member added to
        // BuiltinDataComponent is not in this list until it is named here.
        registry.RegisterMembers(
            typeof(BuiltinDataComponent), null, nameof(BuiltinDataComponent.InitBuildInfo), nameof(BuiltinDataComponent.InitDefaultDictionary),
            nameof(BuiltinDataComponent.BuildInfo), nameof(BuiltinDataComponent.UpdateResourceFormTemplate));
        registry.RegisterDeclared(typeof(BuildInfo));
        registry.RegisterDeclared(typeof(ApplicationEvent));
        registry.RegisterMembers(typeof(ApplicationEventComponent), null);
        registry.RegisterDeclared(typeof(StaticProp));
        registry.RegisterDeclared(typeof(DebugConfig));
        registry.Register(typeof(WebUtility));
        registry.RegisterMembers(typeof(ProcedureLaunch), null, BindingRegistry.Constructor, nameof(ProcedureLaunch.LogMultiThreadCallback));
        registry.RegisterMembers(typeof(ProcedureSplash), null, BindingRegistry.Constructor);

        // Loaders, forms and the text store.
        registry.Register(typeof(AssetUtility));
        registry.Register(typeof(ResourceLoader));
        // The nested callback type has an entry of its own beside that of ResourceLoader.
        registry.Register(typeof(ResourceLoader.ResourceLoaderCallback));
        registry.Register(typeof(SceneLoader));
        registry.Register(typeof(UIFormLoader));
        // Names Transform alone, unlike UIFormLoader above, which is registered without a member
        // list.
        registry.RegisterMembers(typeof(TsUIForm), null, nameof(TsUIForm.Transform));
        registry.Register(typeof(LocalizationRead));
        registry.Register(typeof(LanguageData));
        registry.Register(typeof(LocalizationManager));
        registry.Register(typeof(StaticLocalizedText));
        registry.Register(typeof(ChangeLanguageDebuggerWindow));
        registry.Register(typeof(XmlLocalizationHelper));

        // The script host.
        registry.Register(typeof(TsEnvConfigAsset));
        registry.Register(typeof(TsLoader));
        registry.Register(typeof(ProcedureLaunchTsEnv));

        // Small records and helpers.
        registry.RegisterDeclared(typeof(Constant.Layer));
        // Constant itself is not registered, only these nested classes, so another group of
        // constants added to it needs its own line.
        registry.RegisterDeclared(typeof(Constant.Setting));
        registry.RegisterDeclared(typeof(Constant.AssetPriority));
        registry.RegisterDeclared(typeof(QualityUtil));
        registry.RegisterDeclared(typeof(ImpactData));
        registry.Register(typeof(CampType));
        registry.Register(typeof(RelationType));
    }
}
