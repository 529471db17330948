using System.Text;
using System.Text.Json;

namespace LanguagePacker;

/// <summary>
/// One readable language source: a JSON object with "type" (the label the file carries) and "data" (an object from
/// key to text, in the order the game's table keeps). Keys are unique and every text is a string.
/// </summary>
public sealed class LanguageSource
{
    public LanguageSource(string type, IReadOnlyList<KeyValuePair<string, string>> entries)
    {
        Type = type;
        Entries = entries;
    }

    public string Type { get; }

    public IReadOnlyList<KeyValuePair<string, string>> Entries { get; }

    /// <summary>Reads a source; a malformed one throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static LanguageSource Parse(string json, string sourceName)
    {
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"{sourceName}: the source must be a JSON object.");
        if (!root.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String) throw new FormatException($"{sourceName}: \"type\" must be a string.");
        if (!root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object) throw new FormatException($"{sourceName}: \"data\" must be an object from key to text.");

        var entries = new List<KeyValuePair<string, string>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in data.EnumerateObject())
        {
            if (!seen.Add(property.Name)) throw new FormatException($"{sourceName}: the key '{property.Name}' appears twice.");
            if (property.Value.ValueKind != JsonValueKind.String) throw new FormatException($"{sourceName}: the text of '{property.Name}' must be a string.");
            entries.Add(new(property.Name, property.Value.GetString()!));
        }

        return new LanguageSource(type.GetString()!, entries);
    }

    /// <summary>Every distinct character (as code points) of the type, keys and texts, leaving out white space and control characters.</summary>
    public IEnumerable<Rune> Characters()
    {
        foreach (string text in Entries.SelectMany(e => new[] { e.Key, e.Value }).Prepend(Type))
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (!Rune.IsWhiteSpace(rune) && !Rune.IsControl(rune)) yield return rune;
            }
        }
    }
}
