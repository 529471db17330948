/*
 * Follows the language texts from their readable JSON sources to the enciphered resource and back:
 * LanguageSource.Parse reads a source, From and Encipher pack it, and Decipher restores it. The
 * sources and shipped files are the repository's own, so editing a source without packing it again
 * makes a test fail. The packing tool itself runs on a copy in a temporary folder, which keeps the
 * repository unchanged.
 */
using System.Text.Json;
using Engine;
using LanguagePacker;
using MyCommon;

namespace Game.Tests.State;

/// <summary>The language files: packed from the readable sources, read back as the game reads them.</summary>
public sealed class LanguageFileTests : ProcessTest
{
    /// <summary>
    /// Static initializers run in textual order, so this must stay above Shipped, which is built
    /// from it.
    /// </summary>
    static readonly string RepositoryRoot = Packer.FindRepositoryRoot(AppContext.BaseDirectory);
    static readonly Packer.Layout Shipped = Packer.Layout.Under(RepositoryRoot);

    public static TheoryData<string> Codes => [.. Packer.Codes];

    static LanguageSource Source(string code) => LanguageSource.Parse(File.ReadAllText(Shipped.SourceOf(code)), code);

    static void AssertHolds(LanguageSource source, LanguageData file)
    {
        Assert.Equal(source.Type, file.type);
        // Keys and values are parallel lists compared in order: dataKeys[i] belongs to
        // dataValues[i], so a reordering of either one fails.
        Assert.Equal(source.Entries.Select(e => e.Key), file.dataKeys);
        Assert.Equal(source.Entries.Select(e => e.Value), file.dataValues);
        Assert.Equal(source.Entries, file.data);
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void A_packed_source_reads_back_through_the_game_unchanged_in_the_record_the_game_expects(string code)
    {
        var source = Source(code);
        // A nearly empty source would make the round trip pass without proving much.
        Assert.True(source.Entries.Count >= 30);
        string packed = LanguageFiles.Encipher(LanguageFiles.From(source));

        AssertHolds(source, LanguageFiles.Decipher(packed));

        // Decrypting without LanguageFiles exposes the raw record. A renamed or reordered property
        // would survive a round trip if both directions agreed on it, but not this check.
        using var json = JsonDocument.Parse(SaveHelper.RijndaelDecrypt(packed, BuildSettings.Get(SaveHelper.TextKeySetting)));
        Assert.Equal(["type", "dataKeys", "dataValues"], json.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void The_shipped_built_in_resource_is_the_packed_source(string code)
    {
        // The content path is process-wide, so it is put back even when an assertion fails.
        string oldContent = Application.ContentPath;
        try
        {
            Application.Configure(content: Path.Combine(RepositoryRoot, "content"));
            var asset = BuiltinResources.LoadText("Localization/" + code);
            Assert.NotNull(asset);
            // Comparing enciphered text works only while Encipher gives the same output for the
            // same input; a random element in it would break this test.
            Assert.Equal(LanguageFiles.Encipher(LanguageFiles.From(Source(code))), asset.Text);
            AssertHolds(Source(code), LanguageFiles.Decipher(asset.Text));
        }
        finally
        {
            Application.Configure(content: oldContent);
        }
    }

    [Fact]
    public void The_tool_writes_every_file_and_the_font_character_list()
    {
        using var folder = new TempFolder("langpack-");
        string root = folder.Path;
        var layout = Packer.Layout.Under(root);
        Directory.CreateDirectory(layout.SourceFolder);
        foreach (string code in Packer.Codes) File.Copy(Shipped.SourceOf(code), layout.SourceOf(code));

        Packer.Run(layout, TextWriter.Null);

        foreach (string code in Packer.Codes) Assert.Equal(File.ReadAllText(Shipped.OutputOf(code)), File.ReadAllText(layout.OutputOf(code)));
        string characters = File.ReadAllText(layout.CharactersFile);
        Assert.Equal(File.ReadAllText(Shipped.CharactersFile), characters);
        foreach (string text in Packer.Codes.Select(Source).SelectMany(s => s.Entries).Select(e => e.Value))
        {
            // Whitespace is exempt; any other character of a text must be in the list.
            Assert.All(text.Where(c => !char.IsWhiteSpace(c)), c => Assert.Contains(c, characters));
        }

        Assert.Contains('鹿', characters);
        Assert.Contains('獵', characters);
        // A character is listed once, however many texts use it.
        Assert.Single(characters, '鹿');
    }

    /// <summary>
    /// Each row breaks one rule: a repeated key, a value that is a number, a missing data or type
    /// property, and a root that is an array. The reason is matched as a fragment of the message.
    /// </summary>
    [Theory]
    [InlineData("""{"type":"EN","data":{"a":"1","a":"2"}}""", "appears twice")]
    [InlineData("""{"type":"EN","data":{"a":1}}""", "must be a string")]
    [InlineData("""{"type":"EN"}""", "\"data\"")]
    [InlineData("""{"data":{}}""", "\"type\"")]
    [InlineData("""[]""", "JSON object")]
    public void A_malformed_source_is_refused_with_the_reason(string json, string reason)
    {
        var error = Assert.Throws<FormatException>(() => LanguageSource.Parse(json, "test"));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }
}
