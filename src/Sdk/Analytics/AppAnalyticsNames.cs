/*
 * Supplies compile-time string constants to pass as the name of an event or of an
 * AnalyticsParameter when calling LogEvent on AppAnalyticsSdk.Current. There is no logic or state
 * here, and LogEvent does not check names against this list: it rejects only null, so a mistyped
 * literal is logged as it stands. Because the values are const, the compiler copies them into the
 * calling assembly, and a changed text reaches callers in other assemblies only when those are
 * rebuilt.
 */
namespace Sdk.Analytics;

/// <summary>
/// The app-analytics SDK's standard event, parameter and user-property names. The texts are this stand-in's own
/// ("ev.", "pa." and "up." followed by the words in lower case, joined with "-").
/// </summary>
public static class AppAnalyticsNames
{
    public const string EventAddPaymentInfo = "ev.add-payment-info";

    public const string EventAddToCart = "ev.add-to-cart";

    public const string EventAddToWishlist = "ev.add-to-wishlist";

    public const string EventAppOpen = "ev.app-open";

    public const string EventBeginCheckout = "ev.begin-checkout";

    public const string EventCampaignDetails = "ev.campaign-details";

    public const string EventEarnVirtualCurrency = "ev.earn-virtual-currency";

    public const string EventGenerateLead = "ev.generate-lead";

    public const string EventJoinGroup = "ev.join-group";

    public const string EventLevelEnd = "ev.level-end";

    public const string EventLevelStart = "ev.level-start";

    /// <summary>
    /// LogEvent(EventLevelUp, ParameterLevel, 5) picks the long overload, and DesktopAppAnalytics
    /// logs "[AppAnalytics] ev.level-up {pa.level=5}".
    /// </summary>
    public const string EventLevelUp = "ev.level-up";

    public const string EventLogin = "ev.login";

    public const string EventPostScore = "ev.post-score";

    public const string EventRemoveFromCart = "ev.remove-from-cart";

    public const string EventSearch = "ev.search";

    public const string EventSelectContent = "ev.select-content";

    public const string EventShare = "ev.share";

    public const string EventSignUp = "ev.sign-up";

    /// <summary>
    /// A currency name together with an amount needs the list form of LogEvent, since the short
    /// forms carry one parameter: "gems" and 30 log as "ev.spend-virtual-currency
    /// {pa.virtual-currency-name=gems, pa.value=30}".
    /// </summary>
    public const string EventSpendVirtualCurrency = "ev.spend-virtual-currency";

    public const string EventTutorialBegin = "ev.tutorial-begin";

    public const string EventTutorialComplete = "ev.tutorial-complete";

    public const string EventUnlockAchievement = "ev.unlock-achievement";

    /// <summary>
    /// This text is also the start of "ev.view-item-list", so compare whole names, not prefixes.
    /// </summary>
    public const string EventViewItem = "ev.view-item";

    public const string EventViewItemList = "ev.view-item-list";

    public const string EventViewSearchResults = "ev.view-search-results";

    /// <summary>
    /// In the one-parameter text form of LogEvent the event name, parameter name and value are all
    /// strings, so the compiler accepts them in the wrong order; the "pa." prefix makes such a swap
    /// visible in the log.
    /// </summary>
    public const string ParameterAchievementId = "pa.achievement-id";

    /// <summary>
    /// Ends in "ID" where the other identifiers have "Id"; the text still treats it as one word,
    /// "id".
    /// </summary>
    public const string ParameterAdNetworkClickID = "pa.ad-network-click-id";

    public const string ParameterAffiliation = "pa.affiliation";

    public const string ParameterCP1 = "pa.cp1";

    public const string ParameterCampaign = "pa.campaign";

    public const string ParameterCharacter = "pa.character";

    public const string ParameterContent = "pa.content";

    public const string ParameterContentType = "pa.content-type";

    public const string ParameterCoupon = "pa.coupon";

    public const string ParameterCreativeName = "pa.creative-name";

    public const string ParameterCreativeSlot = "pa.creative-slot";

    public const string ParameterCurrency = "pa.currency";

    public const string ParameterDestination = "pa.destination";

    public const string ParameterEndDate = "pa.end-date";

    public const string ParameterFlightNumber = "pa.flight-number";

    public const string ParameterGroupId = "pa.group-id";

    public const string ParameterIndex = "pa.index";

    public const string ParameterItemBrand = "pa.item-brand";

    public const string ParameterItemCategory = "pa.item-category";

    /// <summary>
    /// LogEvent copies the parameter list without merging repeated names, so two item ids in one
    /// event are both kept, in order.
    /// </summary>
    public const string ParameterItemId = "pa.item-id";

    public const string ParameterItemName = "pa.item-name";

    public const string ParameterItemVariant = "pa.item-variant";

    public const string ParameterLevel = "pa.level";

    public const string ParameterLevelName = "pa.level-name";

    public const string ParameterLocation = "pa.location";

    public const string ParameterMedium = "pa.medium";

    public const string ParameterNumberOfNights = "pa.number-of-nights";

    public const string ParameterNumberOfPassengers = "pa.number-of-passengers";

    public const string ParameterNumberOfRooms = "pa.number-of-rooms";

    public const string ParameterOrigin = "pa.origin";

    /// <summary>
    /// A decimal price must be cast to double first, as C# has no implicit conversion.
    /// </summary>
    public const string ParameterPrice = "pa.price";

    public const string ParameterQuantity = "pa.quantity";

    public const string ParameterScore = "pa.score";

    public const string ParameterSearchTerm = "pa.search-term";

    public const string ParameterShipping = "pa.shipping";

    public const string ParameterSource = "pa.source";

    public const string ParameterStartDate = "pa.start-date";

    /// <summary>
    /// AnalyticsParameter has no boolean kind, so pass the outcome as text or a number.
    /// </summary>
    public const string ParameterSuccess = "pa.success";

    public const string ParameterTax = "pa.tax";

    public const string ParameterTerm = "pa.term";

    public const string ParameterTransactionId = "pa.transaction-id";

    public const string ParameterTravelClass = "pa.travel-class";

    public const string ParameterValue = "pa.value";

    public const string ParameterVirtualCurrencyName = "pa.virtual-currency-name";

    /// <summary>
    /// No LogEvent form sets a user property; given to one, this would be logged as an ordinary
    /// name.
    /// </summary>
    public const string UserPropertySignUpMethod = "up.sign-up-method";
}
