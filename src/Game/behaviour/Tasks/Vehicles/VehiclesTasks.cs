namespace Marrowick;

/// <summary>Behaviour tasks of vehicles.</summary>
public static class VehiclesTasks
{
    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
    }
}
