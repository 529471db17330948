using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;

namespace Sdk.Storage;

/// <summary>Persistent storage for secrets (login tokens): text values by key, encrypted at rest.</summary>
public interface IProtectedStorage
{
    void PutString(string key, string value);

    /// <summary>The value stored under the key, or null when there is none (or it cannot be read back).</summary>
    string? GetString(string key);
}

/// <summary>
/// The desktop protected storage. Each value is encrypted with AES-256-GCM (a fresh 12-byte nonce per write, the
/// key name as associated data, so an entry copied under another key does not decrypt) and kept, Base64, in the
/// JSON map "protected_store.json". The 32-byte key is made once per installation at random and kept in
/// "protected_store.key" next to it; on Unix that file is created owner read/write only (0600). The folder is the
/// persistent data folder unless one is given. Writes replace the store file whole (written aside, then moved);
/// an entry that does not decrypt reads as absent and stays untouched in the file. Thread-safe.
/// </summary>
public sealed class FileProtectedStorage : IProtectedStorage
{
    public const string StoreFileName = "protected_store.json";
    public const string KeyFileName = "protected_store.key";

    const int KeySize = 32;
    const int NonceSize = 12;
    const int TagSize = 16;

    readonly object gate = new();
    readonly string? folder;
    string? loadedFolder;
    Dictionary<string, string> entries = [];
    byte[]? key;

    /// <param name="folder">Where the store and its key live; null for the persistent data folder at each use.</param>
    public FileProtectedStorage(string? folder = null) => this.folder = folder;

    string Folder => folder ?? Application.PersistentDataPath;

    public void PutString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            string dir = EnsureLoaded();
            byte[] aesKey = this.key ??= LoadOrCreateKey(dir);
            entries[key] = Encrypt(aesKey, key, value);
            string path = Path.Combine(dir, StoreFileName);
            string temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(entries), Encoding.UTF8);
            File.Move(temp, path, overwrite: true);
        }
    }

    public string? GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            string dir = EnsureLoaded();
            if (!entries.TryGetValue(key, out string? blob)) return null;
            byte[]? aesKey = this.key ??= LoadKey(dir);
            if (aesKey is null)
            {
                Log.Warning($"[ProtectedStorage] the key file is missing; \"{key}\" cannot be read");
                return null;
            }

            try
            {
                return Decrypt(aesKey, key, blob);
            }
            catch (Exception ex) when (ex is CryptographicException or FormatException)
            {
                Log.Warning($"[ProtectedStorage] \"{key}\" does not decrypt and reads as absent");
                return null;
            }
        }
    }

    // under the gate: (re)loads the map when the folder changed
    string EnsureLoaded()
    {
        string dir = Folder;
        if (dir == loadedFolder) return dir;
        Directory.CreateDirectory(dir);
        entries = [];
        key = null;
        loadedFolder = dir;
        string path = Path.Combine(dir, StoreFileName);
        if (!File.Exists(path)) return dir;
        try
        {
            entries = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path, Encoding.UTF8)) ?? [];
        }
        catch (JsonException)
        {
            // an unreadable store is set aside rather than overwritten, so nothing is lost for good
            Log.Warning("[ProtectedStorage] the store file is unreadable; it is kept aside and a new one started");
            File.Move(path, path + ".corrupt", overwrite: true);
        }

        return dir;
    }

    static byte[]? LoadKey(string dir)
    {
        string path = Path.Combine(dir, KeyFileName);
        if (!File.Exists(path)) return null;
        byte[] bytes = File.ReadAllBytes(path);
        return bytes.Length == KeySize ? bytes : null;
    }

    static byte[] LoadOrCreateKey(string dir)
    {
        if (LoadKey(dir) is { } existing) return existing;
        byte[] created = RandomNumberGenerator.GetBytes(KeySize);
        string path = Path.Combine(dir, KeyFileName);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(path, options)) stream.Write(created);

        // a key file left by an older run with wider rights is narrowed too
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return created;
    }

    static string Encrypt(byte[] aesKey, string name, string value)
    {
        byte[] plain = Encoding.UTF8.GetBytes(value);
        byte[] blob = new byte[NonceSize + TagSize + plain.Length];
        var nonce = blob.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(aesKey, TagSize);
        aes.Encrypt(nonce, plain, blob.AsSpan(NonceSize + TagSize), blob.AsSpan(NonceSize, TagSize), Encoding.UTF8.GetBytes(name));
        return Convert.ToBase64String(blob);
    }

    static string Decrypt(byte[] aesKey, string name, string text)
    {
        byte[] blob = Convert.FromBase64String(text);
        if (blob.Length < NonceSize + TagSize) throw new CryptographicException("The entry is too short.");
        byte[] plain = new byte[blob.Length - NonceSize - TagSize];
        using var aes = new AesGcm(aesKey, TagSize);
        aes.Decrypt(blob.AsSpan(0, NonceSize), blob.AsSpan(NonceSize + TagSize), blob.AsSpan(NonceSize, TagSize), plain, Encoding.UTF8.GetBytes(name));
        return Encoding.UTF8.GetString(plain);
    }
}

/// <summary>The protected storage for tests: values in memory, with every put and get recorded by key.</summary>
public sealed class RecordingProtectedStorage : IProtectedStorage
{
    readonly ConcurrentDictionary<string, string> values = new();
    readonly ConcurrentQueue<string> calls = new();

    /// <summary>"Put:key" and "Get:key", in order (values are not recorded).</summary>
    public IReadOnlyList<string> Calls => [.. calls];

    public IReadOnlyDictionary<string, string> Values => values;

    public void PutString(string key, string value)
    {
        calls.Enqueue("Put:" + key);
        values[key] = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string? GetString(string key)
    {
        calls.Enqueue("Get:" + key);
        return values.GetValueOrDefault(key);
    }
}

/// <summary>The protected storage the services use: the desktop file store unless a test or host sets another.</summary>
public static class ProtectedStorage
{
    static readonly SdkSlot<IProtectedStorage> Slot = new(static () => new FileProtectedStorage());

    // Each run starts with a fresh desktop implementation (a test may have put a recording one in).
    static ProtectedStorage() => Engine.ProcessState.Register(typeof(ProtectedStorage), Slot.Reset);

    public static IProtectedStorage Current
    {
        get => Slot.Value;
        set => Slot.Value = value;
    }
}
