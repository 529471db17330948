using Framework;

namespace MyCommon;

/// <summary>
/// Opens and closes the scripts' UI forms by asset path. A framework component that the launch scene holds beside
/// the framework's own; <see cref="GameEntry"/> calls <see cref="Init"/> when the scene starts.
/// </summary>
public sealed class UIFormLoader : FrameworkComponent
{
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

    // The open and close bookkeeping comes with the UI forms; until then the answers have no caller to reach.
    void OnOpenUIFormSuccess(object? sender, GameEventArgs e)
    {
    }

    void OnOpenUIFormFailure(object? sender, GameEventArgs e)
    {
    }

    void CloseUIFormComplete(object? sender, GameEventArgs e)
    {
    }
}
