using Engine;
using Framework;
using Scripting;

namespace MyCommon;

/// <summary>
/// A debugger window that switches the framework localization's language: three buttons set it, store its name
/// under "Setting.Language" and ask for a framework restart in the next update, through which the switch takes
/// effect. The game's own text store keeps its table.
/// </summary>
[ScriptVisible]
public sealed class ChangeLanguageDebuggerWindow : IDebuggerWindow
{
    Vector2 m_ScrollPosition = Vector2.Zero;
    bool m_NeedRestart;

    /// <summary>A restart is asked for in the next update.</summary>
    public bool NeedRestart => m_NeedRestart;

    public void Initialize(params object[] args)
    {
    }

    public void Shutdown()
    {
    }

    public void OnEnter()
    {
    }

    public void OnLeave()
    {
    }

    public void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (!m_NeedRestart) return;
        m_NeedRestart = false;
        if (GameEntry.Base is { } baseComponent && baseComponent.Alive()) baseComponent.Shutdown(ShutdownType.Restart);
        else FrameworkComponents.Shutdown(ShutdownType.Restart);
    }

    public void OnDraw()
    {
        m_ScrollPosition = DebugGui.BeginScrollView(m_ScrollPosition);
        DrawSectionChangeLanguage();
        DebugGui.EndScrollView();
    }

    void DrawSectionChangeLanguage()
    {
        DebugGui.Label("<b>Change Language</b>");
        DebugGui.BeginHorizontal("box");
        if (DebugGui.Button("Chinese Simplified", 30f)) Choose(Language.ChineseSimplified);
        if (DebugGui.Button("Chinese Traditional", 30f)) Choose(Language.ChineseTraditional);
        if (DebugGui.Button("English", 30f)) Choose(Language.English);
        DebugGui.EndHorizontal();
    }

    void Choose(Language language)
    {
        var localization = GameEntry.Localization ?? throw new FrameworkException("The localization component is missing.");
        localization.Language = language;
        SaveLanguage();
    }

    void SaveLanguage()
    {
        var localization = GameEntry.Localization ?? throw new FrameworkException("The localization component is missing.");
        var setting = GameEntry.Setting ?? throw new FrameworkException("The setting component is missing.");
        setting.SetString(SettingKey.SettingLanguage, localization.Language.ToString());
        setting.Save();
        m_NeedRestart = true;
    }
}
