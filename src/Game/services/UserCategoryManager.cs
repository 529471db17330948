using System.Collections;
using System.Globalization;
using Engine;
using Scripting;
using Sdk.Attribution;
using Vx;

namespace MyCommon;

/// <summary>
/// Sorts the player into Blank, Iap, Ad or NoAd by the length of the first session, the rewarded videos watched on the
/// first day, on a later day and in total, and purchases; the category and the counters live in the save store.
/// Only NoAd players get interstitials, on every third closing of a full-screen panel and at least 180 s apart.
/// Every change of category goes to the analytics. It reads the save store when it is created, so it belongs to a
/// scene loaded after the store is open. Main thread.
/// </summary>
public sealed class UserCategoryManager : SceneComponent
{
    [ScriptVisible]
    public const int blankUser = 0;

    [ScriptVisible]
    public const int iapUser = 1;

    [ScriptVisible]
    public const int adUser = 2;

    [ScriptVisible]
    public const int noAdUser = 3;

    /// <summary>The component, set when it is created.</summary>
    [ScriptVisible]
    public static UserCategoryManager? instantiate;

    static UserCategoryManager() => ProcessState.RegisterInitialValues(typeof(UserCategoryManager));

    /// <summary>Seconds of session needed before the first-day classification.</summary>
    public float firstCategoryTime = 900;

    /// <summary>Seconds of unscaled time between session checks.</summary>
    public float firstCategoryCheckInterval = 30;

    /// <summary>Seconds of absence after which a session counts as ended.</summary>
    public float sesionExpire = 1800;

    public int day1CategoryAdUserThreshold = 1;

    public int day2CategoryAdUserThreshold = 8;

    public int longTimeCategoryAdUserThreshold = 10;

    public float showInterstitialInterval = 180;

    public int showInterstitialCountInterval = 3;

    FloatPersistentProperty sesionSustain = null!;
    DateTimePersistentProperty lastLeaveGame = null!;
    DateTimePersistentProperty day1Date = null!;
    DateTimePersistentProperty day2Date = null!;
    DateTime lastShowInterstitial;
    int showInterstitialRemainCount;
    Routine? day1CategoryDelayed;
    Routine? day2CategoryDelayed;
    DateTime lastSesionUpdateTime;
    float nextCheckSesion;

    /// <summary>The player's category (persistent under "UserCategory").</summary>
    [ScriptVisible]
    public IntPersistentProperty userCategory { get; private set; } = null!;

    /// <summary>Rewarded videos watched, ever (persistent under "TotalRewardVideoWatched").</summary>
    [ScriptVisible]
    public IntPersistentProperty totalRewardVideoWatched { get; private set; } = null!;

    /// <summary>The local time now; tests set another clock.</summary>
    internal static Func<DateTime> Now { get; set; } = static () => DateTime.Now;

    static DateTime Today => Now().Date;

    [ScriptVisible]
    public static string GetUserCategoryStr(int category) => category switch
    {
        blankUser => "Blank",
        iapUser => "Iap",
        adUser => "Ad",
        noAdUser => "NoAd",
        _ => "Unknown",
    };

    /// <summary>One more rewarded video watched.</summary>
    [ScriptVisible]
    public void AddAdCount() => totalRewardVideoWatched.Value += 1;

    /// <summary>The player bought something: the category becomes Iap for good.</summary>
    [ScriptVisible]
    public void HaveBeenIap()
    {
        if (userCategory.Value == iapUser)
        {
            VxAnalytics.LogEvent("UserCategory", "Iap", "IapToIap");
            Log.Warning("IapKeep");
        }
        else
        {
            VxAnalytics.LogEvent("UserCategory", "Iap", GetUserCategoryStr(userCategory.Value) + "ToIap");
            Log.Warning("TurnToIap");
        }

        userCategory.Value = iapUser;
    }

    /// <summary>A full-screen panel closed: every third closing, at least the interval after the last decision, a NoAd player gets an interstitial.</summary>
    [ScriptVisible]
    public void OnCloseFullScreenPanel()
    {
        showInterstitialRemainCount -= 1;
        if (showInterstitialRemainCount > 0) return;
        if ((Now() - lastShowInterstitial).TotalSeconds < showInterstitialInterval) return;
        if (userCategory.Value == noAdUser)
        {
            Log.Error("弹出插屏");
            if (!VxAds.IsInterstitialReady()) return;
            VxAds.ShowInterstitial(null);
        }

        lastShowInterstitial = Now();
        showInterstitialRemainCount = showInterstitialCountInterval;
    }

    internal void LongTimeCategory()
    {
        int old = userCategory.Value;
        if (old == iapUser || old == adUser || totalRewardVideoWatched.Value < longTimeCategoryAdUserThreshold) return;
        userCategory.Value = adUser;
        string change = GetUserCategoryStr(old) + "To" + GetUserCategoryStr(adUser);
        Log.Warning("长期分类:" + change);
        VxAnalytics.LogEvent("UserCategory", "LongTime", change);
    }

    internal void CheckLongTimeCategory(int value)
    {
        LongTimeCategory();
        if (Today != day1Date.Value || value != 14) return;
        AttributionSdk.Current.TrackEvent(new AttributionEvent(BuildSettings.Get("AdUserEventToken")));
        Log.Error("是个广告用户" + value.ToString(CultureInfo.InvariantCulture));
    }

    internal void OnLeaveGame()
    {
        Log.Warning("OnLeaveGame");
        RefreshSesion();
        lastLeaveGame.Value = Now();
    }

    internal void OnBackGame()
    {
        Log.Warning("OnBackGame");
        if (IsSet(day1Date) && Today > day1Date.Value.Date && !IsSet(day2Date))
        {
            StartDay2Category();
        }
        else if (Today < day1Date.Value)
        {
            Log.Warning("Time error, force Day2Category");
            StartDay2Category();
        }
        else
        {
            CheckUserCategory();
        }
    }

    internal void RefreshSesion()
    {
        var now = Now();
        sesionSustain.Value += (float)(now - lastSesionUpdateTime).TotalSeconds;
        lastSesionUpdateTime = now;
    }

    internal void ClearSesion()
    {
        sesionSustain.Value = 0;
        lastSesionUpdateTime = Now();
    }

    internal void CheckUserCategory()
    {
        if (IsSet(lastLeaveGame) && (Now() - lastLeaveGame.Value).TotalSeconds > sesionExpire)
        {
            Log.Info("会话过期");
            ClearSesion();
        }
        else if (sesionSustain.Value < firstCategoryTime)
        {
            Log.Info("刷新会话, 等待下次检测");
            RefreshSesion();
            nextCheckSesion = Time.UnscaledTime + firstCategoryCheckInterval;
            return;
        }
        else
        {
            Log.Info("会话时长足够第一次分类");
            RefreshSesion();
        }

        StartDay1Category();
        nextCheckSesion = float.MaxValue / 10f;
    }

    internal void StartDay1Category() => day1CategoryDelayed ??= StartRoutine(Day1CategoryDelayed());

    internal void StartDay2Category() => day2CategoryDelayed ??= StartRoutine(Day2CategoryDelayed());

    internal void Day1Category()
    {
        Log.Warning("Day1Category, " + Now().ToString(CultureInfo.InvariantCulture));
        if (userCategory.Value == blankUser && Today == day1Date.Value)
        {
            userCategory.Value = totalRewardVideoWatched.Value < day1CategoryAdUserThreshold ? noAdUser : adUser;
            string text = GetUserCategoryStr(userCategory.Value);
            VxAnalytics.LogEvent("UserCategory", "Day1", text);
            Log.Warning("第一天分类:" + text);
        }
        else
        {
            Log.Warning("Today is not day1");
        }
    }

    internal void Day2Category()
    {
        Log.Warning("Day2Category, " + Now().ToString(CultureInfo.InvariantCulture));
        if (IsSet(day2Date))
        {
            Log.Warning("Today is not day2");
            return;
        }

        day2Date.Value = Today;
        int old = userCategory.Value;
        if (old != iapUser && old != adUser)
            userCategory.Value = totalRewardVideoWatched.Value < day2CategoryAdUserThreshold ? noAdUser : adUser;
        string change = GetUserCategoryStr(old) + "To" + GetUserCategoryStr(userCategory.Value);
        Log.Warning("第二天分类:" + change);
        VxAnalytics.LogEvent("UserCategory", "Day2", change);
    }

    protected override void Awake()
    {
        instantiate = this;
        DontDestroyOnLoad(SceneObject);
        sesionSustain = new FloatPersistentProperty("SesionSustain", 0f, false);
        userCategory = new IntPersistentProperty("UserCategory", blankUser, false);
        totalRewardVideoWatched = new IntPersistentProperty("TotalRewardVideoWatched", 0, false);
        day1Date = new DateTimePersistentProperty("Day1Date", DateTime.MinValue, false);
        day2Date = new DateTimePersistentProperty("Day2Date", DateTime.MinValue, false);
        lastLeaveGame = new DateTimePersistentProperty("LastLeaveGame", DateTime.MinValue, false);
        lastShowInterstitial = DateTime.MinValue;
        showInterstitialRemainCount = showInterstitialCountInterval;
        if (!IsSet(day1Date)) day1Date.Value = Today;
        lastSesionUpdateTime = Now();
        LongTimeCategory();
        totalRewardVideoWatched.AddObserver(CheckLongTimeCategory);
    }

    protected override void Update()
    {
        if (Time.UnscaledTime >= nextCheckSesion) CheckUserCategory();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) OnLeaveGame();
        else OnBackGame();
    }

    static bool IsSet(DateTimePersistentProperty date) => date.Value > DateTime.MinValue;

    /// <summary>Defers the work by a frame: the social SDK's readiness never holds it longer.</summary>
    static IEnumerator WaitUntilSocialSdkInited()
    {
        yield return new WaitUntil(static () => true);
    }

    IEnumerator Day1CategoryDelayed()
    {
        yield return WaitUntilSocialSdkInited();
        Day1Category();
        day1CategoryDelayed = null;
    }

    IEnumerator Day2CategoryDelayed()
    {
        yield return WaitUntilSocialSdkInited();
        Day2Category();
        day2CategoryDelayed = null;
    }
}
