/*
 * Turns strings, numbers and engine values into Base64 text and back. The typed Encrypt methods
 * first make bytes, fixed-width little-endian for numbers and comma-separated text for colours,
 * vectors, rects and bounds, then send them through a transform; the Decrypt methods walk the same
 * path backwards. The default transforms are built on first use and cached, while a second family
 * derives its key from a password and a salt. The text carries no mark of type, password or
 * cipher, so it must be read with the counterpart of the method that wrote it. Digests and the XOR
 * and swap scrambles use no transform.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;
using MyCommon;

/// <summary>
/// Hashing, symmetric enciphering and light scrambling for the scripts and the id helpers. These are obfuscation
/// tools: the default password comes from public application facts, the default cipher is ECB and the derived one
/// uses a fixed IV. Keep real secrets (login tokens) out of them. All text is UTF-8 unless said otherwise. Main
/// thread: the cached transforms are shared and not locked. The scripts see every public member but
/// <see cref="CreateSimpleRijndael"/> (registered with that list in the script bindings).
/// </summary>
public static class VxCrypto
{
    /// <summary>
    /// Kept so that both default transforms come from one object with one key.
    /// </summary>
    static Aes? _defaultRijndael;
    /// <summary>
    /// One transform can serve call after call because the AES transforms of .NET start afresh
    /// after each TransformFinalBlock.
    /// </summary>
    static ICryptoTransform? _defaultEncryptor;
    static ICryptoTransform? _defaultDecryptor;

    /// <summary>Bytes of the derived AES key.</summary>
    public const int AES_KEY_SIZE = 16;

    /// <summary>Salt of the key derivation (a build setting, 16 characters).</summary>
    public static readonly string AES_SALT_KEY = BuildSettings.Get("CryptoAesSalt");

    /// <summary>Initialisation vector of the derived AES cipher (a build setting, 16 characters).</summary>
    public static readonly string AES_RGBIV_KEY = BuildSettings.Get("CryptoAesIv");

    /// <summary>
    /// Filled only by the overloads that take just a byte array, which so derive the key once; the
    /// other derived-AES overloads make and dispose a transform per call.
    /// </summary>
    static ICryptoTransform? _aesEncryptor;
    static ICryptoTransform? _aesDecryptor;
    /// <summary>
    /// Backs defaultPassword. Methods with a parameter called password see that parameter, not this
    /// field.
    /// </summary>
    static string? password;

    // The ciphers and the password are made again from the settings of the new run.
    static VxCrypto() => ProcessState.RegisterInitialValues(typeof(VxCrypto));

    /// <summary>MD5 of company name, product name and application identifier, joined; made once per process.</summary>
    public static string defaultPassword => password ??= MD5(
        BuildSettings.Get("ApplicationCompanyName") + BuildSettings.Get("ApplicationProductName") + Application.Identifier);

    /// <summary>
    /// First use runs the whole chain from settings to password to Aes to transform. The result
    /// must not be disposed, since all default encryption shares it.
    /// </summary>
    static ICryptoTransform DefaultEncryptor => _defaultEncryptor ??= DefaultRijndael.CreateEncryptor();

    static ICryptoTransform DefaultDecryptor => _defaultDecryptor ??= DefaultRijndael.CreateDecryptor();

    /// <summary>
    /// The default password is 32 hexadecimal characters, so its ASCII bytes make a 32-byte key:
    /// the default cipher is AES-256.
    /// </summary>
    static Aes DefaultRijndael => _defaultRijndael ??= CreateSimpleRijndael(defaultPassword);

    // ----- digests -----

    /// <summary>MD5 of the UTF-8 bytes, 32 lower-case hexadecimal characters.</summary>
    public static string MD5(string text) => MD5(Encoding.UTF8.GetBytes(text));

#pragma warning disable CA5351 // the ids, the default password and the scripts' file checks are MD5 digests by format
    /// <summary>
    /// The type is written with its namespace because plain MD5 means these methods here.
    /// </summary>
    public static string MD5(byte[] bytes) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes));

    /// <summary>The MD5 of the whole file, or "" when no file is there.</summary>
    public static string MD5FromFilePath(string path)
    {
        // File.Exists is also false for a null or empty path and for a directory, so those give ""
        // as well. A file that exists but cannot be opened throws.
        if (!File.Exists(path)) return string.Empty;
        using var stream = File.OpenRead(path);
        // Reads the stream piece by piece, so a large file is not loaded whole; the result equals
        // MD5 of the same bytes.
        return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(stream));
    }
#pragma warning restore CA5351

    /// <summary>HMAC-SHA256 keyed with the UTF-8 bytes of <paramref name="key"/>, 64 upper-case hexadecimal characters.</summary>
    public static string SHA256(string input, string key) =>
        Convert.ToHexString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(input)));

    /// <summary>
    /// Still an HMAC, so the result differs from a plain SHA-256 of the input and changes with the
    /// application facts behind the password.
    /// </summary>
    public static string SHA256(string input) => SHA256(input, defaultPassword);

    // ----- the default cipher -----

    /// <summary>AES (128-bit blocks) in ECB mode with PKCS#7 padding, keyed with the ASCII bytes of <paramref name="password"/>.</summary>
    public static Aes CreateSimpleRijndael(string password)
    {
        var aes = Aes.Create();
        // ECB uses no IV, so the password alone sets up both directions.
        aes.Mode = CipherMode.ECB;
        // The padding adds 1 to 16 bytes: the 4 bytes of an int fill one 16-byte block (24 Base64
        // characters), and a 16-byte input grows to 32.
        aes.Padding = PaddingMode.PKCS7;
        // The password's length is the key size, so it must be 16, 24 or 32 characters; any other
        // length makes the setter throw.
        aes.Key = Encoding.ASCII.GetBytes(password);
        return aes;
    }

    public static string EncryptString(string value, ICryptoTransform transform) => Encrypt(Encoding.UTF8.GetBytes(value), transform);

    public static string EncryptString(string value) => EncryptString(value, DefaultEncryptor);

    /// <summary>
    /// Text that is not Base64 throws FormatException. With the default cipher a wrong key usually
    /// throws CryptographicException, since the padding then rarely fits.
    /// </summary>
    public static string DecryptString(string text, ICryptoTransform transform) => Encoding.UTF8.GetString(Decrypt(text, transform));

    public static string DecryptString(string text) => DecryptString(text, DefaultDecryptor);

    public static string EncryptBool(bool value, ICryptoTransform transform) => Encrypt([value ? (byte)1 : (byte)0], transform);

    public static string EncryptBool(bool value) => EncryptBool(value, DefaultEncryptor);

    /// <summary>
    /// Any non-zero first byte is true; a text that decrypts to no bytes throws
    /// IndexOutOfRangeException.
    /// </summary>
    public static bool DecryptBool(string text, ICryptoTransform transform) => Decrypt(text, transform)[0] != 0;

    public static bool DecryptBool(string text) => DecryptBool(text, DefaultDecryptor);

    public static string EncryptChar(char value, ICryptoTransform transform) => EncryptShort((short)value, transform);

    public static string EncryptChar(char value) => EncryptChar(value, DefaultEncryptor);

    public static char DecryptChar(string text, ICryptoTransform transform) => (char)DecryptShort(text, transform);

    public static char DecryptChar(string text) => DecryptChar(text, DefaultDecryptor);

    public static string EncryptShort(short value, ICryptoTransform transform)
    {
        var bytes = new byte[2];
        // The byte order is fixed rather than taken from the machine: 258 is written as 02 01 on
        // any platform.
        BinaryPrimitives.WriteInt16LittleEndian(bytes, value);
        return Encrypt(bytes, transform);
    }

    public static string EncryptShort(short value) => EncryptShort(value, DefaultEncryptor);

    /// <summary>
    /// Reads the first two bytes and ignores the rest, so an int's text is accepted: 65537 comes
    /// back as 1. Fewer than two bytes throw ArgumentOutOfRangeException.
    /// </summary>
    public static short DecryptShort(string text, ICryptoTransform transform) => BinaryPrimitives.ReadInt16LittleEndian(Decrypt(text, transform));

    public static short DecryptShort(string text) => DecryptShort(text, DefaultDecryptor);

    public static string EncryptInt(int value, ICryptoTransform transform)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return Encrypt(bytes, transform);
    }

    public static string EncryptInt(int value) => EncryptInt(value, DefaultEncryptor);

    /// <summary>
    /// Needs at least four decrypted bytes, so a short's text throws. A float's text passes and its
    /// bits are read as an int: 1f gives 1065353216.
    /// </summary>
    public static int DecryptInt(string text, ICryptoTransform transform) => BinaryPrimitives.ReadInt32LittleEndian(Decrypt(text, transform));

    public static int DecryptInt(string text) => DecryptInt(text, DefaultDecryptor);

    public static string EncryptLong(long value, ICryptoTransform transform)
    {
        var bytes = new byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(bytes, value);
        return Encrypt(bytes, transform);
    }

    public static string EncryptLong(long value) => EncryptLong(value, DefaultEncryptor);

    public static long DecryptLong(string text, ICryptoTransform transform) => BinaryPrimitives.ReadInt64LittleEndian(Decrypt(text, transform));

    public static long DecryptLong(string text) => DecryptLong(text, DefaultDecryptor);

    public static string EncryptFloat(float value, ICryptoTransform transform)
    {
        var bytes = new byte[4];
        // Stores the bits, not decimal text, so NaN, infinities and negative zero survive the
        // round trip.
        BinaryPrimitives.WriteSingleLittleEndian(bytes, value);
        return Encrypt(bytes, transform);
    }

    public static string EncryptFloat(float value) => EncryptFloat(value, DefaultEncryptor);

    public static float DecryptFloat(string text, ICryptoTransform transform) => BinaryPrimitives.ReadSingleLittleEndian(Decrypt(text, transform));

    public static float DecryptFloat(string text) => DecryptFloat(text, DefaultDecryptor);

    public static string EncryptDouble(double value, ICryptoTransform transform)
    {
        var bytes = new byte[8];
        BinaryPrimitives.WriteDoubleLittleEndian(bytes, value);
        return Encrypt(bytes, transform);
    }

    public static string EncryptDouble(double value) => EncryptDouble(value, DefaultEncryptor);

    /// <summary>
    /// Needs eight bytes; a float's text throws instead of being widened.
    /// </summary>
    public static double DecryptDouble(string text, ICryptoTransform transform) => BinaryPrimitives.ReadDoubleLittleEndian(Decrypt(text, transform));

    public static double DecryptDouble(string text) => DecryptDouble(text, DefaultDecryptor);

    /// <summary>
    /// DecryptColor reads the parts by position, so this order is the format: (1, 0.5, 0, 1)
    /// becomes "1,0.5,0,1" before encryption.
    /// </summary>
    public static string EncryptColor(Color value, ICryptoTransform transform) => EncryptString(Join(value.r, value.g, value.b, value.a), transform);

    public static string EncryptColor(Color value) => EncryptColor(value, DefaultEncryptor);

    public static Color DecryptColor(string text, ICryptoTransform transform)
    {
        string plain = DecryptString(text, transform);
        // Only the count is checked: a rect's text also has four parts and passes, while a part
        // that is no number makes ParseFloat throw.
        var p = Parts(plain, 4, "Invalid color string: ");
        return p is null ? new Color(0, 0, 0, 0) : new Color(p[0], p[1], p[2], p[3]);
    }

    public static Color DecryptColor(string text) => DecryptColor(text, DefaultDecryptor);

    public static string EncryptVector2(Vector2 value, ICryptoTransform transform) => EncryptString(Join(value.x, value.y), transform);

    public static string EncryptVector2(Vector2 value) => EncryptVector2(value, DefaultEncryptor);

    public static Vector2 DecryptVector2(string text, ICryptoTransform transform)
    {
        var p = Parts(DecryptString(text, transform), 2, "Invalid vector2 string: ");
        // A wrong count gives the default vector, which equals a stored zero; the warning from
        // Parts is the only sign of the difference.
        return p is null ? default : new Vector2(p[0], p[1]);
    }

    public static Vector2 DecryptVector2(string text) => DecryptVector2(text, DefaultDecryptor);

    public static string EncryptVector3(Vector3 value, ICryptoTransform transform) => EncryptString(Join(value.x, value.y, value.z), transform);

    public static string EncryptVector3(Vector3 value) => EncryptVector3(value, DefaultEncryptor);

    public static Vector3 DecryptVector3(string text, ICryptoTransform transform)
    {
        var p = Parts(DecryptString(text, transform), 3, "Invalid vector3 string: ");
        return p is null ? default : new Vector3(p[0], p[1], p[2]);
    }

    public static Vector3 DecryptVector3(string text) => DecryptVector3(text, DefaultDecryptor);

    public static string EncryptRect(Rect value, ICryptoTransform transform) => EncryptString(Join(value.x, value.y, value.width, value.height), transform);

    public static string EncryptRect(Rect value) => EncryptRect(value, DefaultEncryptor);

    public static Rect DecryptRect(string text, ICryptoTransform transform)
    {
        var p = Parts(DecryptString(text, transform), 4, "Invalid rect string: ");
        return p is null ? default : new Rect(p[0], p[1], p[2], p[3]);
    }

    public static Rect DecryptRect(string text) => DecryptRect(text, DefaultDecryptor);

    /// <summary>Centre, ";", then the size (twice the extents).</summary>
    public static string EncryptBounds(Bounds value, ICryptoTransform transform)
    {
        var c = value.Center;
        var s = value.Size;
        // ";" parts the two triples because "," already parts the numbers: centre (0, 1, 0) and
        // size (2, 2, 2) give "0,1,0;2,2,2".
        return EncryptString(Join(c.x, c.y, c.z) + ";" + Join(s.x, s.y, s.z), transform);
    }

    public static string EncryptBounds(Bounds value) => EncryptBounds(value, DefaultEncryptor);

    public static Bounds DecryptBounds(string text, ICryptoTransform transform)
    {
        string plain = DecryptString(text, transform);
        string[] halves = plain.Split(';');
        // Checked before halves[1] is read, which would not exist in a text without ";".
        if (halves.Length != 2) return InvalidBounds(plain);
        string[] centre = halves[0].Split(',');
        string[] size = halves[1].Split(',');
        // Both triples must be complete: "0,1,0;2,2" ends in the warning and default bounds.
        if (centre.Length != 3 || size.Length != 3) return InvalidBounds(plain);
        return new Bounds(
            new Vector3(ParseFloat(centre[0]), ParseFloat(centre[1]), ParseFloat(centre[2])),
            new Vector3(ParseFloat(size[0]), ParseFloat(size[1]), ParseFloat(size[2])));
    }

    public static Bounds DecryptBounds(string text) => DecryptBounds(text, DefaultDecryptor);

    // ----- AES with a derived key -----

    /// <summary>
    /// AES-CBC keyed with PBKDF2 (HMAC-SHA1, 1000 iterations) of the password and the salt, <paramref name="keySize"/>
    /// bytes long, with the IV text's UTF-8 bytes; it pads with zero bytes (none for whole blocks or an empty input).
    /// </summary>
    public static ICryptoTransform CreateAESEncryptor(string password, int keySize = AES_KEY_SIZE, string? salt = null, string? rgbIV = null)
    {
        // The Aes can be disposed on return because the transform holds its own key. The caller
        // owns the transform.
        using var aes = DerivedAes(password, keySize, salt, rgbIV, PaddingMode.Zeros);
        return aes.CreateEncryptor();
    }

    /// <summary>The derived cipher's decryptor; it removes no padding, so the zero bytes stay (as NUL characters).</summary>
    public static ICryptoTransform CreateAESDecryptor(string password, int keySize = AES_KEY_SIZE, string? salt = null, string? rgbIV = null)
    {
        // Without padding the cipher bytes must fill whole 16-byte blocks or the transform throws.
        // "abc" encrypts to one block and returns as "abc" followed by 13 NUL characters.
        using var aes = DerivedAes(password, keySize, salt, rgbIV, PaddingMode.None);
        return aes.CreateDecryptor();
    }

    /// <summary>
    /// Derives the key anew at each call, yet gives the same text as the cached byte-array
    /// overload.
    /// </summary>
    public static string EncryptByAES(string text) => EncryptByAES(Encoding.UTF8.GetBytes(text), defaultPassword);

    public static string EncryptByAES(string text, string password) => EncryptByAES(Encoding.UTF8.GetBytes(text), password);

    public static string EncryptByAES(byte[] bytes, string password)
    {
        using var encryptor = CreateAESEncryptor(password);
        return Encrypt(bytes, encryptor);
    }

    /// <summary>
    /// The transform returns to the IV after each final block, so equal inputs give equal texts
    /// whatever was encrypted before.
    /// </summary>
    public static string EncryptByAES(byte[] bytes) => Encrypt(bytes, _aesEncryptor ??= CreateAESEncryptor(defaultPassword));

    public static string DecryptByAES(string text) => DecryptByAES(Convert.FromBase64String(text), defaultPassword);

    public static string DecryptByAES(string text, string password) => DecryptByAES(Convert.FromBase64String(text), password);

    /// <summary>
    /// Takes the raw cipher bytes, while EncryptByAES returns Base64; the string overloads decode
    /// that first.
    /// </summary>
    public static string DecryptByAES(byte[] bytes, string password)
    {
        using var decryptor = CreateAESDecryptor(password);
        return Encoding.UTF8.GetString(Run(decryptor, bytes));
    }

    public static string DecryptByAES(byte[] bytes) => Encoding.UTF8.GetString(Run(_aesDecryptor ??= CreateAESDecryptor(defaultPassword), bytes));

    // ----- scrambles -----

    public static string EncodeByBase64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    public static string DecodeByBase64(string text) => Encoding.UTF8.GetString(Convert.FromBase64String(text));

    /// <summary>Swaps the characters at 0 and 1, 2 and 3, and so on, in place; an odd last one stays.</summary>
    public static void ReverseChars(IList<char> chars)
    {
        ArgumentNullException.ThrowIfNull(chars);
        // The bound stops before an unpaired last character and covers an empty list: "abcde"
        // becomes "badce".
        for (int i = 0; i + 1 < chars.Count; i += 2) (chars[i], chars[i + 1]) = (chars[i + 1], chars[i]);
    }

    /// <summary>The text with <see cref="ReverseChars"/> applied (its own inverse).</summary>
    public static string ReverseString(string text)
    {
        char[] chars = text.ToCharArray();
        ReverseChars(chars);
        return new string(chars);
    }

    /// <summary>
    /// Base64 length is a multiple of four, so no character stays unpaired: "hi" gives "aGk=" and
    /// then "Ga=k".
    /// </summary>
    public static string EncryptByB64Reverse(string text) => ReverseString(EncodeByBase64(text));

    /// <summary>
    /// The swap must be undone first, as it can move the "=" padding away from the end, where
    /// Base64 decoding needs it.
    /// </summary>
    public static string DecryptByB64Reverse(string text) => DecodeByBase64(ReverseString(text));

    /// <summary>XORs byte i with key byte (i modulo the key's length), in place; answers the same array.</summary>
    public static byte[] XOR(byte[] bytes, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(key);
        // Without this check the modulo below would divide by zero for a non-empty input.
        if (key.Length == 0) throw new ArgumentException("The XOR key is empty.", nameof(key));
        // A short key repeats: three bytes under a two-byte key meet key bytes 0, 1, 0. A second
        // pass with the same key restores the input.
        for (int i = 0; i < bytes.Length; i++) bytes[i] ^= key[i % key.Length];
        return bytes;
    }

    /// <summary>
    /// XORed bytes are often not valid UTF-8, so they leave as Base64.
    /// </summary>
    public static string EncryptByB64XOR(string text, string key) => Convert.ToBase64String(XOR(Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetBytes(key)));

    public static string EncryptByB64XOR(string text) => EncryptByB64XOR(text, defaultPassword);

    /// <summary>
    /// A wrong key is not detected by the XOR; it only yields different text.
    /// </summary>
    public static string DecryptByB64XOR(string text, string key) => Encoding.UTF8.GetString(XOR(Convert.FromBase64String(text), Encoding.UTF8.GetBytes(key)));

    public static string DecryptByB64XOR(string text) => DecryptByB64XOR(text, defaultPassword);

    // ----- inner parts -----

    static Aes DerivedAes(string password, int keySize, string? salt, string? rgbIV, PaddingMode padding)
    {
        // ?? replaces null alone, so an empty salt is used as given. AES takes keys of 16, 24 or
        // 32 bytes; another keySize throws when the key is set.
        byte[] key = Rfc2898DeriveBytes.Pbkdf2(
            Encoding.UTF8.GetBytes(password), Encoding.UTF8.GetBytes(salt ?? AES_SALT_KEY), 1000, HashAlgorithmName.SHA1, keySize);
        var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = padding;
        aes.Key = key;
        // The IV must be 16 bytes once encoded, and a non-ASCII character takes more than one.
        aes.IV = Encoding.UTF8.GetBytes(rgbIV ?? AES_RGBIV_KEY);
        return aes;
    }

    static string Encrypt(byte[] bytes, ICryptoTransform transform) => Convert.ToBase64String(Run(transform, bytes));

    static byte[] Decrypt(string text, ICryptoTransform transform) => Run(transform, Convert.FromBase64String(text));

    static byte[] Run(ICryptoTransform transform, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(transform);
        // One call handles the whole input. When encrypting, an empty input still yields one block
        // under PKCS#7 but nothing under zero padding.
        return transform.TransformFinalBlock(bytes, 0, bytes.Length);
    }

    /// <summary>
    /// The invariant culture is part of the format: a decimal comma would turn (0.5, 1) into
    /// "0,5,1", three parts instead of two.
    /// </summary>
    static string Join(params float[] values) => string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Accepts a sign, an exponent and surrounding white space but no thousands separators; text
    /// that is no number throws FormatException.
    /// </summary>
    static float ParseFloat(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    static float[]? Parts(string plain, int count, string warning)
    {
        string[] parts = plain.Split(',');
        // An empty text splits into one empty part, so it fails here and never reaches ParseFloat.
        // Null tells the caller to use its own fallback value.
        if (parts.Length != count)
        {
            Log.Warning(warning + plain);
            return null;
        }

        return [.. parts.Select(ParseFloat)];
    }

    /// <summary>
    /// Serves both failed checks of DecryptBounds and logs the whole text, not just the half that
    /// failed.
    /// </summary>
    static Bounds InvalidBounds(string plain)
    {
        Log.Warning("Invalid bounds string: " + plain);
        return default;
    }
}
