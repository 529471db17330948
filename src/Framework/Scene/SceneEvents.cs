/*
 * Carries the data of scene-load events: success, failure, progress, and each dependency asset
 * loaded. Every class takes a static id from its own type and returns it through the overridden
 * Id, so code holding only the base type can compare it with the static one. Clear puts the
 * settable properties back to their initial values; a property added later must be reset there
 * too.
 */
namespace Framework;

/// <summary>A scene was loaded.</summary>
public sealed class LoadSceneSuccessEventArgs : GameEventArgs
{
    /// <summary>
    /// Hash of the runtime Type object, fixed within one process but possibly different in the next
    /// run, so it must not be saved or sent.
    /// </summary>
    public static readonly int EventId = typeof(LoadSceneSuccessEventArgs).GetHashCode();

    public override int Id => EventId;

    public string SceneAssetName { get; set; } = string.Empty;

    public float Duration { get; set; }

    public object? UserData { get; set; }

    public override void Clear()
    {
        SceneAssetName = string.Empty;
        Duration = 0f;
        // Drops the reference, so a cleared instance does not keep the caller's object alive.
        UserData = null;
    }
}

/// <summary>A scene could not be loaded.</summary>
public sealed class LoadSceneFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(LoadSceneFailureEventArgs).GetHashCode();

    public override int Id => EventId;

    public string SceneAssetName { get; set; } = string.Empty;

    public string ErrorMessage { get; set; } = string.Empty;

    public object? UserData { get; set; }

    public override void Clear()
    {
        SceneAssetName = ErrorMessage = string.Empty;
        UserData = null;
    }
}

/// <summary>A scene load advanced (progress from 0 to 1).</summary>
public sealed class LoadSceneUpdateEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(LoadSceneUpdateEventArgs).GetHashCode();

    public override int Id => EventId;

    public string SceneAssetName { get; set; } = string.Empty;

    public float Progress { get; set; }

    public object? UserData { get; set; }

    public override void Clear()
    {
        SceneAssetName = string.Empty;
        Progress = 0f;
        UserData = null;
    }
}

/// <summary>A scene load finished loading one of its dependency assets.</summary>
public sealed class LoadSceneDependencyAssetEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(LoadSceneDependencyAssetEventArgs).GetHashCode();

    public override int Id => EventId;

    public string SceneAssetName { get; set; } = string.Empty;

    public string DependencyAssetName { get; set; } = string.Empty;

    public int LoadedCount { get; set; }

    public int TotalCount { get; set; }

    public object? UserData { get; set; }

    public override void Clear()
    {
        SceneAssetName = DependencyAssetName = string.Empty;
        // Both counts are 0 here, as before they are first set, so a ratio of them needs a zero
        // check.
        LoadedCount = TotalCount = 0;
        UserData = null;
    }
}
