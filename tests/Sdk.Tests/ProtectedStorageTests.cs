/*
 * Checks a storage that keeps encrypted strings in a JSON store file next to a key file, and a
 * recording storage for other tests. Each test has its own temporary folder, and a new
 * FileProtectedStorage on that folder plays the part of a later run of the app. Entries reads the
 * store as a map from key to Base64 text, which lets a test damage single entries and write them
 * back. Unreadable data must read as null rather than throw.
 */
using System.Text;
using System.Text.Json;
using Sdk.Storage;

namespace Sdk.Tests;

public sealed class ProtectedStorageTests : IDisposable
{
    readonly TempFolder temporary = new("sdk-tests-");

    string folder => temporary.Path;

    public void Dispose() => temporary.Dispose();

    string StoreFile => Path.Combine(folder, FileProtectedStorage.StoreFileName);

    [Fact]
    public void Values_survive_a_new_instance_and_neither_file_holds_them_in_the_clear()
    {
        const string secret = "token-abcdef-0123456789 登录";
        new FileProtectedStorage(folder).PutString("OAuth.Agent", secret);
        // A second instance must reuse the key file and keep the first entry, or the reads below
        // would fail.
        new FileProtectedStorage(folder).PutString("other", "x");

        var reader = new FileProtectedStorage(folder);
        Assert.Equal(secret, reader.GetString("OAuth.Agent"));
        Assert.Equal("x", reader.GetString("other"));
        Assert.Null(reader.GetString("missing"));

        foreach (string file in Directory.GetFiles(folder))
        {
            byte[] bytes = File.ReadAllBytes(file);
            Assert.False(Contains(bytes, Encoding.UTF8.GetBytes("token-abcdef")), file);
            // Twelve Base64 characters cover the first nine bytes, "token-abc", so a value that
            // was merely encoded would be found.
            Assert.False(Contains(bytes, Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(secret))[..12])), file);
        }

        // the same value written twice is stored differently (fresh nonce)
        var writer = new FileProtectedStorage(folder);
        string before = Entries()["other"];
        writer.PutString("other", "x");
        Assert.NotEqual(before, Entries()["other"]);
    }

    [Fact]
    public void The_key_file_is_for_the_owner_only_on_unix()
    {
        new FileProtectedStorage(folder).PutString("k", "v");
        // File.GetUnixFileMode isn't supported on Windows and would throw there.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, FileProtectedStorage.KeyFileName)));
    }

    [Fact]
    public void An_entry_moved_to_another_key_or_tampered_with_reads_as_absent_and_the_rest_still_reads()
    {
        var storage = new FileProtectedStorage(folder);
        storage.PutString("a", "alpha");
        storage.PutString("b", "beta");
        var entries = Entries();
        byte[] tampered = Convert.FromBase64String(entries["b"]);
        // Flipping one bit keeps the length and the Base64 valid, so only an integrity check on
        // the content can reject the entry.
        tampered[^1] ^= 1;
        entries["b"] = Convert.ToBase64String(tampered);
        // An undamaged copy under another name must also read as null, which shows that an entry
        // is tied to its key.
        entries["c"] = entries["a"];
        entries["d"] = "not base64 !";
        File.WriteAllText(StoreFile, JsonSerializer.Serialize(entries));

        var reader = new FileProtectedStorage(folder);
        Assert.Equal("alpha", reader.GetString("a"));
        Assert.Null(reader.GetString("b"));
        Assert.Null(reader.GetString("c"));
        Assert.Null(reader.GetString("d"));

        // a write keeps the unreadable entries as they were
        reader.PutString("e", "epsilon");
        Assert.Equal(entries["b"], Entries()["b"]);
    }

    [Fact]
    public void An_unreadable_store_is_set_aside_and_a_missing_key_reads_nothing()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(StoreFile, "{ broken");
        var storage = new FileProtectedStorage(folder);
        Assert.Null(storage.GetString("a"));
        // The broken file is kept under a new name, so the write below starts a new store without
        // destroying the old content.
        Assert.True(File.Exists(StoreFile + ".corrupt"));
        storage.PutString("a", "alpha");

        // The store is intact here, but without its key file the value can't be recovered, and the
        // read gives null.
        File.Delete(Path.Combine(folder, FileProtectedStorage.KeyFileName));
        Assert.Null(new FileProtectedStorage(folder).GetString("a"));
    }

    [Fact]
    public void The_recording_storage_records_keys_but_not_values()
    {
        var storage = new RecordingProtectedStorage();
        storage.PutString("k", "secret");
        Assert.Equal("secret", storage.GetString("k"));
        Assert.Null(storage.GetString("none"));
        // A read of a missing key is recorded too, and the stored value appears in none of the
        // entries.
        Assert.Equal(["Put:k", "Get:k", "Get:none"], storage.Calls);
    }

    Dictionary<string, string> Entries() => JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(StoreFile))!;

    static bool Contains(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;
}
