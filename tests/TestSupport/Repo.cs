namespace TestSupport;

/// <summary>The checkout the tests run from.</summary>
public static class Repo
{
    /// <summary>The repository's root folder (the one that holds the solution).</summary>
    public static string Root { get; } = Find();

    /// <summary>The repository's content folder.</summary>
    public static string Content => Path.Combine(Root, "content");

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "HuntingGrounds.slnx"))) return dir.FullName;
        }

        throw new InvalidOperationException("The repository was not found above the test folder.");
    }
}
