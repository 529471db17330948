using Engine;
using Engine.UI;

namespace MyCommon;

/// <summary>
/// Gives a UI group a canvas of its own, stretched over its parent, whose sorting order is the group's depth
/// (the depth itself, not a multiple of it).
/// </summary>
public class UiGroupHelper : UIBehaviour
{
    /// <summary>The group's depth.</summary>
    public int m_Depth;

    /// <summary>The group's own canvas.</summary>
    [Engine.Templating.NotInTemplate]
    public Canvas? m_CachedCanvas;

    /// <summary>Stores the depth and makes the group canvas sort by it.</summary>
    public virtual void SetDepth(int depth)
    {
        m_Depth = depth;
        if (!m_CachedCanvas.Alive()) return;
        m_CachedCanvas.OverrideSorting = true;
        m_CachedCanvas.SortingOrder = depth;
    }

    protected override void Awake()
    {
        m_CachedCanvas = GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
        if (GetComponent<GraphicRaycaster>() is null) SceneObject.AddComponent<GraphicRaycaster>();
    }

    protected override void Start()
    {
        if (m_CachedCanvas.Alive())
        {
            m_CachedCanvas.OverrideSorting = true;
            m_CachedCanvas.SortingOrder = m_Depth;
        }

        RectTransform?.Stretch();
    }
}
