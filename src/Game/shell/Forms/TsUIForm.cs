using System.Collections;
using Engine;
using Engine.UI;
using Framework;
using Scripting;

namespace MyCommon;

/// <summary>
/// The logic of every script-driven UI form. It stretches the form over its parent, fits the form's direct child
/// "FrontPanel" to the screen adapter's safe area, keeps the form invisible (group alpha 0) from its set-up and from
/// every close until the end of the frame in which it opens, and hands the framework's recycle and update steps to
/// callbacks the scripts set.
/// </summary>
[ScriptVisible]
public class TsUIForm : UIFormLogic
{
    /// <summary>The name of the child that follows the safe area.</summary>
    public const string FrontPanelName = "FrontPanel";

    public Action? onInit;
    public Action? onOpen;
    public Action? onRecycle;
    public Action? onClose;
    public Action<float, float>? onUpdate;

    CanvasGroup? _SelfCanvasGroup;
    WaitEndOfFrame? _WaitForFrameEnd;
    Routine? waiting;

    /// <summary>The group alpha of the form's root, taken from it or added on first use.</summary>
    public CanvasGroup SelfCanvasGroup
    {
        get
        {
            if (!_SelfCanvasGroup.Alive()) _SelfCanvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
            return _SelfCanvasGroup;
        }
    }

    /// <summary>The form's end-of-frame wait, made on first use.</summary>
    public WaitEndOfFrame WaitForFrameEnd => _WaitForFrameEnd ??= new WaitEndOfFrame();

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        if (Transform is RectTransform rect) rect.Stretch();
        var adapter = UIAdapter.Instance;
        if (adapter != null && Transform.Find(FrontPanelName) is RectTransform front)
        {
            front.AnchorMin = adapter.anchorMin;
            front.AnchorMax = adapter.anchorMax;
        }

        SelfCanvasGroup.Alpha = 0f;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        waiting = StartRoutine(Wait());
    }

    protected override void OnRecycle()
    {
        base.OnRecycle();
        onRecycle?.Invoke();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);

        // A form closed in the frame it opened must not turn visible at that frame's end.
        StopRoutine(waiting);
        waiting = null;
        SelfCanvasGroup.Alpha = 0f;
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        onUpdate?.Invoke(elapseSeconds, realElapseSeconds);
    }

    protected override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
    }

    /// <summary>Waits for the end of the current frame, then shows the form.</summary>
    public IEnumerator Wait()
    {
        yield return WaitForFrameEnd;
        SelfCanvasGroup.Alpha = 1f;
    }
}
