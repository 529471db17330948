namespace Marrowick;

/// <summary>Behaviour tasks of lookups.</summary>
public static class LookupTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
    }
}
