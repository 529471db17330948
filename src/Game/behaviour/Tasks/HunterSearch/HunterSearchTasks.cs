namespace Marrowick;

/// <summary>Behaviour tasks of hunter search.</summary>
public static class HunterSearchTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
    }
}
