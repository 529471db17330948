using Framework;
using Scripting;

namespace MyCommon;

/// <summary>
/// The game's dictionary reader for the framework's localization: the "String" entries of the "Dictionary" elements
/// whose "Language" is the framework's current language become raw strings. DTDs are prohibited and nothing outside
/// the text is resolved.
/// </summary>
[ScriptVisible]
public sealed class XmlLocalizationHelper : DefaultLocalizationHelper
{
    /// <summary>The name under which the launch scene chooses this helper.</summary>
    public new const string TypeName = "MyCommon.XmlLocalizationHelper";

    /// <summary>
    /// Adds the strings of the framework localization's current language; false (with a warning) at the first key the
    /// component refuses, keeping those added before.
    /// </summary>
    public override bool ParseData(LocalizationComponent localizationManager, string dictionaryString, object? userData)
    {
        ArgumentNullException.ThrowIfNull(localizationManager);
        return AddStrings(localizationManager, dictionaryString, (GameEntry.Localization ?? localizationManager).Language.ToString());
    }
}
