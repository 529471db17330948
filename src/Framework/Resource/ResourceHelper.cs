namespace Framework.Resource;

/// <summary>The resource manager's file reader: each answer arrives later, through the success or the failure callback.</summary>
public interface IResourceHelper
{
    void ReadFile(string path, Action<byte[]> success, Action<string> failure);

    /// <summary>Hands over the answers that are due; called from the manager's update on the main thread.</summary>
    void Update();
}

/// <summary>Reads each asked-for file in the manager's next update, in the order asked.</summary>
public sealed class DefaultResourceHelper : IResourceHelper
{
    readonly Queue<(string Path, Action<byte[]> Success, Action<string> Failure)> pending = new();

    public void ReadFile(string path, Action<byte[]> success, Action<string> failure)
    {
        ArgumentNullException.ThrowIfNull(path);
        pending.Enqueue((path, success, failure));
    }

    public void Update()
    {
        int due = pending.Count;
        for (int i = 0; i < due; i++)
        {
            var (path, success, failure) = pending.Dequeue();
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failure(ex.Message);
                continue;
            }

            success(bytes);
        }
    }
}
