using Engine;
using Scripting;

/// <summary>Identifiers derived from the application identifier, its version and the device id; each is computed once per process.</summary>
[ScriptVisible]
public static class VxIds
{
    static string? _deviceID;
    static string? _appID;
    static string? _appIDLocalized;
    static string? _versionID;

    // A new run computes the ids again, as a new process would.
    static VxIds() => ProcessState.RegisterInitialValues(typeof(VxIds));

    /// <summary>A new random GUID (8-4-4-4-12 lower-case hexadecimal digits); not cached.</summary>
    public static string newGuid => Guid.NewGuid().ToString();

    /// <summary>The application identifier; not cached.</summary>
    public static string bundleID => Application.Identifier;

    public static string deviceID => _deviceID ??= VxDevice.GetUniqueIDInMD5();

    public static string appID => _appID ??= VxCrypto.MD5(Application.Identifier);

    /// <summary>The crypto helpers' default password.</summary>
    public static string appIDLocalized => _appIDLocalized ??= VxCrypto.defaultPassword;

    public static string versionID => _versionID ??= VxCrypto.MD5(Application.Identifier + Application.Version);
}
