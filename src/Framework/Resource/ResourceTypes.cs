namespace Framework.Resource;

/// <summary>How the resource manager finds its resources.</summary>
public enum ResourceMode : byte
{
    /// <summary>Not chosen yet.</summary>
    Unspecified = 0,

    /// <summary>Only the read-only resources of the package; no version lists are checked, nothing is downloaded.</summary>
    Package = 1,

    /// <summary>Resources are checked against version lists and missing or changed ones downloaded before use.</summary>
    Updatable = 2,

    /// <summary>As <see cref="Updatable"/>, with downloads while the game runs.</summary>
    UpdatableWhilePlaying = 3,
}

/// <summary>How a resource file is read.</summary>
public enum LoadType : byte
{
    /// <summary>The bundle file is opened by path.</summary>
    LoadFromFile = 0,

    /// <summary>The file's bytes are read, then the bundle is opened from memory.</summary>
    LoadFromMemory = 1,

    /// <summary>As <see cref="LoadFromMemory"/>, with the quick decryption of the decrypt callback.</summary>
    LoadFromMemoryAndQuickDecrypt = 2,

    /// <summary>As <see cref="LoadFromMemory"/>, with the full decryption of the decrypt callback.</summary>
    LoadFromMemoryAndDecrypt = 3,

    /// <summary>The file is one raw binary asset, not a bundle.</summary>
    LoadFromBinary = 4,

    LoadFromBinaryAndQuickDecrypt = 5,

    LoadFromBinaryAndDecrypt = 6,
}

/// <summary>The place of a resource after a check.</summary>
public enum CheckStatus : byte
{
    Unknown = 0,

    /// <summary>The read-only copy matches the version list.</summary>
    StorageInReadOnly = 1,

    /// <summary>The read-write copy matches the version list.</summary>
    StorageInReadWrite = 2,

    /// <summary>A resource of another variant.</summary>
    Unavailable = 3,

    /// <summary>No matching copy: it must be downloaded.</summary>
    Update = 4,

    /// <summary>On the device but no longer in the version list.</summary>
    Disuse = 5,
}

/// <summary>The answer of a version-list check.</summary>
public enum CheckVersionListResult : byte
{
    /// <summary>The device's updatable version list is the one named.</summary>
    Updated = 0,

    /// <summary>The list is missing or of another internal resource version.</summary>
    NeedUpdate = 1,
}

public static class LoadTypeExtensions
{
    public static bool IsBinary(this LoadType loadType) => loadType is >= LoadType.LoadFromBinary and <= LoadType.LoadFromBinaryAndDecrypt;

    public static bool IsFromMemory(this LoadType loadType) => loadType is >= LoadType.LoadFromMemory and <= LoadType.LoadFromMemoryAndDecrypt;
}

/// <summary>A resource check is complete: moved, removed and update counts, total length and total compressed length of the updates.</summary>
public delegate void CheckResourcesCompleteCallback(int movedCount, int removedCount, int updateCount, long updateTotalLength, long updateTotalCompressedLength);

/// <summary>An update of a resource group ended; <paramref name="result"/> is false when a resource failed at the retry limit.</summary>
public delegate void UpdateResourcesCompleteCallback(ResourceGroup resourceGroup, bool result);

public delegate void UpdateVersionListSuccessCallback(string downloadPath, string downloadUri);

public delegate void UpdateVersionListFailureCallback(string downloadUri, string errorMessage);

/// <summary>The callbacks of one version-list download.</summary>
public sealed class UpdateVersionListCallbacks
{
    public UpdateVersionListCallbacks(UpdateVersionListSuccessCallback updateVersionListSuccessCallback, UpdateVersionListFailureCallback? updateVersionListFailureCallback = null)
    {
        UpdateVersionListSuccessCallback = updateVersionListSuccessCallback ?? throw new FrameworkException("Update version list success callback is invalid.");
        UpdateVersionListFailureCallback = updateVersionListFailureCallback;
    }

    public UpdateVersionListSuccessCallback UpdateVersionListSuccessCallback { get; }

    public UpdateVersionListFailureCallback? UpdateVersionListFailureCallback { get; }
}

/// <summary>
/// The name of a resource: name, optional variant, extension. Its full name is the name, then "." and the variant
/// when there is one, then "." and the extension. Compared ordinally, name first.
/// </summary>
public readonly struct ResourceName : IEquatable<ResourceName>, IComparable<ResourceName>
{
    public ResourceName(string name, string? variant, string extension)
    {
        if (string.IsNullOrEmpty(name)) throw new FrameworkException("Resource name is invalid.");
        if (string.IsNullOrEmpty(extension)) throw new FrameworkException(Utility.Text.Format("Extension of resource '{0}' is invalid.", name));
        Name = name;
        Variant = string.IsNullOrEmpty(variant) ? null : variant;
        Extension = extension;
        FullName = Variant is null ? name + "." + extension : name + "." + Variant + "." + extension;
    }

    public string Name { get; }

    public string? Variant { get; }

    public string Extension { get; }

    public string FullName { get; }

    public bool IsValid => Name is not null;

    public bool Equals(ResourceName other) => string.Equals(FullName, other.FullName, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is ResourceName other && Equals(other);

    public override int GetHashCode() => FullName is null ? 0 : StringComparer.Ordinal.GetHashCode(FullName);

    public int CompareTo(ResourceName other)
    {
        int c = string.CompareOrdinal(Name, other.Name);
        if (c != 0) return c;
        c = string.CompareOrdinal(Variant, other.Variant);
        return c != 0 ? c : string.CompareOrdinal(Extension, other.Extension);
    }

    public override string ToString() => FullName ?? string.Empty;

    public static bool operator ==(ResourceName left, ResourceName right) => left.Equals(right);

    public static bool operator !=(ResourceName left, ResourceName right) => !left.Equals(right);

    public static bool operator <(ResourceName left, ResourceName right) => left.CompareTo(right) < 0;

    public static bool operator >(ResourceName left, ResourceName right) => left.CompareTo(right) > 0;

    public static bool operator <=(ResourceName left, ResourceName right) => left.CompareTo(right) <= 0;

    public static bool operator >=(ResourceName left, ResourceName right) => left.CompareTo(right) >= 0;
}

/// <summary>An asset of the version list: the resource that holds it and the assets it depends on.</summary>
public sealed class AssetInfo(string assetName, ResourceName resourceName, string[] dependencyAssetNames)
{
    public string AssetName { get; } = assetName;

    public ResourceName ResourceName { get; } = resourceName;

    public IReadOnlyList<string> DependencyAssetNames { get; } = dependencyAssetNames;
}

/// <summary>A resource of the running set (or of the background set): where it is and whether it is on the device.</summary>
public sealed class ResourceInfo(ResourceName resourceName, string? fileSystemName, LoadType loadType, int length, int hashCode, int compressedLength, bool storageInReadOnly, bool ready)
{
    public ResourceName ResourceName { get; } = resourceName;

    /// <summary>The file system that holds the resource, or nothing for a plain file.</summary>
    public string? FileSystemName { get; } = fileSystemName;

    public bool UseFileSystem => !string.IsNullOrEmpty(FileSystemName);

    public LoadType LoadType { get; } = loadType;

    public int Length { get; } = length;

    public int HashCode { get; } = hashCode;

    public int CompressedLength { get; } = compressedLength;

    public bool StorageInReadOnly { get; } = storageInReadOnly;

    public bool Ready { get; private set; } = ready;

    public void MarkReady() => Ready = true;
}

/// <summary>An entry of the read-write local version list.</summary>
public readonly record struct ReadWriteResourceInfo(string? FileSystemName, LoadType LoadType, int Length, int HashCode);
