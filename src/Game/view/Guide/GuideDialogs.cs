using Engine;
using Scripting;

namespace Vx;

/// <summary>The scripts' way to the dialog on an object they made from the dialog template.</summary>
[ScriptVisible]
public static class GuideDialogs
{
    /// <summary>The dialog on <paramref name="obj"/>, or none.</summary>
    public static GuideHintDialogAnim? Of(SceneObject? obj) => obj.Alive() ? obj.GetComponent<GuideHintDialogAnim>() : null;
}
