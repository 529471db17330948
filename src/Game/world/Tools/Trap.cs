using Marrowick;

/// <summary>
/// A trap or bait placed on a ground. Its attraction and timing come with the traps themselves; the trap-kill event
/// already carries it.
/// </summary>
public class Trap : Huntable
{
}
