/*
 * Registers the service layer in two independent steps: one passes component types to the static
 * component registry, the other passes types to the binding registry its caller supplies. Neither
 * creates an instance or keeps state here. MessageManager and UserCategoryManager, being both
 * scene components and script types, go through both.
 */
using Engine.Templating;
using Framework;
using Scripting;

namespace MyCommon;

/// <summary>The service facades' components and script-visible types: messages, ads, analytics, user categories,
/// country, crypto, device and ids, notifications, social login, support and review.</summary>
public static class ServicesRegistration
{
    public static void RegisterComponents()
    {
        ComponentRegistry.Register<MessageManager>();
        ComponentRegistry.Register<UserCategoryManager>();
        ComponentRegistry.Register<Vx.AnalyticsTest>();
        ComponentRegistry.Register<global::CountryManager>();
        ComponentRegistry.Register<global::CustomerSupportUtil>();
        ComponentRegistry.Register<global::StoreInAppReview>();
        // Has no counterpart in RegisterScripts: it has no script-visible members and works only
        // through its per-frame update.
        ComponentRegistry.Register<global::LocalNotificationComponent>();
    }

    public static void RegisterScripts(BindingRegistry registry)
    {
        registry.Register(typeof(MessageManager));
        // Members are listed by name here, so one added to AdSource must also be added to this
        // list; nameof turns a rename into a compile error.
        registry.RegisterMembers(
            typeof(Vx.AdSource), null, nameof(Vx.AdSource.name), nameof(Vx.AdSource.Initialize), nameof(Vx.AdSource.IsInterstitialReady),
            nameof(Vx.AdSource.ShowInterstitial), nameof(Vx.AdSource.IsRewardedVideoReady), nameof(Vx.AdSource.ShowRewardedVideo),
            nameof(Vx.AdSource.OnPause), nameof(Vx.AdSource.OnResume));
        registry.Register(typeof(Vx.VxAds));
        registry.Register(typeof(Vx.DummySource));
        registry.Register(typeof(Vx.MediationSource));
        registry.Register(typeof(Vx.VxAnalytics));
        registry.Register(typeof(UserCategoryManager));

        // Device, login and support.
        registry.RegisterDeclared(typeof(VxCrypto), nameof(VxCrypto.CreateSimpleRijndael));
        registry.Register(typeof(VxDevice));
        registry.Register(typeof(VxIds));
        registry.Register(typeof(DateTimeTool));
        // Scripts fill this in for the SendNotification overload that takes a single object.
        registry.Register(typeof(NotificationInfo));
        registry.Register(typeof(AndroidNotificationSender));
        registry.Register(typeof(NotificationSender));
        // The script-visible marks on OAuth, LoginOut, GetUserId and GetToken sit on this abstract
        // base; the overrides in SocialOAuthAgent carry none.
        registry.Register(typeof(OAuthAgent));
        registry.Register(typeof(SocialOAuthAgent));
        registry.Register(typeof(ThirdOAuthControl));
        registry.Register(typeof(ThirdOAuthOperation));
        registry.Register(typeof(CustomerSupportUtil));
        registry.Register(typeof(StoreInAppReview));
    }
}
