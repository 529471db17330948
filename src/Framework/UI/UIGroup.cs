using Engine;
using Engine.UI;

namespace Framework;

/// <summary>A group's name and depth as the scene sets them on the UI component.</summary>
public sealed class UIGroupSetting
{
    public string Name { get; set; } = string.Empty;

    public int Depth { get; set; }
}

/// <summary>
/// A UI group: a layer of forms with a depth, drawn by a canvas of its own whose sorting order follows the depth.
/// Its forms are kept top first; the top form is the current one. After each change the group refreshes: it tells
/// each form its depth, pauses and covers the forms below one that pauses covered forms, and resumes and reveals the
/// others.
/// </summary>
public sealed class UIGroup
{
    /// <summary>Sorting-order step of a group's canvas per group depth.</summary>
    public const int DepthFactor = 10000;

    readonly LinkedList<UIForm> forms = new();
    int depth;

    internal UIGroup(string name, int depth, Transform parent)
    {
        Name = name;
        Root = UIComponents.CreateObject("UI Group - " + name, parent, typeof(Canvas));
        Root.GetRectTransform()!.Stretch();
        Canvas = Root.GetComponent<Canvas>()!;
        Canvas.OverrideSorting = true;
        Depth = depth;
    }

    public string Name { get; }

    /// <summary>The group's object; its forms are its children.</summary>
    public SceneObject Root { get; }

    public Canvas Canvas { get; }

    public int Depth
    {
        get => depth;
        set
        {
            depth = value;
            Canvas.SortingOrder = DepthFactor * value;
            Refresh();
        }
    }

    /// <summary>While set, every form of the group is paused.</summary>
    public bool Pause { get; set; }

    public int UIFormCount => forms.Count;

    /// <summary>The top form, or nothing.</summary>
    public UIForm? CurrentUIForm => forms.First?.Value;

    /// <summary>The forms, top first.</summary>
    public IReadOnlyList<UIForm> GetAllUIForms() => [.. forms];

    public bool HasUIForm(UIForm form) => forms.Contains(form);

    internal void AddUIForm(UIForm form) => forms.AddFirst(form);

    internal void RemoveUIForm(UIForm form)
    {
        if (!forms.Remove(form)) throw new FrameworkException(Utility.Text.Format("UI group '{0}' not exists specified UI form '[{1}]{2}'.", Name, form.SerialId, form.UIFormAssetName));
        if (form.Logic is { } logic) CoverAndPause(form, logic);
    }

    static void CoverAndPause(UIForm form, UIFormLogic logic)
    {
        if (!form.Covered)
        {
            form.Covered = true;
            logic.OnCover();
        }

        if (!form.Paused)
        {
            form.Paused = true;
            logic.OnPause();
        }
    }

    internal void RefocusUIForm(UIForm form)
    {
        if (!forms.Remove(form)) throw new FrameworkException(Utility.Text.Format("UI group '{0}' not exists specified UI form '[{1}]{2}'.", Name, form.SerialId, form.UIFormAssetName));
        forms.AddFirst(form);
    }

    internal void Update(float elapseSeconds, float realElapseSeconds)
    {
        foreach (var form in forms.ToArray())
        {
            if (form.Alive() && form.Logic is { Available: true } logic) logic.OnUpdate(elapseSeconds, realElapseSeconds);
        }
    }

    /// <summary>Depths, pause and cover of every form, top down; the top form draws last.</summary>
    internal void Refresh()
    {
        bool pause = Pause;
        bool cover = false;
        int formDepth = forms.Count;
        foreach (var form in forms.ToArray())
        {
            if (!form.Alive() || form.Logic is not { } logic) continue;
            form.Transform.SetAsFirstSibling();
            form.SetDepth(depth, formDepth--);
            if (pause)
            {
                CoverAndPause(form, logic);
                continue;
            }

            if (form.Paused)
            {
                form.Paused = false;
                logic.OnResume();
            }

            if (form.PauseCoveredUIForm) pause = true;
            if (cover)
            {
                if (!form.Covered)
                {
                    form.Covered = true;
                    logic.OnCover();
                }
            }
            else
            {
                if (form.Covered)
                {
                    form.Covered = false;
                    logic.OnReveal();
                }

                cover = true;
            }
        }
    }
}
