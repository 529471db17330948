using System.Globalization;
using Engine;
using MyCommon;
using Scripting;

/// <summary>
/// Device facts for the scripts: the platform's name, network reachability, a persistent unique id, battery level,
/// microphone check and country code. Platform failures answer with a fallback and never reach the caller.
/// </summary>
[ScriptVisible]
public static class VxDevice
{
    /// <summary>The save-store key of the unique id.</summary>
    public const string UNIQUE_ID = "UniqueID";

    /// <summary>The cached country code ("" until known).</summary>
    public static string countryCode = string.Empty;

    /// <summary>Whether the game runs on Android; the Android-only branches below follow it.</summary>
    internal static bool IsAndroid { get; set; } = OperatingSystem.IsAndroid();

    /// <summary>The Android battery file.</summary>
    internal static string BatteryPath { get; set; } = "/sys/class/power_supply/battery/capacity";

    /// <summary>
    /// Reads the platform's secure device id on Android. This build carries no bridge to the platform's settings,
    /// so the read fails and a new GUID takes its place.
    /// </summary>
    internal static Func<string> ReadSecureDeviceId { get; set; } = static () =>
        throw new PlatformNotSupportedException("the platform's secure settings are not reachable from this build");

    /// <summary>The locale's country on Android (the region of the device's culture).</summary>
    internal static Func<string> ReadLocaleCountry { get; set; } = static () => new RegionInfo(CultureInfo.CurrentCulture.Name).TwoLetterISORegionName;

    static VxDevice() => ProcessState.RegisterInitialValues(typeof(VxDevice));

    /// <summary>The running platform's name ("Linux", "Windows", "OSX" for the desktop players).</summary>
    public static string platform
    {
        get
        {
            if (Application.IsEditor) return "Editor";
            if (IsAndroid) return "Android";
            if (OperatingSystem.IsIOS()) return "iOS";
            if (OperatingSystem.IsTvOS()) return "tvOS";
            if (OperatingSystem.IsBrowser()) return "WebGL";
            if (OperatingSystem.IsMacOS()) return "OSX";
            if (OperatingSystem.IsWindows()) return "Windows";
            if (OperatingSystem.IsLinux()) return "Linux";
            return "Unknown";
        }
    }

    public static bool noNetwork => Application.InternetReachability == NetworkReachability.NotReachable;

    public static bool hasNetwork => isWifi || isCarrierData;

    public static bool isWifi => Application.InternetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    public static bool isCarrierData => Application.InternetReachability == NetworkReachability.ReachableViaCarrierDataNetwork;

    /// <summary>The cached country code; an empty answer is asked again next time.</summary>
    public static string CountryCode
    {
        get
        {
            if (string.IsNullOrEmpty(countryCode)) countryCode = GetCountryCode();
            return countryCode;
        }
    }

    /// <summary>
    /// The id stored under "UniqueID"; when none (or an empty one) is stored, the platform's device id on Android,
    /// else a new GUID, which is stored for every later call and run.
    /// </summary>
    public static string GetUniqueID()
    {
        string id = VxPrefs.GetString(UNIQUE_ID, string.Empty);
        if (!string.IsNullOrEmpty(id)) return id;
        if (IsAndroid)
        {
            try
            {
                id = ReadSecureDeviceId() ?? string.Empty;
            }
            catch (Exception ex)
            {
                Log.Warning("Get device id failed :" + ex.Message);
                id = string.Empty;
            }
        }

        if (string.IsNullOrEmpty(id))
        {
            id = Guid.NewGuid().ToString();
            Log.Info("Generate uuid for unique id of this device");
        }

        VxPrefs.SaveString(UNIQUE_ID, id);
        return id;
    }

    public static string GetUniqueIDInMD5() => VxCrypto.MD5(GetUniqueID());

    /// <summary>0 to 1 on Android (the battery file's percentage); 1 elsewhere.</summary>
    public static float GetBatteryLevel() => IsAndroid ? ReadBatteryLevel(BatteryPath) : 1f;

    public static bool CheckMicrophone() => true;

    /// <summary>The device's country code on Android ("" when it cannot be read); "US" elsewhere.</summary>
    public static string GetCountryCode()
    {
        if (!IsAndroid) return "US";
        try
        {
            return ReadLocaleCountry() ?? string.Empty;
        }
        catch (Exception)
        {
            return string.Empty;
        }
    }

    /// <summary>The percentage in <paramref name="path"/> divided by 100; 1 with a log line when it cannot be read.</summary>
    internal static float ReadBatteryLevel(string path)
    {
        try
        {
            return int.Parse(File.ReadAllText(path).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture) / 100f;
        }
        catch (Exception ex)
        {
            Log.Info("Failed to read android battery level; " + ex.Message);
            return 1f;
        }
    }
}
