namespace Marrowick;

/// <summary>Behaviour tasks of tutorial.</summary>
public static class TutorialTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
    }
}
