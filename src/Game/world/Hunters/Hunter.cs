namespace Marrowick;

/// <summary>
/// The hunter component of a scene object: a customer or hunt guide on a ground. Its numbers, aiming and shot come
/// with the hunter itself; the gunshot event already carries it.
/// </summary>
public class Hunter : Huntable
{
}
