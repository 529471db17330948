using Scripting;

namespace MyCommon;

/// <summary>The remote version record the version check answers (member names are the JSON names).</summary>
[ScriptVisible]
public sealed class VersionInfo
{
    public bool ForceUpdateGame { get; set; }

    public string? LatestGameVersion { get; set; }

    public int InternalGameVersion { get; set; }

    public int InternalResourceVersion { get; set; }

    public string? UpdatePrefixUri { get; set; }

    public int VersionListLength { get; set; }

    public int VersionListHashCode { get; set; }

    public int VersionListCompressedLength { get; set; }

    public int VersionListCompressedHashCode { get; set; }

    /// <summary>
    /// Parses an answer body as one record through the framework's JSON conversion; an answer that is not a record
    /// (not JSON, another shape, the conversion failing) is nothing.
    /// </summary>
    public static VersionInfo? Parse(string text)
    {
        try
        {
            return Framework.Utility.Json.ToObject<VersionInfo>(text);
        }
        catch (Framework.FrameworkException)
        {
            return null;
        }
    }
}

/// <summary>The bytes counted so far for one resource being downloaded.</summary>
public sealed class UpdateLengthData
{
    public UpdateLengthData(string name) => Name = name;

    public string Name { get; }

    public int Length { get; set; }
}

/// <summary>
/// The process-wide state of the background update that the scripts read (and may write): whether a newer version
/// list exists, the download's counts, bytes and progress, and the gray-test user category.
/// </summary>
public sealed class UpdateVersionInfo
{
    static readonly object Lock = new();
    static UpdateVersionInfo? instance;

    static UpdateVersionInfo() => Engine.ProcessState.RegisterInitialValues(typeof(UpdateVersionInfo));

    public readonly string UserCategoryKey = SettingKey.UserCategoryKey;
    public readonly string GrayTestKey = SettingKey.GrayTestKey;
    [ScriptVisible]
    public bool m_NeedUpdateVersion;
    [ScriptVisible]
    public int m_UpdateSuccessCount;
    [ScriptVisible]
    public int m_UpdateCount;
    [ScriptVisible]
    public long m_currentTotalUpdateLength;
    [ScriptVisible]
    public string? m_currentTotalUpdateLengthByte;
    [ScriptVisible]
    public long m_UpdateTotalCompressedLength;
    [ScriptVisible]
    public string? m_UpdateTotalCompressedLengthByte;
    [ScriptVisible]
    public float m_progressTotal = 1.0f;

    UpdateVersionInfo()
    {
    }

    /// <summary>The settings text under the category key.</summary>
    public string UserCategory => GameEntry.Setting?.GetString(UserCategoryKey) ?? string.Empty;

    /// <summary>The instance, made and set up on first use (under a lock, so two first uses make one).</summary>
    [ScriptVisible]
    public static UpdateVersionInfo GetInstance()
    {
        if (instance is null)
        {
            lock (Lock)
            {
                if (instance is null)
                {
                    var made = new UpdateVersionInfo();
                    instance = made;
                    made.Init();
                }
            }
        }

        return instance;
    }

    void Init()
    {
        if (GameEntry.Base is { EditorResourceMode: true }) return;
        var setting = GameEntry.Setting;
        if (setting is null) return;
        if (!(setting.HasSetting(GrayTestKey) && setting.GetInt(GrayTestKey) == 1))
        {
            // This build has no gray-test categories to draw from: every installation gets the empty one.
            setting.SetInt(GrayTestKey, 1);
            setting.SetString(UserCategoryKey, string.Empty);
        }

        setting.Save();
        string category = UserCategory;
        Engine.Log.Info(category.Length == 0 ? "当前没有进行灰度版本测试" : "灰度版本测试进行中... 这个是" + category + "用户");
    }

    [ScriptVisible]
    public string GetCurrUserType() => UserCategory;

    [ScriptVisible]
    public void ResetRanUserType()
    {
    }

    /// <summary>Stores the download's counts and bytes; the progress is 0 while the total is 0.</summary>
    [ScriptVisible]
    public void SetUpdateVersion(int _SuccessCount, int _Count, long _currentLength, long _TotalLength)
    {
        m_UpdateSuccessCount = _SuccessCount;
        m_UpdateCount = _Count;
        m_currentTotalUpdateLength = _currentLength;
        m_UpdateTotalCompressedLength = _TotalLength;
        m_currentTotalUpdateLengthByte = Framework.Utility.Converter.GetByteLengthString(_currentLength);
        m_UpdateTotalCompressedLengthByte = Framework.Utility.Converter.GetByteLengthString(_TotalLength);
        m_progressTotal = Progress(_currentLength, _TotalLength);
    }

    /// <summary>Counted over total bytes as floats, 0 while the total is 0.</summary>
    internal static float Progress(long current, long total) => total == 0 ? 0f : (float)current / total;
}

/// <summary>The scripts' way to the update state.</summary>
[ScriptVisible]
public static class UpdateVersionInfoUtility
{
    public static UpdateVersionInfo GetUpdateVersionInfoInstance() => UpdateVersionInfo.GetInstance();
}
