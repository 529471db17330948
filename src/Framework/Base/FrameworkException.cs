namespace Framework;

/// <summary>An error raised by the framework layer when it is used wrongly (a duplicate handler, an unknown state, ...).</summary>
public class FrameworkException : Exception
{
    public FrameworkException()
    {
    }

    public FrameworkException(string message)
        : base(message)
    {
    }

    public FrameworkException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
