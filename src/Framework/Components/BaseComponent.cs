using Engine;
using Engine.Templating;

namespace Framework;

/// <summary>
/// The framework's base component: it holds the resource-mode choice (editor resource mode loads assets straight
/// from the content folder), installs the JSON helper named in the scene, puts the framework's per-frame work into
/// the frame and offers shutdown and restart.
/// </summary>
public sealed class BaseComponent : FrameworkComponent
{
    /// <summary>Whether assets load from the content folder (no archives, version lists or updates).</summary>
    [TemplateField]
    bool m_EditorResourceMode = true;

    /// <summary>The registered name of the JSON helper (<see cref="JsonHelperTypes"/>) to install.</summary>
    [TemplateField]
    string m_JsonHelperTypeName = string.Empty;

    public bool EditorResourceMode
    {
        get => m_EditorResourceMode;
        set => m_EditorResourceMode = value;
    }

    public string JsonHelperTypeName => m_JsonHelperTypeName;

    protected override void Awake()
    {
        base.Awake();
        InitJsonHelper();
        FrameworkComponents.AttachToFrame();
    }

    /// <summary>Stops the framework; a restart then runs the launch again from its entrance procedure.</summary>
    public void Shutdown(ShutdownType type) => FrameworkComponents.Shutdown(type);

    protected override void OnApplicationQuit() => FrameworkComponents.ShutdownModules();

    void InitJsonHelper()
    {
        if (string.IsNullOrEmpty(m_JsonHelperTypeName)) return;
        var helper = JsonHelperTypes.Create(m_JsonHelperTypeName);
        if (helper is null)
        {
            FrameworkLog.Error("Can not find JSON helper type '{0}'.", m_JsonHelperTypeName);
            return;
        }

        Utility.Json.SetJsonHelper(helper);
    }
}
