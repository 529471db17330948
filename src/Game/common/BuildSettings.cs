using System.Reflection;

namespace MyCommon;

/// <summary>
/// Values fixed when the game is built. Each one is an MSBuild property of src/Game/Game.csproj carried into the
/// assembly as an <see cref="AssemblyMetadataAttribute"/>, so code holds no literal of it and a build can set
/// another value (<c>dotnet build -p:Property=value</c>, or an environment variable of the same name).
/// </summary>
public static class BuildSettings
{
    /// <summary>The value built in under <paramref name="name"/>; a missing or empty one is a build fault and throws.</summary>
    public static string Get(string name) =>
        Find(name) ?? throw new InvalidOperationException($"The build setting '{name}' is missing from the game assembly.");

    /// <summary>The value built in under <paramref name="name"/>, or nothing for a setting a build may leave out.</summary>
    public static string? Find(string name)
    {
        foreach (var attribute in typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (attribute.Key == name && !string.IsNullOrEmpty(attribute.Value)) return attribute.Value;
        }

        return null;
    }
}
