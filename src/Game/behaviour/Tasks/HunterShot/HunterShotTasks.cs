namespace Marrowick;

/// <summary>Behaviour tasks of hunter aim and shot.</summary>
public static class HunterShotTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
    }
}
