using LanguagePacker;

// Usage: LanguagePacker [repository root]
// Reads content-src/Localization/{CN,CT,EN}.json and writes the enciphered built-in resources
// content/Resources/Localization/{CN,CT,EN}.txt and the character list content/Fonts/language-chars.txt.
try
{
    string root = args.Length > 0 ? Path.GetFullPath(args[0]) : Packer.FindRepositoryRoot(Directory.GetCurrentDirectory());
    Packer.Run(Packer.Layout.Under(root), Console.Out);
    return 0;
}
catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine(ex.Message);
    return 1;
}
