/*
 * Names the localization languages and maps the engine's device language onto them.
 * LocalizationComponent starts with the mapped value, and DefaultLocalizationHelper compares the
 * member's ToString text, case included, with a dictionary's "Language" attribute, so renaming a
 * member stops existing dictionaries from matching.
 */
using Engine;

namespace Framework;

/// <summary>The languages of the framework's localization; a dictionary's "Language" attribute is one of these names.</summary>
public enum Language
{
    Unspecified = 0,
    ChineseSimplified,
    ChineseTraditional,
    English,
    French,
    German,
    Indonesian,
    Italian,
    Japanese,
    Korean,
    Portuguese,
    Russian,
    Spanish,
    Thai,
}

/// <summary>The framework language of a device language.</summary>
public static class LanguageOfSystem
{
    /// <summary>
    /// Plain Chinese carries no script, so it shares the Simplified result. A device language
    /// without an arm gives Unspecified rather than an exception, so a new Language member also
    /// needs an arm here.
    /// </summary>
    public static Language From(SystemLanguage systemLanguage) => systemLanguage switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => Language.ChineseSimplified,
        SystemLanguage.ChineseTraditional => Language.ChineseTraditional,
        SystemLanguage.English => Language.English,
        SystemLanguage.French => Language.French,
        SystemLanguage.German => Language.German,
        SystemLanguage.Indonesian => Language.Indonesian,
        SystemLanguage.Italian => Language.Italian,
        SystemLanguage.Japanese => Language.Japanese,
        SystemLanguage.Korean => Language.Korean,
        SystemLanguage.Portuguese => Language.Portuguese,
        SystemLanguage.Russian => Language.Russian,
        SystemLanguage.Spanish => Language.Spanish,
        SystemLanguage.Thai => Language.Thai,
        _ => Language.Unspecified,
    };
}
