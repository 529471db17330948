using System.Text.Json;
using Framework;

namespace MyCommon;

/// <summary>
/// The framework's JSON conversion as the game backs it: object members map to public properties by exact,
/// case-sensitive name.
/// </summary>
public sealed class FrameworkJsonHelper : Utility.Json.IJsonHelper
{
    /// <summary>The name the launch scene configures for this helper.</summary>
    public const string TypeName = "MyCommon.FrameworkJsonHelper";

    static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = false };

    public string ToJson(object? obj) => JsonSerializer.Serialize(obj, obj?.GetType() ?? typeof(object), Options);

    public T? ToObject<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public object? ToObject(Type objectType, string json) => throw new NotSupportedException("ToObject(Type objectType, string json)");
}
