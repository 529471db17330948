using System.Text;
using System.Text.Json.Serialization;
using Scripting;

namespace MyCommon;

/// <summary>
/// A language table as its file holds it: a label, and keys with their texts as two lists of which the i-th key
/// belongs to the i-th text. <see cref="data"/> is the table itself; it is not written: the lists are rebuilt from it
/// before the record is written, and it is rebuilt from the lists after the record is read.
/// </summary>
[ScriptVisible]
public sealed class LanguageData : IJsonOnSerializing, IJsonOnDeserialized
{
    public string type = string.Empty;

    [JsonIgnore]
    public Dictionary<string, string> data = new(StringComparer.Ordinal);

    public List<string> dataKeys = [];

    public List<string> dataValues = [];

    /// <summary>The lists from the table, in the table's order.</summary>
    public void OnBeforeSerialize()
    {
        data ??= new Dictionary<string, string>(StringComparer.Ordinal);
        dataKeys = [.. data.Keys];
        dataValues = [.. data.Values];
    }

    /// <summary>The table from the first n pairs of the lists, n the shorter length; a key twice raises.</summary>
    public void OnAfterDeserialize()
    {
        dataKeys ??= [];
        dataValues ??= [];
        int n = Math.Min(dataKeys.Count, dataValues.Count);
        data = new Dictionary<string, string>(n, StringComparer.Ordinal);
        for (int i = 0; i < n; i++) data.Add(dataKeys[i], dataValues[i]);
    }

    void IJsonOnSerializing.OnSerializing() => OnBeforeSerialize();

    void IJsonOnDeserialized.OnDeserialized() => OnAfterDeserialize();

    public override string ToString()
    {
        var sb = new StringBuilder("Type:").Append(type);
        foreach (var (key, text) in data) sb.Append("\nKey:[").Append(key).Append("] ==> Value:[").Append(text).Append(']');
        return sb.ToString();
    }
}
