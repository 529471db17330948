using MyCommon;

namespace LanguagePacker;

/// <summary>
/// The record a language file holds, as the game reads it: "type", then "dataKeys" and "dataValues" of equal length,
/// the i-th key belonging to the i-th text.
/// </summary>
public sealed class LanguageFile
{
    public string type = string.Empty;
    public List<string> dataKeys = [];
    public List<string> dataValues = [];

    public static LanguageFile From(LanguageSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return new LanguageFile
        {
            type = source.Type,
            dataKeys = [.. source.Entries.Select(e => e.Key)],
            dataValues = [.. source.Entries.Select(e => e.Value)],
        };
    }

    /// <summary>The file's whole content: the enciphered JSON, exactly what the game's own save of this record writes.</summary>
    public string Encipher() => SaveHelper.RijndaelEncrypt(SaveHelper.SerializeObject(this), BuildSettings.Get(SaveHelper.TextKeySetting));

    /// <summary>Reads a file's content back.</summary>
    public static LanguageFile Decipher(string content) =>
        SaveHelper.LoadData<LanguageFile>(content, isFile: false) ?? throw new FormatException("The language file holds no record.");
}
