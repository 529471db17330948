/*
 * Carries the outcome of opening or closing a UI form to event bus handlers. UIComponent acquires
 * an instance, fills it in a callback and fires it; Clear puts the fields back to their defaults,
 * so a property added here needs its reset there too.
 */
namespace Framework;

/// <summary>A UI form was opened.</summary>
public sealed class OpenUIFormSuccessEventArgs : GameEventArgs
{
    /// <summary>
    /// Taken from the runtime type's hash, so it holds only within one process run; don't save it.
    /// </summary>
    public static readonly int EventId = typeof(OpenUIFormSuccessEventArgs).GetHashCode();

    public override int Id => EventId;

    /// <summary>The opened form.</summary>
    public object? UIForm { get; set; }

    /// <summary>
    /// The asset load's duration, or 0 when the form came from the instance cache.
    /// </summary>
    public float Duration { get; set; }

    public object? UserData { get; set; }

    public override void Clear()
    {
        // Drops the references, so a cleared instance keeps neither the form nor the caller's data
        // alive.
        UIForm = null;
        Duration = 0f;
        UserData = null;
    }
}

/// <summary>A UI form could not be opened.</summary>
public sealed class OpenUIFormFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(OpenUIFormFailureEventArgs).GetHashCode();

    public override int Id => EventId;

    /// <summary>
    /// The id OpenUIForm returned or, when a load fails, had returned earlier.
    /// </summary>
    public int SerialId { get; set; }

    public string UIFormAssetName { get; set; } = string.Empty;

    public string UIGroupName { get; set; } = string.Empty;

    public bool PauseCoveredUIForm { get; set; }

    public string ErrorMessage { get; set; } = string.Empty;

    public object? UserData { get; set; }

    public override void Clear()
    {
        SerialId = 0;
        UIFormAssetName = UIGroupName = ErrorMessage = string.Empty;
        PauseCoveredUIForm = false;
        UserData = null;
    }
}

/// <summary>A UI form has been closed.</summary>
public sealed class CloseUIFormCompleteEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(CloseUIFormCompleteEventArgs).GetHashCode();

    public override int Id => EventId;

    /// <summary>
    /// Copied before the form is recycled, since a later opening gives the same instance a new id.
    /// </summary>
    public int SerialId { get; set; }

    public string UIFormAssetName { get; set; } = string.Empty;

    public string UIGroupName { get; set; } = string.Empty;

    public object? UserData { get; set; }

    public override void Clear()
    {
        SerialId = 0;
        UIFormAssetName = UIGroupName = string.Empty;
        UserData = null;
    }
}
