namespace Framework;

public static partial class Utility
{
    /// <summary>Path helpers: the framework writes every path with forward slashes.</summary>
    public static class Path
    {
        /// <summary>The path with every back-slash turned into a slash; nothing stays nothing.</summary>
        public static string? GetRegularPath(string? path) => path?.Replace('\\', '/');

        /// <summary>
        /// The path as an address a web request can read: an address that already names a scheme ("://") is kept
        /// (in regular form), a local file path becomes a "file:///" address.
        /// </summary>
        public static string? GetRemotePath(string? path)
        {
            string? regular = GetRegularPath(path);
            if (regular is null) return null;
            if (regular.Contains("://", StringComparison.Ordinal)) return regular;
            return "file:///" + regular.TrimStart('/');
        }
    }
}
