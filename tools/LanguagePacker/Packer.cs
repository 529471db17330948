using System.Text;

namespace LanguagePacker;

/// <summary>Turns the readable sources into the enciphered language files and the list of characters the fonts need.</summary>
public static class Packer
{
    /// <summary>The language codes whose files the game ships.</summary>
    public static readonly IReadOnlyList<string> Codes = ["CN", "CT", "EN"];

    /// <summary>Folders and files under the repository root.</summary>
    public sealed record Layout(string SourceFolder, string OutputFolder, string CharactersFile)
    {
        public static Layout Under(string repositoryRoot) => new(
            Path.Combine(repositoryRoot, "content-src", "Localization"),
            Path.Combine(repositoryRoot, "content", "Resources", "Localization"),
            Path.Combine(repositoryRoot, "content", "Fonts", "language-chars.txt"));

        public string SourceOf(string code) => Path.Combine(SourceFolder, code + ".json");

        /// <summary>The built-in resource "Localization/{code}".</summary>
        public string OutputOf(string code) => Path.Combine(OutputFolder, code + ".txt");
    }

    /// <summary>Reads every source, then writes every file; a bad source stops the run before anything is written.</summary>
    public static void Run(Layout layout, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(log);
        var sources = Codes.ToDictionary(c => c, c => LanguageSource.Parse(File.ReadAllText(layout.SourceOf(c)), layout.SourceOf(c)));

        Directory.CreateDirectory(layout.OutputFolder);
        foreach (var (code, source) in sources)
        {
            File.WriteAllText(layout.OutputOf(code), LanguageFiles.Encipher(LanguageFiles.From(source)));
            log.WriteLine($"{code}: {source.Entries.Count} texts -> {layout.OutputOf(code)}");
        }

        Directory.CreateDirectory(Path.GetDirectoryName(layout.CharactersFile)!);
        string characters = CharacterList(sources.Values);
        File.WriteAllText(layout.CharactersFile, characters + "\n");
        log.WriteLine($"{characters.EnumerateRunes().Count()} characters -> {layout.CharactersFile}");
    }

    /// <summary>The distinct characters of the sources in code-point order, as one line.</summary>
    public static string CharacterList(IEnumerable<LanguageSource> sources)
    {
        var builder = new StringBuilder();
        foreach (var rune in sources.SelectMany(s => s.Characters()).Distinct().Order()) builder.Append(rune.ToString());
        return builder.ToString();
    }

    /// <summary>The nearest folder at or above <paramref name="start"/> that holds the solution file.</summary>
    public static string FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "HuntingGrounds.slnx"))) return dir.FullName;
        }

        throw new DirectoryNotFoundException($"No HuntingGrounds.slnx at or above '{start}'.");
    }
}
