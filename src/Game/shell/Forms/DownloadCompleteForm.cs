using Engine;
using Engine.Templating;
using Engine.UI;
using Framework;
using MyCommon;

/// <summary>
/// Base of the forms that sort their own canvas: set-up takes (or adds) the canvas with its sorting overridden and
/// keeps its order as <see cref="OriginalDepth"/>, takes (or adds) a canvas group, stretches the form over its parent
/// and adds a ray-caster so the form takes taps; a depth change gives every canvas of the form, inactive ones too,
/// 10000 × group depth + 100 × depth in the group + <see cref="OriginalDepth"/> + its own offset.
/// </summary>
public abstract class DepthSortedFormLogic : UIFormLogic
{
    public const int DepthFactor = 100;

    protected Canvas? m_CachedCanvas;
    protected CanvasGroup? m_CanvasGroup;
    protected readonly List<Canvas> m_CachedCanvasContainer = [];

    /// <summary>The canvas sorting order found when the form was set up.</summary>
    public int OriginalDepth { get; private set; }

    /// <summary>The canvas's current sorting order.</summary>
    public int Depth => m_CachedCanvas.Alive() ? m_CachedCanvas.SortingOrder : 0;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_CachedCanvas = GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
        m_CachedCanvas.OverrideSorting = true;
        OriginalDepth = m_CachedCanvas.SortingOrder;
        m_CanvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        if (Transform is RectTransform rect)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = Vector2.Zero;
        }

        if (GetComponent<GraphicRaycaster>() is null) SceneObject.AddComponent<GraphicRaycaster>();
    }

    protected override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
        int oldDepth = Depth;
        base.OnDepthChanged(uiGroupDepth, depthInUIGroup);
        int deltaDepth = (10000 * uiGroupDepth) + (DepthFactor * depthInUIGroup) - oldDepth + OriginalDepth;
        m_CachedCanvasContainer.AddRange(GetComponentsInChildren<Canvas>(includeInactive: true));
        foreach (var canvas in m_CachedCanvasContainer) canvas.SortingOrder += deltaDepth;
        m_CachedCanvasContainer.Clear();
    }

    /// <summary>Asks the UI component to close this form.</summary>
    protected void Close()
    {
        if (UIForm is { } form && GameEntry.UI is { } ui) ui.CloseUIForm(form);
    }
}

/// <summary>The notice that a download is complete; it closes itself 6 s of game time after it is set up.</summary>
public sealed class DownloadCompleteForm : DepthSortedFormLogic
{
    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        MyCommon.Timer.Register(6f, Close, null, false, false, null, 0f);
    }
}

/// <summary>A two-button choice ("A" or "B"); nothing in the game opens it.</summary>
public sealed class VersionSelectForm : DepthSortedFormLogic
{
    [TemplateField]
    public Button? m_ButtonA;

    [TemplateField]
    public Button? m_ButtonB;

    public Action<string>? onVersionSelected;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_ButtonA?.OnClick.AddListener(() => VersionSelect("A"));
        m_ButtonB?.OnClick.AddListener(() => VersionSelect("B"));
    }

    /// <summary>Tells the opener the choice, then closes the form.</summary>
    public void VersionSelect(string version)
    {
        onVersionSelected?.Invoke(version);
        Close();
    }
}
