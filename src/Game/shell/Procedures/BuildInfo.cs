namespace MyCommon;

/// <summary>The build information record, read from the built-in build information text (member names exact).</summary>
public sealed class BuildInfo
{
    public string? GameVersion { get; set; }

    /// <summary>The build's internal resource version, compared with the stored "__Internal_Resource_Version__".</summary>
    public int InternalGameVersion { get; set; }

    /// <summary>Version-check address pattern: {0} the platform name, {1} the user category.</summary>
    public string? CheckVersionUrl { get; set; }

    public string? WindowsAppUrl { get; set; }

    public string? MacOSAppUrl { get; set; }

    public string? IOSAppUrl { get; set; }

    public string? AndroidAppUrl { get; set; }

    /// <summary>Directories, relative to the persistent data folder, deleted before an unpack after a version change.</summary>
    public List<string>? DirectorList { get; set; }

    /// <summary>Files, relative to the persistent data folder, deleted likewise.</summary>
    public List<string>? FileList { get; set; }
}
