using MyCommon;

namespace LanguagePacker;

/// <summary>A language file's content: the game's own <see cref="LanguageData"/> record, enciphered as the game reads it.</summary>
public static class LanguageFiles
{
    /// <summary>The record of a source: its label, and its texts in the source's order.</summary>
    public static LanguageData From(LanguageSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var record = new LanguageData { type = source.Type };
        foreach (var (key, text) in source.Entries) record.data.Add(key, text);
        return record;
    }

    /// <summary>The file's whole content: exactly what the game's own save of the record writes.</summary>
    public static string Encipher(LanguageData record) =>
        SaveHelper.RijndaelEncrypt(SaveHelper.SerializeObject(record), BuildSettings.Get(SaveHelper.TextKeySetting));

    /// <summary>Reads a file's content back, as the game does.</summary>
    public static LanguageData Decipher(string content) =>
        SaveHelper.LoadData<LanguageData>(content, isFile: false) ?? throw new FormatException("The language file holds no record.");
}
