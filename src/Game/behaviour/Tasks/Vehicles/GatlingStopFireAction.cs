using Engine;
using Scripting;

/// <summary>A component of the helicopter rig with no work of its own: its creation and per-frame steps are empty.</summary>
[ScriptVisible]
public sealed class GatlingStopFireAction : SceneComponent
{
}
