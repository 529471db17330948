namespace Marrowick;

/// <summary>Behaviour tasks of animal perception and state.</summary>
public static class AnimalStateTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
    }
}
