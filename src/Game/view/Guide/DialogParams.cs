/*
 * Carries one dialog's settings as plain read-write values with no checks, so a new instance has
 * mode 0, no pause, and null for every text and callback.
 */
using Scripting;

namespace MyCommon;

/// <summary>The parameters of a modal dialog, filled by the scripts.</summary>
[ScriptVisible]
public sealed class DialogParams
{
    public int Mode { get; set; }

    public string? Title { get; set; }

    public string? Message { get; set; }

    public bool PauseGame { get; set; }

    public string? ConfirmText { get; set; }

    /// <summary>
    /// The argument is typed as a bare object, so a handler must cast it before using its members.
    /// </summary>
    public Action<object>? OnClickConfirm { get; set; }

    public string? CancelText { get; set; }

    public Action<object>? OnClickCancel { get; set; }

    public string? OtherText { get; set; }

    public Action<object>? OnClickOther { get; set; }

    public string? UserData { get; set; }
}
