namespace Framework;

/// <summary>A web request of the web-request component answered with a success status.</summary>
public sealed class WebRequestSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(WebRequestSuccessEventArgs).GetHashCode();

    byte[] bytes = [];

    public override int Id => EventId;

    public int SerialId { get; set; }

    public string WebRequestUri { get; set; } = string.Empty;

    /// <summary>What the caller gave with the request.</summary>
    public object? UserData { get; set; }

    /// <summary>The answer's body.</summary>
    public byte[] GetWebResponseBytes() => bytes;

    internal void SetWebResponseBytes(byte[] value) => bytes = value;

    public override void Clear()
    {
        SerialId = 0;
        WebRequestUri = string.Empty;
        UserData = null;
        bytes = [];
    }
}

/// <summary>A web request of the web-request component failed (no answer, or an error status).</summary>
public sealed class WebRequestFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(WebRequestFailureEventArgs).GetHashCode();

    public override int Id => EventId;

    public int SerialId { get; set; }

    public string WebRequestUri { get; set; } = string.Empty;

    public string ErrorMessage { get; set; } = string.Empty;

    public object? UserData { get; set; }

    public override void Clear()
    {
        SerialId = 0;
        WebRequestUri = ErrorMessage = string.Empty;
        UserData = null;
    }
}

/// <summary>A download of the download component was written to its file.</summary>
public sealed class DownloadSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(DownloadSuccessEventArgs).GetHashCode();

    public override int Id => EventId;

    public int SerialId { get; set; }

    public string DownloadPath { get; set; } = string.Empty;

    public string DownloadUri { get; set; } = string.Empty;

    public long CurrentLength { get; set; }

    public object? UserData { get; set; }

    public override void Clear()
    {
        SerialId = 0;
        DownloadPath = DownloadUri = string.Empty;
        CurrentLength = 0;
        UserData = null;
    }
}

/// <summary>A download of the download component failed; its file was left as it was.</summary>
public sealed class DownloadFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(DownloadFailureEventArgs).GetHashCode();

    public override int Id => EventId;

    public int SerialId { get; set; }

    public string DownloadPath { get; set; } = string.Empty;

    public string DownloadUri { get; set; } = string.Empty;

    public string ErrorMessage { get; set; } = string.Empty;

    public object? UserData { get; set; }

    public override void Clear()
    {
        SerialId = 0;
        DownloadPath = DownloadUri = ErrorMessage = string.Empty;
        UserData = null;
    }
}
