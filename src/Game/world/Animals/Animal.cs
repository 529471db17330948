namespace Marrowick;

/// <summary>
/// The hunted-animal component of a scene object. Its state, numbers and reports come with the world actors; the
/// script host names it as the argument type of a callback shape (transform, animal).
/// </summary>
public class Animal : Huntable
{
#pragma warning disable CA1051 // a field content and the scripts set
    /// <summary>A flying animal keeps its "Fly" state while its move agent walks or idles.</summary>
    public bool isFlyAnimal;
#pragma warning restore CA1051
}
