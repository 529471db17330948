using Engine;
using Engine.Templating;
using Framework;

namespace MyCommon;

/// <summary>
/// The game's built-in data: the build information text, a default dictionary for the framework's localization
/// and the update-progress form's template, all set in the launch scene. A framework component.
/// </summary>
public sealed class BuiltinDataComponent : FrameworkComponent
{
    [TemplateField]
    TextAsset? m_BuildInfoTextAsset = null;

    [TemplateField]
    TextAsset? m_DefaultDictionaryTextAsset = null;

    [TemplateField]
    ObjectTemplate? m_UpdateResourceFormTemplate = null;

    BuildInfo? m_BuildInfo;

    /// <summary>The parsed build information; nothing until <see cref="InitBuildInfo"/> has run.</summary>
    public BuildInfo? BuildInfo => m_BuildInfo;

    public ObjectTemplate? UpdateResourceFormTemplate => m_UpdateResourceFormTemplate;

    /// <summary>
    /// Parses the build information text through the framework's JSON conversion. A missing or empty text is
    /// logged and leaves the record as it was; text that is not JSON raises the conversion's error.
    /// </summary>
    public void InitBuildInfo()
    {
        if (m_BuildInfoTextAsset is null || string.IsNullOrEmpty(m_BuildInfoTextAsset.Text))
        {
            FrameworkLog.Info("Build info can not be found or empty.");
            return;
        }

        m_BuildInfo = Utility.Json.ToObject<BuildInfo>(m_BuildInfoTextAsset.Text);
        if (m_BuildInfo is null) FrameworkLog.Warning("Parse build info failure.");
    }

    /// <summary>Hands the default dictionary text to the framework localization's dictionary parser.</summary>
    public void InitDefaultDictionary()
    {
        if (m_DefaultDictionaryTextAsset is null || string.IsNullOrEmpty(m_DefaultDictionaryTextAsset.Text))
        {
            FrameworkLog.Info("Default dictionary can not be found or empty.");
            return;
        }

        var localization = GameEntry.Localization;
        if (localization == null || !localization.ParseData(m_DefaultDictionaryTextAsset.Text))
            FrameworkLog.Warning("Parse default dictionary failure.");
    }
}
