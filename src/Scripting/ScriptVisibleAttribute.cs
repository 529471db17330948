namespace Scripting;

/// <summary>
/// Marks a constructor, method, property or field that scripts may use, under its exact name.
/// On a type it makes every public member the type itself declares visible.
/// Members carry no other way into scripts: an unmarked member reads as undefined.
/// </summary>
[AttributeUsage(
    AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Constructor |
    AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field,
    Inherited = true,
    AllowMultiple = false)]
public sealed class ScriptVisibleAttribute : Attribute
{
}
