/*
 * Tests VxDevice, VxIds and DateTimeTool with the platform replaced by settable static members, so
 * Android paths run on a desktop. Each test gets its own save folder, with VxPrefs initialised
 * over it, because the unique id is stored there and must survive SaveTestDir.Restart. Several
 * values are cached, so the order inside a test matters: a value is read, its source is changed,
 * and it is read again to show which answer is kept. The shared collection keeps these tests from
 * running alongside others that use the same process state.
 */
using System.Text.RegularExpressions;
using Engine;
using Game.Tests.State;
using MyCommon;

namespace Game.Tests.Services;

/// <summary>The device facts, the persistent unique id over a real save store, the derived ids and the epoch conversions.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed partial class DeviceIdTimeTests : IDisposable
{
    readonly SaveTestDir dir = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the save folder is already set up
    /// when Init runs.
    /// </summary>
    public DeviceIdTimeTests() => VxPrefs.Init();

    public void Dispose() => dir.Dispose();

    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex GuidText();

    [Fact]
    public void Off_Android_the_unique_id_is_a_new_guid_kept_for_every_later_call_and_run()
    {
        using var log = new LogCapture();
        string id = VxDevice.GetUniqueID();

        Assert.Matches(GuidText(), id);
        Assert.Equal(["Generate uuid for unique id of this device"], log.Messages(LogType.Log).Where(m => m.StartsWith("Generate", StringComparison.Ordinal)));
        Assert.Equal(id, VxDevice.GetUniqueID());
        // After the restart the id has to come from the save store, so a value held only in memory
        // would fail the next check.
        SaveTestDir.Restart();
        Assert.Equal(id, VxDevice.GetUniqueID());
        Assert.Equal(id, VxPrefs.GetString("UniqueID", ""));
        // Still one message after three calls and a restart, so no second id was made and
        // overwritten.
        Assert.Single(log.Messages(LogType.Log), m => m.StartsWith("Generate", StringComparison.Ordinal));

        Assert.Equal(VxCrypto.MD5(id), VxDevice.GetUniqueIDInMD5());
        Assert.Equal(VxCrypto.MD5(id), VxIds.deviceID);
    }

    [Fact]
    public void A_stored_empty_id_counts_as_missing()
    {
        VxPrefs.SaveString("UniqueID", "");
        string id = VxDevice.GetUniqueID();
        Assert.Matches(GuidText(), id);
        Assert.Equal(id, VxPrefs.GetString("UniqueID", ""));
    }

    [Fact]
    public void On_Android_the_platform_id_is_taken_and_a_failing_read_falls_back_to_a_guid_with_a_warning()
    {
        VxDevice.IsAndroid = true;
        VxDevice.ReadSecureDeviceId = static () => "9774d56d682e549c";
        Assert.Equal("9774d56d682e549c", VxDevice.GetUniqueID());
        Assert.Equal("Android", VxDevice.platform);

        // Clears the stored id, so that the next call has to ask the platform again and meets the
        // failing reader.
        VxPrefs.SaveString("UniqueID", "");
        VxDevice.ReadSecureDeviceId = static () => throw new InvalidOperationException("no resolver");
        using var log = new LogCapture();
        string id = VxDevice.GetUniqueID();
        Assert.Matches(GuidText(), id);
        Assert.Equal(["Get device id failed :no resolver"], log.Messages(LogType.Warning));
    }

    [Fact]
    public void The_battery_level_is_read_from_the_battery_file_on_Android_only()
    {
        string path = dir.PathOf("capacity");
        // The trailing newline must not upset the parser; 85 then becomes 85 / 100 = 0.85.
        File.WriteAllText(path, "85\n");
        VxDevice.BatteryPath = path;
        Assert.Equal(1f, VxDevice.GetBatteryLevel()); // not Android

        VxDevice.IsAndroid = true;
        Assert.Equal(0.85f, VxDevice.GetBatteryLevel());

        File.WriteAllText(path, "full");
        using var log = new LogCapture();
        Assert.Equal(1f, VxDevice.GetBatteryLevel());
        VxDevice.BatteryPath = dir.PathOf("missing");
        Assert.Equal(1f, VxDevice.GetBatteryLevel());
        // Text that is no number and a missing file each give one message and count as a full
        // battery.
        Assert.Equal(2, log.Entries.Count(e => e.Message.StartsWith("Failed to read android battery level; ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_country_code_is_US_off_Android_and_an_empty_answer_is_asked_again()
    {
        Assert.Equal("US", VxDevice.GetCountryCode());
        Assert.Equal("US", VxDevice.CountryCode);

        // Empties the cached US, since a known code would be returned without asking the reader.
        VxDevice.countryCode = "";
        VxDevice.IsAndroid = true;
        int asked = 0;
        string answer = "";
        VxDevice.ReadLocaleCountry = () =>
        {
            asked++;
            return answer;
        };
        Assert.Equal("", VxDevice.CountryCode);
        answer = "DE";
        Assert.Equal("DE", VxDevice.CountryCode);
        answer = "FR";
        Assert.Equal("DE", VxDevice.CountryCode); // kept once known
        // Three reads of CountryCode asked twice: the empty answer was not kept, DE was, and so FR
        // was never fetched.
        Assert.Equal(2, asked);

        VxDevice.ReadLocaleCountry = static () => throw new InvalidOperationException("no configuration");
        // GetCountryCode bypasses the cache, which still holds DE, and turns a failing read into
        // an empty text.
        Assert.Equal("", VxDevice.GetCountryCode());
    }

    /// <summary>
    /// The flags are in the order none, has, wifi, carrier. The first two are opposites, and a
    /// local network counts as wifi.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.NotReachable, true, false, false, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, false, true, true, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, false, true, false, true)]
    public void Network_flags_follow_the_reachability(NetworkReachability reach, bool none, bool has, bool wifi, bool carrier)
    {
        Application.InternetReachability = reach;
        Assert.Equal((none, has, wifi, carrier), (VxDevice.noNetwork, VxDevice.hasNetwork, VxDevice.isWifi, VxDevice.isCarrierData));
    }

    [Fact]
    public void The_desktop_reports_its_player_platform_and_a_microphone()
    {
        string expected = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";
        Assert.Equal(expected, VxDevice.platform);
        Assert.True(VxDevice.CheckMicrophone());
    }

    [Fact]
    public void The_derived_ids_are_digests_of_the_application_facts_and_stay_cached()
    {
        Assert.Equal(VxCrypto.MD5(Application.Identifier), VxIds.appID);
        Assert.Equal(VxCrypto.MD5(Application.Identifier + Application.Version), VxIds.versionID);
        Assert.Equal(Application.Identifier, VxIds.bundleID);

        string version = Application.Version;
        // versionID was read above, so its digest exists before the version changes. The version
        // is process-wide and has to be put back even if the check fails.
        Application.Version = "9.9.9";
        try
        {
            Assert.Equal(VxCrypto.MD5(Application.Identifier + version), VxIds.versionID); // cached for the process
        }
        finally
        {
            Application.Version = version;
        }

        string a = VxIds.newGuid, b = VxIds.newGuid;
        Assert.Matches(GuidText(), a);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void Time_stamps_count_milliseconds_from_the_epoch()
    {
        Assert.Equal(1000, DateTimeTool.TimeStampOf(new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc)));
        // A tick is 100 ns, so 15,000 ticks are 1.5 ms.
        Assert.Equal(2, DateTimeTool.TimeStampOf(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddTicks(15_000))); // 1.5 ms rounds up
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // GetTimeStampSecond counts in milliseconds, so it is bracketed by two readings of the
        // system clock in the same unit.
        long now = DateTimeTool.GetTimeStampSecond();
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.InRange(now, before, after + 1); // rounded, so up to 1 ms past the truncated clock
    }

    [Fact]
    public void The_local_epoch_conversions_use_seconds_one_way_and_milliseconds_the_other()
    {
        // A fixed zone without daylight saving makes the expected local times the same on each
        // machine.
        var plus8 = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 0), DateTimeTool.TimeSpanToDateTime(0, plus8));
        // 86,405 seconds are one day and 5 seconds, counted from 08:00 local time, which is the
        // epoch at UTC+8. The reverse call below gives the same span times 1000.
        Assert.Equal(new DateTime(1970, 1, 2, 8, 0, 5), DateTimeTool.TimeSpanToDateTime(86_405, plus8));
        Assert.Equal(86_405_000, DateTimeTool.GetTimeSpan(new DateTime(1970, 1, 2, 8, 0, 5), plus8));
        // 15,000 ticks before the epoch are -1.5 ms, which becomes -1; TimeStampOf rounds instead.
        Assert.Equal(-1, DateTimeTool.GetTimeSpan(new DateTime(1970, 1, 1, 8, 0, 0).AddTicks(-15_000), plus8)); // truncated toward zero

        // Without a zone argument the result depends on the machine, so it is compared with the
        // same conversion and not with a fixed text.
        Assert.Equal(DateTimeTool.TimeSpanToDateTime(3600).ToString("g", System.Globalization.CultureInfo.CurrentCulture), DateTimeTool.GetTimeStr(3600));
        Assert.InRange(DateTimeTool.GetDateTime_Day(), 1, 31);
    }
}
