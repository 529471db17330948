namespace Marrowick;

/// <summary>Marks a text field that names a behaviour type, for authoring; it has no effect while the game runs.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class BehaviorTypeAttribute : Attribute
{
}
