namespace Marrowick;

/// <summary>Behaviour tasks of tools.</summary>
public static class ToolsTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
    }
}
