using System.Xml;
using System.Xml.Linq;

namespace Framework;

/// <summary>
/// The framework's dictionary reader. A dictionary is an XML document: a root "Dictionaries" holding "Dictionary"
/// elements with a "Language" attribute (a <see cref="Language"/> name), each holding "String" elements with "Key"
/// and "Value" attributes. The strings of the dictionaries of the component's current language are added. Documents
/// are read with DTD processing prohibited and no resolver, so no entity or outside file is ever read.
/// </summary>
public class DefaultLocalizationHelper : ILocalizationHelper
{
    /// <summary>The name under which the base component's scene data may choose this helper.</summary>
    public const string TypeName = "Framework.DefaultLocalizationHelper";

    static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
    };

    /// <summary>Parses dictionary text without DTDs or outside resources; malformed text raises <see cref="XmlException"/>.</summary>
    public static XDocument LoadDocument(string dictionaryString)
    {
        ArgumentNullException.ThrowIfNull(dictionaryString);
        using var text = new StringReader(dictionaryString);
        using var reader = XmlReader.Create(text, ReaderSettings);
        return XDocument.Load(reader);
    }

    /// <summary>The (key, value) pairs of the dictionaries for <paramref name="languageName"/>, in document order.</summary>
    public static IEnumerable<(string? Key, string? Value)> StringsOf(XDocument document, string languageName)
    {
        ArgumentNullException.ThrowIfNull(document);
        if (document.Root is not { Name.LocalName: "Dictionaries" } root) yield break;
        foreach (var dictionary in root.Elements("Dictionary"))
        {
            if ((string?)dictionary.Attribute("Language") != languageName) continue;
            foreach (var s in dictionary.Elements("String")) yield return ((string?)s.Attribute("Key"), (string?)s.Attribute("Value"));
        }
    }

    /// <summary>Adds the strings of the component's current language; false at the first one it refuses.</summary>
    public virtual bool ParseData(LocalizationComponent localization, string dictionaryString, object? userData)
    {
        ArgumentNullException.ThrowIfNull(localization);
        return AddStrings(localization, dictionaryString, localization.Language.ToString());
    }

    /// <summary>
    /// Adds the strings of <paramref name="languageName"/>'s dictionaries to <paramref name="localization"/>. A key the
    /// component refuses (empty or already there) is logged and ends the reading with false; the strings added before
    /// it stay. A document without the "Dictionaries" root gives false.
    /// </summary>
    protected static bool AddStrings(LocalizationComponent localization, string dictionaryString, string languageName)
    {
        ArgumentNullException.ThrowIfNull(localization);
        var document = LoadDocument(dictionaryString);
        if (document.Root?.Name.LocalName != "Dictionaries") return false;
        foreach (var (key, value) in StringsOf(document, languageName))
        {
            if (string.IsNullOrEmpty(key) || !localization.AddRawString(key, value ?? string.Empty))
            {
                FrameworkLog.Warning("Can not add raw string with key '{0}' which may be invalid or duplicate.", key);
                return false;
            }
        }

        return true;
    }
}
