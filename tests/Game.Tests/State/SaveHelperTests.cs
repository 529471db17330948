/*
 * Pins down SaveHelper from the bottom up: the text cipher alone, then objects as enciphered JSON,
 * then the file and folder calls with their path limits, and last the map made from a timeline.
 * The cipher tests use fixed keys and known answers, because data already enciphered must stay
 * readable. The object tests pass through SaveData and LoadData, where a flag tells a path from
 * cipher text. The base class supplies the scope whose data folders the constructor reads, and the
 * tests write real files there.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Serialization;
using Engine;
using Motion;
using MyCommon;

namespace Game.Tests.State;

/// <summary>The text cipher and the enciphered files, on real files in temporary data folders.</summary>
public sealed class SaveHelperTests : ProcessTest
{
    readonly string persistent;
    readonly string cache;
    readonly string outside;

    public SaveHelperTests()
    {
        persistent = Application.PersistentDataPath;
        cache = Application.TemporaryCachePath;
        // Lies under the scope's data root but in neither data folder, so the path tests can use
        // it as a place that must be refused.
        outside = Directory.CreateDirectory(Path.Combine(Scope.DataRoot, "elsewhere")).FullName;
    }

    /// <summary>A record of the kind the game stores: fields, a list, a nested record and a callback after reading.</summary>
    public sealed class Sample : IJsonOnDeserialized
    {
        public string name = string.Empty;
        public int count;
        public List<string> tags = [];
        public Inner? inner;

        /// <summary>
        /// Starts at -1 so that a callback that never ran can be told from one that counted an
        /// empty list, which gives 0. It is not stored, so the value after loading can only come
        /// from OnDeserialized.
        /// </summary>
        [JsonIgnore]
        public int tagCount = -1;

        public void OnDeserialized() => tagCount = tags.Count;
    }

    public sealed class Inner
    {
        public float value;
    }

    // Known answers made with an independent AES implementation.
    [Theory]
    [InlineData("", "0123456789abcdef", "N3Rv8SGkVJOBnTxa2rH+6Y==")]
    [InlineData("Hunting grounds 猎场", "0123456789abcdef01234567", "PJsacJZVhtwuDumuLOY5Lf+rUArCFuJAgWiKDTLQH1t=")]
    public void The_cipher_is_aes_ecb_with_pkcs7_padding_in_base64(string text, string key, string expected)
    {
        // Both directions are checked against the fixed answer; a round trip alone would also pass
        // if the mode or padding changed on both sides.
        Assert.Equal(expected, SaveHelper.RijndaelEncrypt(text, key));
        Assert.Equal(text, SaveHelper.RijndaelDecrypt(expected, key));
    }

    [Theory]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("exactly16bytes!!")]
    [InlineData("简体中文 繁體中文 English, with \"quotes\" and \\ slashes\n")]
    public void Any_text_comes_back_under_each_key_size(string text)
    {
        // Keys of 16, 24 and 32 bytes select AES-128, AES-192 and AES-256.
        foreach (string key in new[] { "0123456789abcdef", "0123456789abcdef01234567", "0123456789abcdef0123456789abcdef" })
        {
            string cipher = SaveHelper.RijndaelEncrypt(text, key);
            Assert.Equal(text, SaveHelper.RijndaelDecrypt(cipher, key));
            // The same text and key give the same cipher text, which holds because no random
            // initialisation vector takes part.
            Assert.Equal(cipher, SaveHelper.RijndaelEncrypt(text, key));
            Assert.DoesNotContain('\n', cipher);
        }
    }

    [Fact]
    public void The_empty_text_is_one_block_and_equal_blocks_encipher_alike()
    {
        const string key = "0123456789abcdef";
        // Padding adds 1 to 16 bytes, so the empty text becomes one 16-byte block, and base64
        // turns 16 bytes into 24 characters.
        Assert.Equal(24, SaveHelper.RijndaelEncrypt(string.Empty, key).Length);

        byte[] cipher = Convert.FromBase64String(SaveHelper.RijndaelEncrypt(new string('A', 32), key));
        // 32 letters fill two blocks exactly, and a third block holds only padding: 48 bytes.
        Assert.Equal(48, cipher.Length);
        Assert.Equal(cipher[..16], cipher[16..32]);
    }

    [Theory]
    [InlineData("short")]
    [InlineData("0123456789abcdef0")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    [InlineData("鹿鹿鹿鹿鹿鹿鹿鹿鹿鹿鹿鹿鹿鹿鹿鹿")] // 16 characters, 48 bytes
    public void A_key_of_another_byte_length_is_refused(string key)
    {
        // The length is counted in UTF-8 bytes, not characters: the cases are 5, 17, 33 and 48
        // bytes, and the last would pass as a 16-character key if characters counted.
        Assert.Throws<ArgumentException>(() => SaveHelper.RijndaelEncrypt("text", key));
        Assert.Throws<ArgumentException>(() => SaveHelper.RijndaelDecrypt("N3Rv8SGkVJOBnTxa2rH+6Y==", key));
    }

    [Fact]
    public void Bad_cipher_text_raises_to_the_caller()
    {
        const string key = "0123456789abcdef";
        Assert.Throws<FormatException>(() => SaveHelper.RijndaelDecrypt("not base64!", key));
        // Valid base64, but 10 bytes are not a whole number of 16-byte blocks.
        Assert.ThrowsAny<CryptographicException>(() => SaveHelper.RijndaelDecrypt(Convert.ToBase64String(new byte[10]), key));
        string other = SaveHelper.RijndaelEncrypt("a secret text", "fedcba9876543210");
        // A wrong key is noticed only because the padding comes out broken. That holds for this
        // fixed text and pair of keys; another choice could by chance end in valid padding and
        // raise nothing.
        Assert.ThrowsAny<CryptographicException>(() => SaveHelper.RijndaelDecrypt(other, key));
    }

    [Fact]
    public void The_built_in_text_key_reads_what_the_language_files_were_enciphered_with()
    {
        // {"name":"鹿","count":3} enciphered under the game's text key with an independent AES implementation.
        var sample = SaveHelper.LoadData<Sample>("tMGE7V31z5m0fcVVuW/LDN6nKzUnlvODzVZZi6RJpF0=", isFile: false);
        Assert.NotNull(sample);
        Assert.Equal("鹿", sample.name);
        Assert.Equal(3, sample.count);
        // The JSON has no tags, so the list stays empty and the callback changes -1 to 0.
        Assert.Equal(0, sample.tagCount);
    }

    [Fact]
    public void Saved_data_is_only_the_enciphered_json_and_reads_back_whole()
    {
        var sample = new Sample { name = "猎人", count = 7, tags = ["a", "b"], inner = new Inner { value = 0.1f } };
        string file = Path.Combine(persistent, "sample.dat");
        File.WriteAllText(file, new string('x', 4096)); // a longer old file is replaced completely

        SaveHelper.SaveData(file, sample);

        string stored = File.ReadAllText(file);
        string json = SaveHelper.SerializeObject(sample);
        Assert.Contains("\"name\":\"猎人\"", json, StringComparison.Ordinal);
        Assert.DoesNotContain("tagCount", json, StringComparison.Ordinal);
        Assert.Equal(SaveHelper.LoadData<Sample>(stored, isFile: false)!.name, sample.name);
        // The stored text holds nothing besides the padded JSON. The formula always adds padding:
        // 40 bytes of JSON give 48, and 48 give 64.
        Assert.Equal(Convert.FromBase64String(stored).Length, (Encoding.UTF8.GetByteCount(json) / 16 + 1) * 16);
        // No temporary or backup file may be left beside the saved one.
        Assert.Equal([file], Directory.GetFiles(persistent));

        // The overload that takes a Type must read the same file; tagCount is 2 because the
        // callback counted the two tags, not because it was saved.
        var back = (Sample?)SaveHelper.LoadData(file, typeof(Sample));
        Assert.NotNull(back);
        Assert.Equal(("猎人", 7, 2, 0.1f), (back.name, back.count, back.tagCount, back.inner!.value));
    }

    [Fact]
    public void Loading_a_missing_file_gives_null_and_text_is_never_taken_as_a_path_without_the_flag()
    {
        // A missing file is an ordinary result, null, for a bare name as well as for a full path
        // in the cache folder.
        Assert.Null(SaveHelper.LoadData("missing.dat", typeof(Sample)));
        Assert.Null(SaveHelper.LoadData<Sample>(Path.Combine(cache, "missing.dat")));

        SaveHelper.SaveData("here.dat", new Sample { name = "n" });
        Assert.True(File.Exists(Path.Combine(persistent, "here.dat"))); // a bare name lives in the data folder
        Assert.Equal("n", SaveHelper.LoadData<Sample>("here.dat")!.name);
        // Without the file flag the name is taken as cipher text, and the dot in it is not a
        // base64 character, although a file of that name exists.
        Assert.Throws<FormatException>(() => SaveHelper.LoadData<Sample>("here.dat", isFile: false));
    }

    [Fact]
    public void Json_that_does_not_fit_the_type_raises()
    {
        // Enciphered under the configured key so that deciphering succeeds and the failure comes
        // from the JSON step, where "many" cannot become an int.
        string cipher = SaveHelper.RijndaelEncrypt("{\"count\":\"many\"}", BuildSettings.Get(SaveHelper.TextKeySetting));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => SaveHelper.LoadData<Sample>(cipher, isFile: false));
    }

    [Fact]
    public void Files_and_folders_are_made_and_found_inside_the_data_folders()
    {
        string dir = Path.Combine(cache, "a", "b");
        Assert.False(SaveHelper.IsDirectoryExists(dir));
        SaveHelper.CreateDirectory(dir);
        // The second call shows that creating an existing folder raises nothing.
        SaveHelper.CreateDirectory(dir);
        Assert.True(SaveHelper.IsDirectoryExists(dir));

        string file = Path.Combine(dir, "notes.txt");
        SaveHelper.CreateFile(file, "a much longer first content");
        SaveHelper.CreateFile(file, "猎场");
        Assert.True(SaveHelper.IsFileExist(file));
        Assert.Equal(Encoding.UTF8.GetBytes("猎场"), File.ReadAllBytes(file)); // truncated, UTF-8 without a mark
    }

    [Fact]
    public void Paths_outside_the_data_folders_are_refused()
    {
        string foreign = Path.Combine(outside, "victim.txt");
        File.WriteAllText(foreign, "keep me");
        // Three ways to the same kind of place: an absolute path, a relative one that climbs out,
        // and one that begins with the allowed folder's text but leaves it through "..". The last
        // would pass a plain prefix comparison, so paths have to be resolved before they are
        // compared.
        string[] paths = [foreign, "../elsewhere/victim.txt", Path.Combine(persistent, "..", "elsewhere", "victim.txt")];

        foreach (string path in paths)
        {
            // The file does exist; the existence check answers false for a refused path, while the
            // calls that read or write raise.
            Assert.False(SaveHelper.IsFileExist(path));
            Assert.Throws<UnauthorizedAccessException>(() => SaveHelper.SaveData(path, new Sample()));
            Assert.Throws<UnauthorizedAccessException>(() => SaveHelper.CreateFile(path, "gone"));
            Assert.Throws<UnauthorizedAccessException>(() => SaveHelper.LoadData<Sample>(path));
        }

        Assert.False(SaveHelper.IsDirectoryExists(outside));
        Assert.Throws<UnauthorizedAccessException>(() => SaveHelper.CreateDirectory(Path.Combine(outside, "new")));
        // Raising is not enough: the file must be untouched and the folder must not have been made
        // before the refusal.
        Assert.Equal("keep me", File.ReadAllText(foreign));
        Assert.False(Directory.Exists(Path.Combine(outside, "new")));
    }

    [Fact]
    public void A_timelines_outputs_come_under_their_stream_names_in_order()
    {
        var asset = new TimelineAsset("flight", [new TransformTrack("Body", []), new AnimationTrack("Rotor", []), new TransformTrack("Gun", [])]);

        var map = SaveHelper.GetPlayableAsset(asset);

        // Compared as a sequence, so the map has to keep the order of the tracks.
        Assert.Equal(["Body", "Rotor", "Gun"], map.Keys);
        Assert.Same(asset.Tracks[1], map["Rotor"].SourceTrack);
        Assert.Equal(TimelineTargetKind.Animator, map["Rotor"].TargetKind);
    }
}
