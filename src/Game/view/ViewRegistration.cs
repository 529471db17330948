/*
 * Fills two separate registries with the view's types and holds no state of its own.
 * RegisterComponents passes component types to the static ComponentRegistry as type arguments,
 * while RegisterScripts passes types to the BindingRegistry its caller supplies. Neither method
 * calls the other or derives its list from the other's, so a new widget that needs both must be
 * added in both.
 */
using Engine.Templating;
using Framework;
using Marrowick;
using Scripting;

namespace MyCommon;

/// <summary>The view's components and script-visible types: screen adaptation, widgets, camera and taps, guide.</summary>
public static class ViewRegistration
{
    public static void RegisterComponents()
    {
        // The global:: prefix used below starts the lookup at the global namespace, so a type of
        // the same name in MyCommon or an imported namespace can't be picked instead.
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
        ComponentRegistry.Register<global::ModelDisplayOnUi>();
        ComponentRegistry.Register<global::SetUnscaledTime>();
        // This helper and the next have no frame or start-up step: they act only when their Do or
        // Show is called.
        ComponentRegistry.Register<global::AddChildHelper>();
        ComponentRegistry.Register<global::QueueEditorHelper>();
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
        ComponentRegistry.Register<FloatingText>();
    }

    /// <summary>
    /// Types are given as typeof values, a form that also accepts static classes, which can't be
    /// type arguments.
    /// </summary>
    public static void RegisterScripts(BindingRegistry registry)
    {
        // UIAdapter marks no member [ScriptVisible], so the members are listed by name; Refresh,
        // ApplySafeArea and the two rects are left out.
        registry.RegisterMembers(typeof(UIAdapter), null, nameof(UIAdapter.Instance), nameof(UIAdapter.anchorMin), nameof(UIAdapter.anchorMax), nameof(UIAdapter.GetAnchor));
        registry.Register(typeof(UIBuilder));
        registry.Register(typeof(FloatingText));
        registry.Register(typeof(VContent));
        registry.Register(typeof(VElement));
        registry.Register(typeof(QOMLevelUpVFX));
        registry.Register(typeof(LPressButton));
        // The nested handlerState enum has no entry; changeState takes the state as an int, 0 for
        // left and 1 for right.
        registry.Register(typeof(Vx.SliderButton));
        registry.Register(typeof(CameraMoverAndZoomer));
        registry.Register(typeof(global::RayManager));
        registry.Register(typeof(global::RayPriority));
        registry.Register(typeof(global::GLDraw));
        // GuideObjectManager, GuideDialogs, GuideActorHints and DialogParams appear in this list
        // only, not among the components.
        registry.Register(typeof(Vx.GuideObjectManager));
        registry.Register(typeof(Vx.GuideCanvas));
        registry.Register(typeof(Vx.GuideHintUiTarget));
        registry.Register(typeof(Vx.GuideHintUITargetAnimat));
        registry.Register(typeof(Vx.GuideHintDialogAnim));
        registry.Register(typeof(Vx.DialogHint));
        registry.Register(typeof(Vx.GuideDialogs));
        registry.Register(typeof(Vx.GuideActorHints));
        registry.Register(typeof(DialogParams));
    }
}
