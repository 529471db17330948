namespace Marrowick;

/// <summary>
/// The hunted-animal component of a scene object. Its state, numbers and reports come with the world actors; the
/// script host names it as the argument type of a callback shape (transform, animal).
/// </summary>
public class Animal : Huntable
{
}
