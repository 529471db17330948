/*
 * Carries the news of a resource download, from start through progress to success or failure, to
 * the game's event system. ResourceComponent takes an instance from ReferencePool, fills it from
 * the matching ResourceManager event and fires it through EventComponent, or releases it at once
 * when there is no such component. Because instances are pooled, each type's Clear has to reset
 * everything the type carries.
 */
namespace Framework;

/// <summary>A resource download started (again, after a failure below the retry limit).</summary>
public sealed class ResourceUpdateStartEventArgs : GameEventArgs
{
    /// <summary>
    /// Taken from the type object, so all instances share one value and it can be read without an
    /// instance. Type hash codes may differ between runs, so the number must not be saved or sent
    /// elsewhere.
    /// </summary>
    public static readonly int EventId = typeof(ResourceUpdateStartEventArgs).GetHashCode();

    public override int Id => EventId;

    /// <summary>The resource's full name.</summary>
    public string Name { get; set; } = string.Empty;

    public string DownloadPath { get; set; } = string.Empty;

    public string DownloadUri { get; set; } = string.Empty;

    public int CurrentLength { get; set; }

    public int CompressedLength { get; set; }

    public int RetryCount { get; set; }

    /// <summary>
    /// Resets all six properties; one added later must be reset here too, or a reused instance
    /// could show the previous download's value.
    /// </summary>
    public override void Clear()
    {
        Name = DownloadPath = DownloadUri = string.Empty;
        CurrentLength = CompressedLength = RetryCount = 0;
    }
}

/// <summary>More bytes of a resource download arrived.</summary>
public sealed class ResourceUpdateChangedEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(ResourceUpdateChangedEventArgs).GetHashCode();

    public override int Id => EventId;

    public string Name { get; set; } = string.Empty;

    public string DownloadPath { get; set; } = string.Empty;

    public string DownloadUri { get; set; } = string.Empty;

    public int CurrentLength { get; set; }

    public int CompressedLength { get; set; }

    /// <summary>
    /// This event has no retry count, so only the two lengths go back to zero.
    /// </summary>
    public override void Clear()
    {
        Name = DownloadPath = DownloadUri = string.Empty;
        CurrentLength = CompressedLength = 0;
    }
}

/// <summary>A resource was downloaded, verified and written into the temporary download folder.</summary>
public sealed class ResourceUpdateSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(ResourceUpdateSuccessEventArgs).GetHashCode();

    public override int Id => EventId;

    public string Name { get; set; } = string.Empty;

    public string DownloadPath { get; set; } = string.Empty;

    public string DownloadUri { get; set; } = string.Empty;

    public int Length { get; set; }

    public int CompressedLength { get; set; }

    public override void Clear()
    {
        Name = DownloadPath = DownloadUri = string.Empty;
        Length = CompressedLength = 0;
    }
}

/// <summary>A resource download failed; below <see cref="TotalRetryCount"/> it is tried again.</summary>
public sealed class ResourceUpdateFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(ResourceUpdateFailureEventArgs).GetHashCode();

    public override int Id => EventId;

    public string Name { get; set; } = string.Empty;

    /// <summary>
    /// The manager's failure event supplies no download path, so the address and the name are what
    /// identify the download here.
    /// </summary>
    public string DownloadUri { get; set; } = string.Empty;

    public int RetryCount { get; set; }

    public int TotalRetryCount { get; set; }

    public string ErrorMessage { get; set; } = string.Empty;

    /// <summary>
    /// Strings go back to empty rather than null, matching their initial values and non-nullable
    /// types.
    /// </summary>
    public override void Clear()
    {
        Name = DownloadUri = ErrorMessage = string.Empty;
        RetryCount = TotalRetryCount = 0;
    }
}
