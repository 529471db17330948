/*
 * Pins the output of VxCrypto: digests, typed values under the default cipher, AES with a
 * password-derived key, and the light scrambles. Fixed vectors catch a change that would make
 * existing texts unreadable, which a round trip alone would miss, since both directions would
 * change together. Round trips then cover the value types, and further tests fix how malformed
 * input is handled. The two cipher routes differ in padding: the default one rejects bad padding,
 * while the derived-key one fills with zeros and leaves them in the result.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Game.Tests.Services;

/// <summary>
/// The crypto helpers against known answers. The vectors were computed outside this code base (RFC 1321 and
/// RFC 2104 examples, and an independent AES / PBKDF2 implementation over the default settings).
/// </summary>
public sealed class CryptoHelperTests : ProcessTest
{
    // MD5 of "Marrowick" + "Hunting Grounds" + "com.hunting.grounds": the build's company, product and identifier.
    const string DefaultPassword = "fe446a4d1a320381cbea12c161ede37f";

    [Fact]
    public void Digests_match_the_standard_vectors()
    {
        // MD5 gives lower-case hex and SHA256 upper-case, and the comparison is case-sensitive. An
        // empty text still has a digest.
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", VxCrypto.MD5(""));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", VxCrypto.MD5("abc"));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", VxCrypto.MD5("abc"u8.ToArray()));
        // The text comes first and the key second; the result is the HMAC-SHA256 of the two, so
        // swapping the arguments changes it.
        Assert.Equal(
            "F7BC83F430538424B13298E6AA6FB143EF4D59A14946175997479DBC2D1A3CD8",
            VxCrypto.SHA256("The quick brown fox jumps over the lazy dog", "key"));
        // Even without a key argument this is not the plain SHA-256 of abc, which begins with
        // BA7816BF.
        Assert.Equal("ECEA2E743BDBA7932F8ABBD8A8075A7523140E86980D7B274720F55FDCE7A95B", VxCrypto.SHA256("abc"));
    }

    [Fact]
    public void The_settings_and_the_default_password_keep_their_values()
    {
        // Both settings are 16 ASCII characters, so 16 bytes each, and an AES initialisation
        // vector must be exactly one 16-byte block. Changing either setting or the password makes
        // texts encrypted earlier unreadable.
        Assert.Equal("Hhq.Tarnevol.Kex", VxCrypto.AES_SALT_KEY);
        Assert.Equal("#3Rk8Pw!Lm2^Tq7%", VxCrypto.AES_RGBIV_KEY); // "%" survives the build's escaping
        Assert.Equal(DefaultPassword, VxCrypto.defaultPassword);
        Assert.Equal(DefaultPassword, VxIds.appIDLocalized);
    }

    [Fact]
    public void MD5_of_a_file_is_the_digest_of_its_bytes_and_empty_when_it_is_missing()
    {
        using var folder = new TempFolder("md5-");
        string path = folder.PathOf("file");
        Assert.Equal("", VxCrypto.MD5FromFilePath(path));
        // WriteAllText writes UTF-8 without a byte order mark, so the file holds just the three
        // bytes of abc and shares its digest.
        File.WriteAllText(path, "abc");
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", VxCrypto.MD5FromFilePath(path));
    }

    [Fact]
    public void The_default_cipher_gives_the_known_texts_and_one_block_per_small_value()
    {
        Assert.Equal("E6USDPM1G3kg2yf4IXIFcw==", VxCrypto.EncryptInt(1));
        Assert.Equal(1, VxCrypto.DecryptInt("E6USDPM1G3kg2yf4IXIFcw=="));
        // The text is 14 bytes in UTF-8, two characters of three bytes plus eight of one, so it
        // still fits in one block.
        Assert.Equal("3h/fNmzzJRqkmbLDJ655jw==", VxCrypto.EncryptString("狩猎 grounds"));
        // One 16-byte block is 24 base64 characters, as each started group of three bytes gives
        // four.
        Assert.Equal(24, VxCrypto.EncryptInt(int.MinValue).Length);
    }

    [Fact]
    public void Every_typed_value_comes_back_from_its_text()
    {
        Assert.Equal("Ünïcode ✓", VxCrypto.DecryptString(VxCrypto.EncryptString("Ünïcode ✓")));
        Assert.True(VxCrypto.DecryptBool(VxCrypto.EncryptBool(true)));
        Assert.False(VxCrypto.DecryptBool(VxCrypto.EncryptBool(false)));
        Assert.Equal('猎', VxCrypto.DecryptChar(VxCrypto.EncryptChar('猎')));
        Assert.Equal((short)-12345, VxCrypto.DecryptShort(VxCrypto.EncryptShort(-12345)));
        Assert.Equal(long.MinValue + 7, VxCrypto.DecryptLong(VxCrypto.EncryptLong(long.MinValue + 7)));
        // Floating-point values are compared exactly, so the stored form must keep each bit that
        // matters; -0.1 has no exact binary form and would expose rounding.
        Assert.Equal(-0.1f, VxCrypto.DecryptFloat(VxCrypto.EncryptFloat(-0.1f)));
        Assert.Equal(Math.PI, VxCrypto.DecryptDouble(VxCrypto.EncryptDouble(Math.PI)));
        Assert.Equal(new Color(0.1f, 0.25f, 1f, 0.5f), VxCrypto.DecryptColor(VxCrypto.EncryptColor(new Color(0.1f, 0.25f, 1f, 0.5f))));
        Assert.Equal(new Vector2(-1.5f, 1e-7f), VxCrypto.DecryptVector2(VxCrypto.EncryptVector2(new Vector2(-1.5f, 1e-7f))));
        Assert.Equal(new Vector3(1, 2.5f, -3), VxCrypto.DecryptVector3(VxCrypto.EncryptVector3(new Vector3(1, 2.5f, -3))));
        Assert.Equal(new Rect(1, 2, 30, 40.5f), VxCrypto.DecryptRect(VxCrypto.EncryptRect(new Rect(1, 2, 30, 40.5f))));
        var box = new Bounds(new Vector3(1, 2, 3), new Vector3(4, 5, 6));
        Assert.Equal(box, VxCrypto.DecryptBounds(VxCrypto.EncryptBounds(box)));

        // The text forms are plain decimal texts with ".", whatever the culture.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German writes 2.5 as 2,5. With the comma also parting the components, a culture-bound
        // format would turn two numbers into three or more parts.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal("1,2.5,0;8,10,12", VxCrypto.DecryptString(VxCrypto.EncryptBounds(new Bounds(new Vector3(1, 2.5f, 0), new Vector3(8, 10, 12)))));
            Assert.Equal("0.5,1.25", VxCrypto.DecryptString(VxCrypto.EncryptVector2(new Vector2(0.5f, 1.25f))));
        }
        finally
        {
            // The culture belongs to the thread, so leaving it changed could affect later tests
            // that run there.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The Bounds rows cover two failures: no semicolon between the two vectors, and a first vector
    /// that is one number short.
    /// </summary>
    [Theory]
    [InlineData("Vector3", "1,2", "Invalid vector3 string: 1,2")]
    [InlineData("Vector2", "1,2,3", "Invalid vector2 string: 1,2,3")]
    [InlineData("Color", "1,2,3", "Invalid color string: 1,2,3")]
    [InlineData("Rect", "1", "Invalid rect string: 1")]
    [InlineData("Bounds", "1,2,3", "Invalid bounds string: 1,2,3")]
    [InlineData("Bounds", "1,2;3,4,5", "Invalid bounds string: 1,2;3,4,5")]
    public void A_wrong_count_of_parts_warns_and_gives_the_zero_value(string type, string plain, string warning)
    {
        string text = VxCrypto.EncryptString(plain);
        using var log = new LogCapture();
        object value = type switch
        {
            "Vector3" => VxCrypto.DecryptVector3(text),
            "Vector2" => VxCrypto.DecryptVector2(text),
            "Color" => VxCrypto.DecryptColor(text),
            "Rect" => VxCrypto.DecryptRect(text),
            _ => VxCrypto.DecryptBounds(text),
        };

        // Exactly one warning is allowed, so a bad vector inside a Bounds text is reported once,
        // with the whole text, and not again as a vector3.
        Assert.Equal([warning], log.Messages(LogType.Warning));
        object zero = type switch
        {
            "Vector3" => Vector3.Zero,
            "Vector2" => Vector2.Zero,
            "Color" => new Color(0, 0, 0, 0),
            "Rect" => default(Rect),
            _ => default(Bounds),
        };
        Assert.Equal(zero, value);
    }

    [Fact]
    public void Bad_cipher_texts_raise_to_the_caller()
    {
        Assert.Throws<FormatException>(() => VxCrypto.DecryptInt("not base64!"));
        // Five bytes are valid base64 content but not a whole number of 16-byte blocks, so
        // decryption itself refuses them.
        Assert.ThrowsAny<CryptographicException>(() => VxCrypto.DecryptInt(Convert.ToBase64String(new byte[5])));
        Assert.ThrowsAny<CryptographicException>(() => VxCrypto.DecryptInt(Convert.ToBase64String(new byte[16]))); // wrong padding
        Assert.ThrowsAny<ArgumentException>(() => VxCrypto.DecryptLong(VxCrypto.EncryptInt(1))); // too short for the type
        // The count of parts is right here, so the warning path for wrong counts does not apply
        // and the number parser throws on x.
        Assert.Throws<FormatException>(() => VxCrypto.DecryptVector2(VxCrypto.EncryptString("1,x")));
        Assert.Throws<ArgumentException>(() => VxCrypto.XOR([1, 2], []));
    }

    [Fact]
    public void AES_with_a_derived_key_pads_with_zeros_and_leaves_them_on_decrypting()
    {
        Assert.Equal("k4JFG6kMCzTiimIAuJbMLQ==", VxCrypto.EncryptByAES("hello", "secret"));
        // hello fills 5 of 16 bytes, so 11 zeros follow. A caller that wants the bare text has to
        // trim them.
        Assert.Equal("hello" + new string('\0', 11), VxCrypto.DecryptByAES("k4JFG6kMCzTiimIAuJbMLQ==", "secret"));

        // A whole block gets no padding; the default password's cached and fresh transforms agree.
        Assert.Equal("MMn5cApLTAEg9CO6CHeoeQ==", VxCrypto.EncryptByAES("0123456789abcdef"));
        Assert.Equal("MMn5cApLTAEg9CO6CHeoeQ==", VxCrypto.EncryptByAES("0123456789abcdef"u8.ToArray()));
        Assert.Equal("MMn5cApLTAEg9CO6CHeoeQ==", VxCrypto.EncryptByAES("0123456789abcdef"u8.ToArray())); // reused transform
        Assert.Equal("0123456789abcdef", VxCrypto.DecryptByAES("MMn5cApLTAEg9CO6CHeoeQ=="));
        Assert.Equal("0123456789abcdef", VxCrypto.DecryptByAES(Convert.FromBase64String("MMn5cApLTAEg9CO6CHeoeQ==")));
        // The repeated call shows that a decrypting transform used once gives the same text again,
        // as line-for-line equal results did for encrypting.
        Assert.Equal("0123456789abcdef", VxCrypto.DecryptByAES(Convert.FromBase64String("MMn5cApLTAEg9CO6CHeoeQ==")));

        // Empty text returns at once as empty text, with or without a password, where a padded
        // cipher could have given a full block.
        Assert.Equal("", VxCrypto.EncryptByAES("", "anything"));
        Assert.Equal("", VxCrypto.EncryptByAES(""));
        Assert.Equal("", VxCrypto.DecryptByAES(""));
    }

    [Fact]
    public void The_AES_factory_takes_the_settings_unless_told_otherwise()
    {
        byte[] plain = Encoding.UTF8.GetBytes("0123456789abcdef");
        // The optional arguments are the key size in bytes, the salt and the initialisation
        // vector. Each variant below changes just one of them, so a differing block shows that the
        // argument takes part.
        using var standard = VxCrypto.CreateAESEncryptor("secret");
        using var explicitSame = VxCrypto.CreateAESEncryptor("secret", 16, "Hhq.Tarnevol.Kex", "#3Rk8Pw!Lm2^Tq7%");
        using var wider = VxCrypto.CreateAESEncryptor("secret", 32);
        using var otherSalt = VxCrypto.CreateAESEncryptor("secret", 16, "another.salt.16b");
        byte[] a = standard.TransformFinalBlock(plain, 0, plain.Length);
        Assert.Equal(a, explicitSame.TransformFinalBlock(plain, 0, plain.Length));
        Assert.NotEqual(a, wider.TransformFinalBlock(plain, 0, plain.Length));
        Assert.NotEqual(a, otherSalt.TransformFinalBlock(plain, 0, plain.Length));

        // Both sides must be built with the same key size. The caller owns these transforms and
        // disposes them.
        using var decryptor = VxCrypto.CreateAESDecryptor("secret", 32);
        using var encryptor = VxCrypto.CreateAESEncryptor("secret", 32);
        Assert.Equal("hi" + new string('\0', 14), VxCrypto.DecryptString(VxCrypto.EncryptString("hi", encryptor), decryptor));
    }

    [Fact]
    public void The_scrambles_swap_pairs_and_xor_in_place()
    {
        // Neighbours change places, ab to ba and cd to dc, and an odd last character stays.
        // Applying it twice restores the text, so one method serves both directions.
        Assert.Equal("badce", VxCrypto.ReverseString("abcde"));
        Assert.Equal("abcde", VxCrypto.ReverseString(VxCrypto.ReverseString("abcde")));
        Assert.Equal("", VxCrypto.ReverseString(""));
        var chars = new List<char>("abcd");
        VxCrypto.ReverseChars(chars);
        Assert.Equal("badc", new string([.. chars]));

        Assert.Equal("aGVsbG8=", VxCrypto.EncodeByBase64("hello"));
        Assert.Equal(VxCrypto.ReverseString("aGVsbG8="), VxCrypto.EncryptByB64Reverse("hello"));
        Assert.Equal("猎人", VxCrypto.DecryptByB64Reverse(VxCrypto.EncryptByB64Reverse("猎人")));

        byte[] bytes = Encoding.UTF8.GetBytes("hello");
        // The key repeats over the data: 68 xor 61 is 09, 65 xor 62 is 07, 6C xor 61 is 0D, and so
        // on in hex. The input array itself is overwritten and returned, so a caller that still
        // needs the plain bytes must copy them first.
        Assert.Same(bytes, VxCrypto.XOR(bytes, "ab"u8.ToArray()));
        Assert.Equal("CQcNDg4=", Convert.ToBase64String(bytes));
        Assert.Equal("CQcNDg4=", VxCrypto.EncryptByB64XOR("hello", "ab"));
        Assert.Equal("hello", VxCrypto.DecryptByB64XOR("CQcNDg4=", "ab"));
        Assert.Equal("猎人 ok", VxCrypto.DecryptByB64XOR(VxCrypto.EncryptByB64XOR("猎人 ok")));
    }
}
