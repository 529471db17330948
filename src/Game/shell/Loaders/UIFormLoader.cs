using Framework;
using Scripting;

namespace MyCommon;

/// <summary>
/// Opens and closes the scripts' UI forms by asset path. A framework component that the launch scene holds beside
/// the framework's own; <see cref="GameEntry"/> calls <see cref="Init"/> when the scene starts. A request is pending
/// for its (path, sender) from the open until the open's success or failure event; while it is, the same sender's
/// repeats for that path are dropped, and other senders may open the same path at the same time.
/// </summary>
[ScriptVisible]
public sealed class UIFormLoader : FrameworkComponent
{
    /// <summary>The priority of every form load the loader asks for.</summary>
    public const int Priority = 100000;

    /// <summary>Pending requests: form asset path, then sender, then the completion callback.</summary>
    readonly Dictionary<string, Dictionary<string, Action<TsUIForm>?>> _HandlerDict = new(StringComparer.Ordinal);

    /// <summary>Whether (path, sender) is waiting for its form.</summary>
    public bool IsPending(string assetPath, string sender) =>
        assetPath is not null && sender is not null && _HandlerDict.TryGetValue(assetPath, out var inner) && inner.ContainsKey(sender);

    /// <summary>
    /// Subscribes the loader to the open-form success, open-form failure and close-form complete events. A second
    /// call raises the event bus's duplicate-handler error.
    /// </summary>
    public void Init()
    {
        var events = GameEntry.Event;
        if (events == null) throw new FrameworkException("The event component is missing.");
        events.Subscribe(OpenUIFormSuccessEventArgs.EventId, OnOpenUIFormSuccess);
        events.Subscribe(OpenUIFormFailureEventArgs.EventId, OnOpenUIFormFailure);
        events.Subscribe(CloseUIFormCompleteEventArgs.EventId, CloseUIFormComplete);
    }

    /// <summary>
    /// Opens the form at <paramref name="assetPath"/> in the group <paramref name="groupName"/> for
    /// <paramref name="sender"/>; <paramref name="complete"/> receives its logic once it is open. An absent path or
    /// an absent or empty sender raises at once; a request the UI component refuses at once (an unknown group)
    /// raises its error and leaves nothing pending.
    /// </summary>
    public void OpenUIForm(string assetPath, string groupName, bool pauseCoveredUIForm, string sender, Action<TsUIForm>? complete)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        ArgumentException.ThrowIfNullOrEmpty(sender);
        var ui = GameEntry.UI;
        if (ui == null) throw new FrameworkException("The UI component is missing.");
        if (!_HandlerDict.TryGetValue(assetPath, out var inner))
        {
            inner = new Dictionary<string, Action<TsUIForm>?>(StringComparer.Ordinal);
            _HandlerDict.Add(assetPath, inner);
        }

        if (inner.ContainsKey(sender)) return;
        inner.Add(sender, complete);
        try
        {
            ui.OpenUIForm(assetPath, groupName, Priority, pauseCoveredUIForm, sender);
        }
        catch
        {
            inner.Remove(sender);
            throw;
        }
    }

    /// <summary>Asks the UI component to close the form of <paramref name="form"/>.</summary>
    public void CloseUIForm(TsUIForm form)
    {
        if (form == null) throw new ArgumentNullException(nameof(form), "The form is missing.");
        var ui = GameEntry.UI;
        if (ui == null) throw new FrameworkException("The UI component is missing.");
        var uiForm = form.UIForm;
        if (uiForm == null) throw new FrameworkException("The form is not an open UI form.");
        ui.CloseUIForm(uiForm);
    }

    void OnOpenUIFormSuccess(object? sender, GameEventArgs e)
    {
        var ne = (OpenUIFormSuccessEventArgs)e;
        if (ne.UserData is not string who || who.Length == 0) return;
        if (ne.UIForm is not UIForm form) return;
        if (!_HandlerDict.TryGetValue(form.UIFormAssetName, out var inner) || !inner.TryGetValue(who, out var complete)) return;

        // Taken off first: whatever the callback does, the sender may ask again.
        inner.Remove(who);
        if (form.Logic is not TsUIForm logic)
        {
            FrameworkLog.Error("OpenUIForm Error-> assetPath: {0} message: {1}", form.UIFormAssetName, "the form's logic is not a TsUIForm");
            return;
        }

        complete?.Invoke(logic);
    }

    void OnOpenUIFormFailure(object? sender, GameEventArgs e)
    {
        var ne = (OpenUIFormFailureEventArgs)e;
        FrameworkLog.Error("OpenUIForm Error-> assetPath: {0} message: {1}", ne.UIFormAssetName, ne.ErrorMessage);
        if (ne.UserData is string who && who.Length > 0 && _HandlerDict.TryGetValue(ne.UIFormAssetName, out var inner)) inner.Remove(who);
    }

    void CloseUIFormComplete(object? sender, GameEventArgs e) => FrameworkLog.Error("CloseUIFormComplete");
}
