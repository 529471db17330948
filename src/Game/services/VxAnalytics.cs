/*
 * Sends the game's events, screens, currency flows and progress to the analytics SDKs. A fan-out
 * method hands one call to the per-SDK senders, which check that their SDK is ready and shape the
 * event, while the game-analytics SDK is called directly and without a check. The string, int and
 * float overloads keep the value's type for app analytics and turn it into text for the design
 * event. Some methods reach a single SDK, so the choice of method decides where an event appears.
 * Nothing is queued here: an event that a sender finds too early is dropped.
 */
using System.Globalization;
using Engine;
using MyCommon;
using Scripting;
using Sdk.Analytics;
using Sdk.Social;
using Names = Sdk.Analytics.AppAnalyticsNames;

namespace Vx;

/// <summary>An empty scene component; nothing uses it.</summary>
public sealed class AnalyticsTest : SceneComponent
{
}

/// <summary>
/// Analytics fan-out: one call goes to up to three SDKs, each with its own naming. The app-analytics SDK only hears
/// anything once the launch has set <see cref="StaticProp.FAInit"/>; the social SDK only while it reports itself
/// initialised (except <see cref="LogScreen"/>); the game-analytics SDK always. Design events join their parts with
/// ":". Numbers become text in the invariant culture. Main thread.
/// </summary>
public static class VxAnalytics
{
    /// <summary>Never used.</summary>
    public static AnalyticsTest? test;

    /// <summary>
    /// An explicit static constructor runs before the first use of any static member, so the type
    /// is registered before its field can be set.
    /// </summary>
    static VxAnalytics() => ProcessState.RegisterInitialValues(typeof(VxAnalytics));

    // ----- the app-analytics SDK's standard names -----
    public static string EventAddPaymentInfo => Names.EventAddPaymentInfo;

    /// <summary>
    /// These properties read the SDK's name at each access and store nothing, so there is no second
    /// copy here that could drift from it.
    /// </summary>
    public static string EventAddToCart => Names.EventAddToCart;

    public static string EventAddToWishlist => Names.EventAddToWishlist;

    public static string EventAppOpen => Names.EventAppOpen;

    public static string EventBeginCheckout => Names.EventBeginCheckout;

    public static string EventCampaignDetails => Names.EventCampaignDetails;

    public static string EventEarnVirtualCurrency => Names.EventEarnVirtualCurrency;

    public static string EventGenerateLead => Names.EventGenerateLead;

    public static string EventJoinGroup => Names.EventJoinGroup;

    public static string EventLevelEnd => Names.EventLevelEnd;

    public static string EventLevelStart => Names.EventLevelStart;

    public static string EventLevelUp => Names.EventLevelUp;

    public static string EventLogin => Names.EventLogin;

    /// <summary>
    /// Shared by both PostScore overloads, which send different parameters and reach different SDKs
    /// under this one name.
    /// </summary>
    public static string EventPostScore => Names.EventPostScore;

    public static string EventRemoveFromCart => Names.EventRemoveFromCart;

    public static string EventSearch => Names.EventSearch;

    public static string EventSelectContent => Names.EventSelectContent;

    public static string EventShare => Names.EventShare;

    public static string EventSignUp => Names.EventSignUp;

    public static string EventSpendVirtualCurrency => Names.EventSpendVirtualCurrency;

    public static string EventTutorialBegin => Names.EventTutorialBegin;

    public static string EventTutorialComplete => Names.EventTutorialComplete;

    public static string EventUnlockAchievement => Names.EventUnlockAchievement;

    public static string EventViewItem => Names.EventViewItem;

    public static string EventViewItemList => Names.EventViewItemList;

    public static string EventViewSearchResults => Names.EventViewSearchResults;

    public static string ParameterAchievementId => Names.ParameterAchievementId;

    public static string ParameterAdNetworkClickID => Names.ParameterAdNetworkClickID;

    public static string ParameterAffiliation => Names.ParameterAffiliation;

    public static string ParameterCP1 => Names.ParameterCP1;

    public static string ParameterCampaign => Names.ParameterCampaign;

    public static string ParameterCharacter => Names.ParameterCharacter;

    public static string ParameterContent => Names.ParameterContent;

    public static string ParameterContentType => Names.ParameterContentType;

    public static string ParameterCoupon => Names.ParameterCoupon;

    public static string ParameterCreativeName => Names.ParameterCreativeName;

    public static string ParameterCreativeSlot => Names.ParameterCreativeSlot;

    public static string ParameterCurrency => Names.ParameterCurrency;

    public static string ParameterDestination => Names.ParameterDestination;

    public static string ParameterEndDate => Names.ParameterEndDate;

    public static string ParameterFlightNumber => Names.ParameterFlightNumber;

    public static string ParameterGroupId => Names.ParameterGroupId;

    public static string ParameterIndex => Names.ParameterIndex;

    public static string ParameterItemBrand => Names.ParameterItemBrand;

    public static string ParameterItemCategory => Names.ParameterItemCategory;

    public static string ParameterItemId => Names.ParameterItemId;

    public static string ParameterItemName => Names.ParameterItemName;

    public static string ParameterItemVariant => Names.ParameterItemVariant;

    public static string ParameterLevel => Names.ParameterLevel;

    public static string ParameterLevelName => Names.ParameterLevelName;

    public static string ParameterLocation => Names.ParameterLocation;

    public static string ParameterMedium => Names.ParameterMedium;

    public static string ParameterNumberOfNights => Names.ParameterNumberOfNights;

    public static string ParameterNumberOfPassengers => Names.ParameterNumberOfPassengers;

    public static string ParameterNumberOfRooms => Names.ParameterNumberOfRooms;

    public static string ParameterOrigin => Names.ParameterOrigin;

    public static string ParameterPrice => Names.ParameterPrice;

    public static string ParameterQuantity => Names.ParameterQuantity;

    public static string ParameterScore => Names.ParameterScore;

    public static string ParameterSearchTerm => Names.ParameterSearchTerm;

    public static string ParameterShipping => Names.ParameterShipping;

    public static string ParameterSource => Names.ParameterSource;

    public static string ParameterStartDate => Names.ParameterStartDate;

    public static string ParameterSuccess => Names.ParameterSuccess;

    public static string ParameterTax => Names.ParameterTax;

    public static string ParameterTerm => Names.ParameterTerm;

    public static string ParameterTransactionId => Names.ParameterTransactionId;

    public static string ParameterTravelClass => Names.ParameterTravelClass;

    /// <summary>
    /// Holds the amount in Earn and Spend: a long from the int overloads, a double from the double
    /// ones.
    /// </summary>
    public static string ParameterValue => Names.ParameterValue;

    public static string ParameterVirtualCurrencyName => Names.ParameterVirtualCurrencyName;

    public static string UserPropertySignUpMethod => Names.UserPropertySignUpMethod;

    // ----- per-SDK senders -----
    [ScriptVisible]
    public static void AppAnalyticsLogEvent(string name, params AnalyticsParameter[] parameters)
    {
        // A call with a name alone arrives here with an empty array, not null.
        if (StaticProp.FAInit) AppAnalyticsSdk.Current.LogEvent(name, parameters);
    }

    /// <summary>
    /// The value stays text even if it looks like a number: "5" goes out as a string, while the int
    /// overload sends the number 5.
    /// </summary>
    [ScriptVisible]
    public static void AppAnalyticsLogEvent(string name, string key, string value)
    {
        if (StaticProp.FAInit) AppAnalyticsSdk.Current.LogEvent(name, key, value);
    }

    [ScriptVisible]
    public static void AppAnalyticsLogEvent(string name, string key, int value)
    {
        // Widening int to long loses nothing and names the whole-number overload outright.
        if (StaticProp.FAInit) AppAnalyticsSdk.Current.LogEvent(name, key, (long)value);
    }

    [ScriptVisible]
    public static void AppAnalyticsLogEvent(string name, string key, float value)
    {
        // Widening keeps the float's exact value, which can show more digits than were written:
        // 0.1f arrives as 0.10000000149011612, while the design event in LogEvent carries the text
        // 0.1.
        if (StaticProp.FAInit) AppAnalyticsSdk.Current.LogEvent(name, key, (double)value);
    }

    /// <summary>
    /// The social event of a text value: an empty value gives {key: ""} under <paramref name="name"/>; any other gives
    /// {value: value} under name + "_" + key.
    /// </summary>
    [ScriptVisible]
    public static void SocialLogEvent(string name, string key, string value)
    {
        // Null counts as empty, and a null key becomes "" because a dictionary key may not be
        // null. ("Shop", "Open", "") gives event Shop with {Open: ""}, but ("Shop", "Open", "Top")
        // gives Shop_Open with {Top: "Top"}.
        if (string.IsNullOrEmpty(value)) SocialLogEvent(name, new Dictionary<string, object> { [key ?? string.Empty] = string.Empty });
        else SocialLogEvent(name + "_" + key, new Dictionary<string, object> { [value] = value });
    }

    /// <summary>The social event of an int value: {the standard level parameter: value} under name + "_" + key.</summary>
    [ScriptVisible]
    public static void SocialLogEvent(string name, string key, int value) =>
        SocialLogEvent(name + "_" + key, new Dictionary<string, object> { [SocialNames.LevelParameter] = value });

    /// <summary>The social event of a float value: {the value's text: value} under name + "_" + key.</summary>
    [ScriptVisible]
    public static void SocialLogEvent(string name, string key, float value) =>
        SocialLogEvent(name + "_" + key, new Dictionary<string, object> { [Text(value)] = value });

    /// <summary>
    /// The other social overloads end here, so the readiness check stands in one place. A null
    /// dictionary is passed on as it is.
    /// </summary>
    [ScriptVisible]
    public static void SocialLogEvent(string name, Dictionary<string, object>? parameters)
    {
        if (SocialSdk.IsInitialized) SocialSdk.Current.LogAppEvent(name, parameters);
    }

    [ScriptVisible]
    public static void CategoryLogEvent(string category, string action, string label, long value)
    {
    }

    [ScriptVisible]
    public static void TestEvent(string name, string key, string value, string testValue)
    {
    }

    [ScriptVisible]
    public static void LogScene()
    {
    }

    [ScriptVisible]
    public static void ClickButton(string button)
    {
    }

    // ----- fan-out -----
    [ScriptVisible]
    public static void LogEvent(string name)
    {
        // Binds to the params overload with no parameters. This form sends no design event.
        AppAnalyticsLogEvent(name);
        // The empty strings take the empty-value branch, so the social event carries the single
        // entry {"": ""} under the plain name.
        SocialLogEvent(name, string.Empty, string.Empty);
    }

    [ScriptVisible]
    public static void LogEvent(string name, string key)
    {
        // "trigger" fills in the value this form lacks, as the sender takes a key and a value.
        AppAnalyticsLogEvent(name, key, "trigger");
        GameAnalyticsSdk.Current.AddDesignEvent(name + ":" + key);
        // The empty value keeps the key out of the event name: ("Shop", "Open") gives the design
        // event Shop:Open and the social event Shop with {Open: ""}.
        SocialLogEvent(name, key, string.Empty);
    }

    /// <summary>
    /// VxAds reports this way: ("Ads", "Interstitial", "Check") becomes the app event Ads with
    /// {Interstitial: Check}, the design event Ads:Interstitial:Check and the social event
    /// Ads_Interstitial with {Check: Check}.
    /// </summary>
    [ScriptVisible]
    public static void LogEvent(string name, string key, string value)
    {
        AppAnalyticsLogEvent(name, key, value);
        // An empty or null value still leaves the second colon, as in "Shop:Open:".
        GameAnalyticsSdk.Current.AddDesignEvent(name + ":" + key + ":" + value);
        SocialLogEvent(name, key, value);
    }

    [ScriptVisible]
    public static void LogEvent(string name, string key, int value)
    {
        AppAnalyticsLogEvent(name, key, value);
        // The number becomes part of the design event's id, so each distinct value makes a
        // distinct id: ("Ads", "RewardedVideo_Show", 0) gives Ads:RewardedVideo_Show:0.
        GameAnalyticsSdk.Current.AddDesignEvent(name + ":" + key + ":" + value.ToString(CultureInfo.InvariantCulture));
        SocialLogEvent(name, key, value);
    }

    [ScriptVisible]
    public static void LogEvent(string name, string key, float value)
    {
        AppAnalyticsLogEvent(name, key, value);
        // With 1.5f the id ends in ":1.5", the same text that the social event uses as its
        // parameter key.
        GameAnalyticsSdk.Current.AddDesignEvent(name + ":" + key + ":" + Text(value));
        SocialLogEvent(name, key, value);
    }

    /// <summary>The text variant; <paramref name="testValue"/> is ignored.</summary>
    [ScriptVisible]
    public static void LogEvent(string name, string key, string value, string testValue) => LogEvent(name, key, value);

    [ScriptVisible]
    public static void LogScreen(string name)
    {
        // FAInit decides only the warning; both sends below run either way, and app analytics gets
        // nothing from this method.
        if (!StaticProp.FAInit) Log.Warning("未初始化 GameDataManager, LogScreen:" + name);
        // The spaces around the colon are part of the id: screen Home gives "Scene : Home", unlike
        // the tight colons of LogEvent.
        GameAnalyticsSdk.Current.AddDesignEvent("Scene : " + name);
        SocialSdk.Current.LogAppEvent(name, null);
    }

    /// <summary>
    /// Reaches the app-analytics SDK only. The form with one int goes through LogEvent instead and
    /// so reaches up to three SDKs.
    /// </summary>
    [ScriptVisible]
    public static void PostScore(long score, long level) =>
        AppAnalyticsLogEvent(EventPostScore, new AnalyticsParameter(ParameterScore, score), new AnalyticsParameter(ParameterLevel, level));

    [ScriptVisible]
    public static void Share(string type, string item) =>
        AppAnalyticsLogEvent(EventShare, new AnalyticsParameter(ParameterContentType, type), new AnalyticsParameter(ParameterItemId, item));

    [ScriptVisible]
    public static void Earn(string name, int count, string reason)
    {
        // The long cast makes the amount a whole-number parameter; the double overload sends a
        // fractional one under the same event and keys.
        AppAnalyticsLogEvent(
            EventEarnVirtualCurrency, new AnalyticsParameter(ParameterVirtualCurrencyName, name), new AnalyticsParameter(ParameterValue, (long)count),
            new AnalyticsParameter("Reason", reason));
        // Runs whatever FAInit says. Source marks currency coming in, as Sink in Spend marks it
        // going out, and the reason takes the place that Spend gives to the item.
        GameAnalyticsSdk.Current.AddResourceEvent(ResourceFlow.Source, name, count, reason, string.Empty);
    }

    [ScriptVisible]
    public static void Earn(string name, double count, string reason)
    {
        AppAnalyticsLogEvent(
            EventEarnVirtualCurrency, new AnalyticsParameter(ParameterVirtualCurrencyName, name), new AnalyticsParameter(ParameterValue, count),
            new AnalyticsParameter("Reason", reason));
        // The cast to float keeps about seven significant digits, so the SDKs can record different
        // amounts: 16777217 goes to app analytics exactly and to game analytics as 16777216.
        GameAnalyticsSdk.Current.AddResourceEvent(ResourceFlow.Source, name, (float)count, reason, string.Empty);
    }

    [ScriptVisible]
    public static void Spend(string name, int count, string item)
    {
        // The item goes out under a standard parameter name, where Earn uses its own key "Reason".
        AppAnalyticsLogEvent(
            EventSpendVirtualCurrency, new AnalyticsParameter(ParameterItemName, item), new AnalyticsParameter(ParameterVirtualCurrencyName, name),
            new AnalyticsParameter(ParameterValue, (long)count));
        // The count is passed without a change of sign; Sink alone marks the direction.
        GameAnalyticsSdk.Current.AddResourceEvent(ResourceFlow.Sink, name, count, item, string.Empty);
    }

    [ScriptVisible]
    public static void Spend(string name, double count, string item)
    {
        AppAnalyticsLogEvent(
            EventSpendVirtualCurrency, new AnalyticsParameter(ParameterItemName, item), new AnalyticsParameter(ParameterVirtualCurrencyName, name),
            new AnalyticsParameter(ParameterValue, count));
        // Narrows to float as Earn does, with the same loss for large amounts.
        GameAnalyticsSdk.Current.AddResourceEvent(ResourceFlow.Sink, name, (float)count, item, string.Empty);
    }

    /// <summary>
    /// Names left out are passed as null, not as "". The start and complete methods reach the
    /// game-analytics SDK only, so they do not depend on FAInit.
    /// </summary>
    [ScriptVisible]
    public static void ProgressionEventStart(string name1, int score) => Progression(ProgressionStatus.Start, name1, null, null, score);

    [ScriptVisible]
    public static void ProgressionEventStart(string name1, string name2, int score) => Progression(ProgressionStatus.Start, name1, name2, null, score);

    [ScriptVisible]
    public static void ProgressionEventStart(string name1, string name2, string name3, int score) => Progression(ProgressionStatus.Start, name1, name2, name3, score);

    [ScriptVisible]
    public static void ProgressionEventComplete(string name1, int score) => Progression(ProgressionStatus.Complete, name1, null, null, score);

    [ScriptVisible]
    public static void ProgressionEventComplete(string name1, string name2, int score) => Progression(ProgressionStatus.Complete, name1, name2, null, score);

    [ScriptVisible]
    public static void ProgressionEventComplete(string name1, string name2, string name3, int score) => Progression(ProgressionStatus.Complete, name1, name2, name3, score);

    /// <summary>
    /// Goes to the game-analytics SDK alone, with the arguments unchanged and in this order.
    /// </summary>
    [ScriptVisible]
    public static void BusinessEvent(string currency, int amount, string itemType, string itemId, string cartType, string receipt, string signature) =>
        GameAnalyticsSdk.Current.AddBusinessEvent(currency, amount, itemType, itemId, cartType, receipt, signature);

    // ----- forwards -----
    [ScriptVisible]
    public static void LogPanel(string name) => LogScreen(name);

    /// <summary>
    /// The place becomes the event name and the button the key: ("Play", "Lobby") gives the design
    /// event Lobby:Play:Click. The one-argument form sends nothing.
    /// </summary>
    [ScriptVisible]
    public static void ClickButton(string button, string where) => LogEvent(where, button, "Click");

    /// <summary>
    /// Takes the int overload, so the social event holds the score under the standard level
    /// parameter.
    /// </summary>
    [ScriptVisible]
    public static void PostScore(int score) => LogEvent(EventPostScore, ParameterScore, score);

    /// <summary>
    /// Takes the text overload, so a non-empty id ends the design event and is both key and value
    /// of the social event.
    /// </summary>
    [ScriptVisible]
    public static void UnlockAchievement(string id) => LogEvent(EventUnlockAchievement, ParameterAchievementId, id);

    /// <summary>
    /// The start and complete methods meet here; the status and the number of non-null names are
    /// what tells their events apart.
    /// </summary>
    static void Progression(ProgressionStatus status, string name1, string? name2, string? name3, int score) =>
        GameAnalyticsSdk.Current.AddProgressionEvent(status, name1, name2, name3, score);

    /// <summary>
    /// Used for the design event and the social key alike, so both show the same text. A culture
    /// with a decimal comma would otherwise turn 1.5 into 1,5.
    /// </summary>
    static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
