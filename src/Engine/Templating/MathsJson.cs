/*
 * Teaches System.Text.Json to read and write vectors, quaternions, colours and enums. The vector
 * and quaternion types share one generic converter, set up with a length range and two delegates,
 * while colours have their own because of the hex form. Both read numbers through ReadFloats,
 * which returns an array at its own length but an object at a fixed length, one slot per known
 * name.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Templating;

/// <summary>
/// JSON forms of the maths types in templates: arrays ([x, y, z]) or objects ({"x":..}) are read; arrays are written.
/// A quaternion given as three numbers is read as Euler angles in degrees. A colour may also be "#RRGGBB" or "#RRGGBBAA".
/// </summary>
public static class MathsJson
{
    /// <summary>
    /// Call this before the options are first used for serialization, since they become read-only
    /// then and adding a converter throws.
    /// </summary>
    public static void AddConverters(JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Converters.Add(new FloatsConverter<Vector2>(2, 2, f => new Vector2(f[0], f[1]), v => [v.x, v.y]));
        // Two numbers are enough: [1, 2] becomes (1, 2, 0).
        options.Converters.Add(new FloatsConverter<Vector3>(2, 3, f => new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0f), v => [v.x, v.y, v.z]));
        options.Converters.Add(new FloatsConverter<Vector4>(4, 4, f => new Vector4(f[0], f[1], f[2], f[3]), v => [v.x, v.y, v.z, v.w]));
        // Writing gives the four raw components, so a saved rotation reads back without passing
        // through Euler angles.
        options.Converters.Add(new FloatsConverter<Quaternion>(3, 4, f => f.Length == 3 ? Quaternion.Euler(f[0], f[1], f[2]) : new Quaternion(f[0], f[1], f[2], f[3]), q => [q.x, q.y, q.z, q.w]));
        options.Converters.Add(new ColorConverter());
        options.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: true));
    }

    /// <summary>
    /// Expects the reader on the opening token and leaves it on the matching closing one, as a
    /// JsonConverter must.
    /// </summary>
    static float[] ReadFloats(ref Utf8JsonReader reader, string[] names)
    {
        var list = new List<float>(4);
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(reader.GetSingle());
            return [.. list];
        }

        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("Expected an array or an object of numbers.");
        // Names missing from the object keep 0: {"y": 2} with x, y, z, w gives [0, 2, 0, 0].
        var values = new float[names.Length];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string key = reader.GetString() ?? string.Empty;
            reader.Read();
            // The match is case-sensitive. An unknown key has its whole value skipped, nested
            // content included, so the loop resumes at the next property.
            int i = Array.IndexOf(names, key);
            if (i >= 0) values[i] = reader.GetSingle();
            else reader.Skip();
        }

        return values;
    }

    sealed class FloatsConverter<T>(int min, int max, Func<float[], T> make, Func<T, float[]> parts) : JsonConverter<T>
    {
        static readonly string[] Names = ["x", "y", "z", "w"];

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var f = ReadFloats(ref reader, Names);
            // The upper limit is at least 4 because the object form yields four slots even for a
            // Vector2.
            if (f.Length < min || f.Length > Math.Max(max, 4)) throw new JsonException($"Expected {min} to {max} numbers for {typeof(T).Name}.");
            return make(f);
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var v in parts(value)) writer.WriteNumberValue(v);
            writer.WriteEndArray();
        }
    }

    sealed class ColorConverter : JsonConverter<Color>
    {
        static readonly string[] Names = ["r", "g", "b", "a"];

        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                string s = reader.GetString() ?? string.Empty;
                if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out uint hex))
                {
                    // Without alpha digits the colour is opaque: #FF8000 becomes 0xFF8000FF, which
                    // splits into 255, 128, 0, 255.
                    if (s.Length == 7) hex = (hex << 8) | 0xFF;
                    return new Color32((byte)(hex >> 24), (byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);
                }

                throw new JsonException($"'{s}' is not a colour.");
            }

            // Noted before ReadFloats, which moves the reader on to the closing token.
            bool isObject = reader.TokenType == JsonTokenType.StartObject;
            var f = ReadFloats(ref reader, Names);
            if (isObject) return new Color(f[0], f[1], f[2], f[3]);
            return f.Length switch
            {
                3 => new Color(f[0], f[1], f[2], 1f),
                4 => new Color(f[0], f[1], f[2], f[3]),
                _ => throw new JsonException("Expected 3 or 4 numbers for a colour."),
            };
        }

        /// <summary>
        /// Alpha is written too, so the result reads back through the four-number case.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.r);
            writer.WriteNumberValue(value.g);
            writer.WriteNumberValue(value.b);
            writer.WriteNumberValue(value.a);
            writer.WriteEndArray();
        }
    }
}
