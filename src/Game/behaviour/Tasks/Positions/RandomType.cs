using Scripting;

/// <summary>Where <see cref="GetRandomPosAction"/> draws its point.</summary>
[ScriptVisible]
public enum RandomType
{
    /// <summary>Anywhere in the disc.</summary>
    InCircle = 0,

    /// <summary>On the circle, on the side of larger z.</summary>
    OutLineCircle = 1,
}
