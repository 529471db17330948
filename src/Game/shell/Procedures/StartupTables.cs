namespace MyCommon;

/// <summary>The keys of the start-up in the framework's settings store.</summary>
public static class SettingKey
{
    /// <summary>int: the internal version of the unpacked built-in archive.</summary>
    public const string InternalResourceVersion = "__Internal_Resource_Version__";

    /// <summary>int: the internal version before the last unpack (saved by whichever save comes next).</summary>
    public const string PreInternalResourceVersion = "__Pre_Internal_Resource_Version__";

    /// <summary>bool: the built-in archive is unpacked; only its presence is read.</summary>
    public const string BaseFileDecompressed = "BaseFileDecompressed";

    /// <summary>bool: a background download waits to be moved into place at the next launch.</summary>
    public const string NeedUpdateVersion = "NeedUpdateVersion";

    /// <summary>bool: a background download completed.</summary>
    public const string AssetsDownloaded = "AssetsDownloaded";

    /// <summary>int: 1 once the gray-test category was assigned.</summary>
    public const string GrayTestKey = "GRAYTESTKEY";

    /// <summary>string: the gray-test user category.</summary>
    public const string UserCategoryKey = "USER_CATEGORY_KEY";

    /// <summary>string: the framework language chosen in the language debugger window.</summary>
    public const string SettingLanguage = "Setting.Language";

    /// <summary>string: read only by the never-entered version-check procedure.</summary>
    public const string GameTestVersion = "GameTestVersion";
}

/// <summary>The names of the procedure data (named values of the procedure state machine).</summary>
public static class ProcedureDataName
{
    /// <summary>bool: the resource check is the local one.</summary>
    public const string CheckLocalResource = "CheckLocalResource";

    /// <summary>int: resources the foreground update downloads.</summary>
    public const string UpdateResourceCount = "UpdateResourceCount";

    /// <summary>64-bit int: their total compressed length.</summary>
    public const string UpdateResourceTotalCompressedLength = "UpdateResourceTotalCompressedLength";
}
