using Scripting;

/// <summary>The direction the debug component <see cref="CheckTargetDirection"/> measures from.</summary>
[ScriptVisible]
public enum EDirection
{
    forward = 0,
    right = 1,
    left = 2,
}
