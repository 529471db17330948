using Engine;

namespace Framework;

/// <summary>
/// Base of a UI form's logic, a component on the form's root object. The UI component calls its twelve steps, in
/// slot order: init (once per form instance), recycle (when a closed instance goes back to the cache), open, close,
/// pause, resume, cover, reveal, refocus, update, depth changed and set visible. The base steps keep the form's
/// availability and visibility; a form is shown by activating its object.
/// </summary>
public abstract class UIFormLogic : SceneComponent
{
    bool available;
    bool visible;

    /// <summary>The form this logic belongs to (set by the UI component before init).</summary>
    public UIForm? UIForm => GetComponent<UIForm>();

    /// <summary>Between open and close.</summary>
    public bool Available => available;

    /// <summary>Whether the form shows; only an open form can be shown.</summary>
    public bool Visible
    {
        get => available && visible;
        set
        {
            if (!available)
            {
                FrameworkLog.Warning("UI form '{0}' is not available.", Name);
                return;
            }

            if (visible == value) return;
            visible = value;
            InternalSetVisible(value);
        }
    }

    /// <summary>The instance was made; runs once per instance, before its first open.</summary>
    protected internal virtual void OnInit(object? userData)
    {
    }

    /// <summary>The closed instance goes back to the form cache.</summary>
    protected internal virtual void OnRecycle()
    {
    }

    protected internal virtual void OnOpen(object? userData)
    {
        available = true;
        Visible = true;
    }

    protected internal virtual void OnClose(bool isShutdown, object? userData)
    {
        Visible = false;
        available = false;
    }

    /// <summary>A form above that pauses covered forms was opened.</summary>
    protected internal virtual void OnPause() => Visible = false;

    protected internal virtual void OnResume() => Visible = true;

    /// <summary>Another form now lies above this one.</summary>
    protected internal virtual void OnCover()
    {
    }

    protected internal virtual void OnReveal()
    {
    }

    /// <summary>The form was brought to the top of its group again.</summary>
    protected internal virtual void OnRefocus(object? userData)
    {
    }

    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
    }

    /// <summary>The depth of the form's group or its place in the group changed.</summary>
    protected internal virtual void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
    }

    /// <summary>Shows or hides the form: activates or deactivates its object.</summary>
    protected internal virtual void InternalSetVisible(bool visible) => SceneObject.SetActive(visible);
}

/// <summary>
/// A live UI form instance: the component the UI component adds to the root of each form it makes. It carries the
/// form's serial id of the current opening, its asset name, its group and its place in it, and its logic.
/// </summary>
public sealed class UIForm : SceneComponent
{
    public int SerialId { get; private set; }

    public string UIFormAssetName { get; private set; } = string.Empty;

    public UIGroup? UIGroup { get; private set; }

    /// <summary>1 for the bottom form of the group, the form count for the top one.</summary>
    public int DepthInUIGroup { get; private set; }

    public bool PauseCoveredUIForm { get; private set; }

    /// <summary>The form's logic, a component on the same object.</summary>
    public UIFormLogic? Logic => GetComponent<UIFormLogic>();

    internal bool Paused { get; set; }

    internal bool Covered { get; set; }

    internal void Prepare(int serialId, string assetName, UIGroup group, bool pauseCoveredUIForm)
    {
        SerialId = serialId;
        UIFormAssetName = assetName;
        UIGroup = group;
        PauseCoveredUIForm = pauseCoveredUIForm;
        DepthInUIGroup = 0;
        Paused = Covered = false;
    }

    internal void Release()
    {
        UIGroup = null;
        DepthInUIGroup = 0;
    }

    internal void SetDepth(int uiGroupDepth, int depthInUIGroup)
    {
        DepthInUIGroup = depthInUIGroup;
        Logic?.OnDepthChanged(uiGroupDepth, depthInUIGroup);
    }
}
