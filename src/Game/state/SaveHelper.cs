using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;
using Engine;
using Motion;

namespace MyCommon;

/// <summary>
/// File and text helpers around one text cipher: an object becomes JSON, the JSON is enciphered with AES
/// (ECB, PKCS#7) and stored as Base64; reading reverses the steps. The language files are stored this way.
/// <para>
/// The cipher keeps casual readers out of shipped text; it is not secrecy (fixed key, no IV, no MAC). The key is the
/// build setting <see cref="TextKeySetting"/>.
/// </para>
/// <para>
/// File paths come from the scripts too, so every path is confined to the persistent data folder or the temporary
/// cache folder; a relative path is taken inside the persistent data folder.
/// </para>
/// </summary>
public static class SaveHelper
{
    /// <summary>The build setting that holds the text key: 32 ASCII characters, the AES-256 key of the language files.</summary>
    public const string TextKeySetting = "TextFileKey";

    /// <summary>
    /// The JSON form: public fields (and properties), exact member names, no type names inside the text, the
    /// serialisation callbacks of the records honoured, non-ASCII letters written as they are.
    /// </summary>
    static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    static string TextKey => BuildSettings.Get(TextKeySetting);

    /// <summary>Base64 of AES-ECB-PKCS#7 of the UTF-8 bytes of <paramref name="text"/> under the UTF-8 bytes of <paramref name="key"/> (16, 24 or 32 bytes).</summary>
    public static string RijndaelEncrypt(string text, string key)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var aes = CreateCipher(key);
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(text), PaddingMode.PKCS7));
    }

    /// <summary>The reverse of <see cref="RijndaelEncrypt"/>; bad Base64, a partial block or wrong padding (another key) throw.</summary>
    public static string RijndaelDecrypt(string text, string key)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var aes = CreateCipher(key);
        return Encoding.UTF8.GetString(aes.DecryptEcb(Convert.FromBase64String(text), PaddingMode.PKCS7));
    }

    /// <summary>Replaces the file with the enciphered JSON of <paramref name="obj"/> (nothing else: no head, no newline).</summary>
    public static void SaveData(string fileName, object? obj)
    {
        string path = Confine(fileName);
        string content = RijndaelEncrypt(SerializeObject(obj), TextKey);

        // Written beside the file and moved over it, so a failure part-way leaves the old file whole.
        string temp = path + ".tmp";
        File.WriteAllText(temp, content);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// With <paramref name="isFile"/>, <paramref name="text"/> is a path: a missing file gives null, else its whole
    /// content is read. Without it, <paramref name="text"/> is the enciphered text itself. The result is the object of
    /// <paramref name="type"/> read from the deciphered JSON; faulty content throws.
    /// </summary>
    public static object? LoadData(string text, Type type, bool isFile = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(type);
        if (isFile)
        {
            string path = Confine(text);
            if (!File.Exists(path)) return null;
            text = File.ReadAllText(path);
        }

        return DeserializeObject(RijndaelDecrypt(text, TextKey), type);
    }

    public static T? LoadData<T>(string text, bool isFile = true) => (T?)LoadData(text, typeof(T), isFile);

    public static string SerializeObject(object? obj) => JsonSerializer.Serialize(obj, obj?.GetType() ?? typeof(object), JsonOptions);

    public static object? DeserializeObject(string json, Type type) => JsonSerializer.Deserialize(json, type, JsonOptions);

    public static T? DeserializeObject<T>(string json) => JsonSerializer.Deserialize<T>(json, JsonOptions);

    /// <summary>Whether the file exists; a path outside the data folders answers false.</summary>
    public static bool IsFileExist(string path) => TryConfine(path, out string full) && File.Exists(full);

    /// <summary>Whether the directory exists; a path outside the data folders answers false.</summary>
    public static bool IsDirectoryExists(string path) => TryConfine(path, out string full) && Directory.Exists(full);

    /// <summary>Creates or truncates the file and writes <paramref name="content"/> as UTF-8.</summary>
    public static void CreateFile(string fileName, string content) => File.WriteAllText(Confine(fileName), content ?? string.Empty);

    /// <summary>Creates the directory when it does not exist.</summary>
    public static void CreateDirectory(string path) => Directory.CreateDirectory(Confine(path));

    /// <summary>
    /// Each output of <paramref name="asset"/> under its stream name, in output order; a later output whose name is
    /// already present is skipped.
    /// </summary>
    public static Dictionary<string, TimelineOutput> GetPlayableAsset(TimelineAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var map = new Dictionary<string, TimelineOutput>(StringComparer.Ordinal);
        foreach (var output in asset.Outputs) map.TryAdd(output.StreamName, output);
        return map;
    }

    static Aes CreateCipher(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        byte[] bytes = Encoding.UTF8.GetBytes(key);
        if (bytes.Length is not (16 or 24 or 32)) throw new ArgumentException($"The key must be 16, 24 or 32 bytes of UTF-8, not {bytes.Length}.", nameof(key));
        var aes = Aes.Create();
        aes.Key = bytes;
        return aes;
    }

    static string Confine(string path)
    {
        if (TryConfine(path, out string full)) return full;
        throw new UnauthorizedAccessException($"The path '{path}' lies outside the game's data folders.");
    }

    static bool TryConfine(string path, out string full)
    {
        full = string.Empty;
        if (string.IsNullOrEmpty(path)) return false;
        full = Path.GetFullPath(path, Path.GetFullPath(Application.PersistentDataPath));
        return IsUnder(full, Application.PersistentDataPath) || IsUnder(full, Application.TemporaryCachePath);
    }

    static bool IsUnder(string full, string root)
    {
        root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        return full == root || full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }
}
