using System.IO.Compression;
using System.Text;

namespace Framework.Resource;

/// <summary>
/// The version lists and their binary layout (little-endian; text is UTF-8 with a 7-bit-encoded length; an absent
/// variant or file-system name is the empty text):
/// <code>
/// updatable list   "HGVU" u8:1  text applicableGameVersion  i32 internalResourceVersion
///                  i32 assetCount    { text name  i32 n  i32[n] dependencyAssetIndex }
///                  i32 resourceCount { text name  text variant  text extension  u8 loadType  i32 length
///                                      i32 hashCode  i32 compressedLength  i32 compressedHashCode
///                                      text fileSystem  i32 n  i32[n] assetIndex }
///                  i32 groupCount    { text name  i32 n  i32[n] resourceIndex }
/// local list       "HGVL" u8:1  i32 resourceCount { text name  text variant  text extension  u8 loadType
///                                                   i32 length  i32 hashCode  text fileSystem }
/// </code>
/// Lengths are byte counts and hash codes are <see cref="Crc32"/> of the file as stored on the device
/// (compressed: of the file as downloaded). A list whose names are not safe relative paths is refused whole.
/// </summary>
public static class VersionListFiles
{
    /// <summary>The updatable version list (what the resource server offers), in the read-write path.</summary>
    public const string UpdatableVersionListFileName = "UpdatableVersionList.dat";

    /// <summary>The read-only local version list (what the package holds), in the read-only path.</summary>
    public const string ReadOnlyVersionListFileName = "ReadOnlyVersionList.dat";

    /// <summary>The read-write local version list (what was unpacked or downloaded), in the read-write path.</summary>
    public const string ReadWriteVersionListFileName = "ReadWriteVersionList.dat";

    /// <summary>The remote name of the updatable version list with a hash code: "UpdatableVersionList.{hash:x8}.dat".</summary>
    public static string GetRemoteVersionListName(int hashCode) => Utility.Text.Format("UpdatableVersionList.{0:x8}.dat", hashCode);

    /// <summary>The remote name of a resource: its full name with the hash code before the extension.</summary>
    public static string GetRemoteResourceName(ResourceName name, int hashCode) =>
        name.Variant is null
            ? Utility.Text.Format("{0}.{1:x8}.{2}", name.Name, hashCode, name.Extension)
            : Utility.Text.Format("{0}.{1}.{2:x8}.{3}", name.Name, name.Variant, hashCode, name.Extension);
}

/// <summary>Zlib compression of remote files.</summary>
public static class ResourceCompression
{
    public static byte[] Compress(ReadOnlySpan<byte> data)
    {
        using var output = new MemoryStream();
        using (var z = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true)) z.Write(data);
        return output.ToArray();
    }

    public static byte[] Decompress(byte[] data)
    {
        using var input = new MemoryStream(data);
        using var z = new ZLibStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        z.CopyTo(output);
        return output.ToArray();
    }
}

/// <summary>The updatable version list: versions, assets with dependencies, resources with their remote data, groups.</summary>
public sealed class UpdatableVersionList
{
    public sealed record Asset(string Name, int[] DependencyAssetIndexes);

    public sealed record Resource(ResourceName ResourceName, LoadType LoadType, int Length, int HashCode, int CompressedLength, int CompressedHashCode, string? FileSystemName, int[] AssetIndexes);

    public sealed record Group(string Name, int[] ResourceIndexes);

    public string ApplicableGameVersion { get; init; } = string.Empty;

    public int InternalResourceVersion { get; init; }

    public IReadOnlyList<Asset> Assets { get; init; } = [];

    public IReadOnlyList<Resource> Resources { get; init; } = [];

    public IReadOnlyList<Group> Groups { get; init; } = [];
}

/// <summary>A local version list (read-only or read-write): the resources on the device.</summary>
public sealed class LocalVersionList
{
    public sealed record Resource(ResourceName ResourceName, LoadType LoadType, int Length, int HashCode, string? FileSystemName);

    public IReadOnlyList<Resource> Resources { get; init; } = [];
}

/// <summary>Reads and writes the version lists in their binary layout (see <see cref="VersionListFiles"/>).</summary>
public static class VersionListSerializer
{
    const byte FormatVersion = 1;
    static readonly byte[] UpdatableMagic = "HGVU"u8.ToArray();
    static readonly byte[] LocalMagic = "HGVL"u8.ToArray();

    public static byte[] Serialize(UpdatableVersionList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return Write(UpdatableMagic, w =>
        {
            w.Write(list.ApplicableGameVersion);
            w.Write(list.InternalResourceVersion);
            w.Write(list.Assets.Count);
            foreach (var a in list.Assets)
            {
                w.Write(a.Name);
                WriteIndexes(w, a.DependencyAssetIndexes);
            }

            w.Write(list.Resources.Count);
            foreach (var r in list.Resources)
            {
                WriteName(w, r.ResourceName);
                w.Write((byte)r.LoadType);
                w.Write(r.Length);
                w.Write(r.HashCode);
                w.Write(r.CompressedLength);
                w.Write(r.CompressedHashCode);
                w.Write(r.FileSystemName ?? string.Empty);
                WriteIndexes(w, r.AssetIndexes);
            }

            w.Write(list.Groups.Count);
            foreach (var g in list.Groups)
            {
                w.Write(g.Name);
                WriteIndexes(w, g.ResourceIndexes);
            }
        });
    }

    public static byte[] Serialize(LocalVersionList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return Write(LocalMagic, w =>
        {
            w.Write(list.Resources.Count);
            foreach (var r in list.Resources)
            {
                WriteName(w, r.ResourceName);
                w.Write((byte)r.LoadType);
                w.Write(r.Length);
                w.Write(r.HashCode);
                w.Write(r.FileSystemName ?? string.Empty);
            }
        });
    }

    static byte[] Write(byte[] magic, Action<BinaryWriter> body)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(magic);
            w.Write(FormatVersion);
            body(w);
        }

        return ms.ToArray();
    }

    /// <summary>Parses an updatable list; raises <see cref="FrameworkException"/> for a damaged list or an unsafe name.</summary>
    public static UpdatableVersionList DeserializeUpdatable(byte[] bytes)
    {
        using var r = Open(bytes, UpdatableMagic, "updatable");
        try
        {
            string gameVersion = r.ReadString();
            int internalVersion = r.ReadInt32();
            var assets = new UpdatableVersionList.Asset[ReadCount(r)];
            for (int i = 0; i < assets.Length; i++) assets[i] = new UpdatableVersionList.Asset(r.ReadString(), ReadIndexes(r));
            var resources = new UpdatableVersionList.Resource[ReadCount(r)];
            for (int i = 0; i < resources.Length; i++)
            {
                var name = ReadName(r);
                var loadType = ReadLoadType(r);
                int length = r.ReadInt32(), hash = r.ReadInt32(), compressedLength = r.ReadInt32(), compressedHash = r.ReadInt32();
                string? fs = ReadFileSystem(r, name);
                resources[i] = new UpdatableVersionList.Resource(name, loadType, length, hash, compressedLength, compressedHash, fs, ReadIndexes(r));
            }

            var groups = new UpdatableVersionList.Group[ReadCount(r)];
            for (int i = 0; i < groups.Length; i++) groups[i] = new UpdatableVersionList.Group(r.ReadString(), ReadIndexes(r));

            foreach (var a in assets) CheckIndexes(a.DependencyAssetIndexes, assets.Length);
            foreach (var res in resources) CheckIndexes(res.AssetIndexes, assets.Length);
            foreach (var g in groups) CheckIndexes(g.ResourceIndexes, resources.Length);
            return new UpdatableVersionList { ApplicableGameVersion = gameVersion, InternalResourceVersion = internalVersion, Assets = assets, Resources = resources, Groups = groups };
        }
        catch (EndOfStreamException ex)
        {
            throw new FrameworkException("Version list is truncated.", ex);
        }
    }

    /// <summary>Parses a local list; raises <see cref="FrameworkException"/> for a damaged list or an unsafe name.</summary>
    public static LocalVersionList DeserializeLocal(byte[] bytes)
    {
        using var r = Open(bytes, LocalMagic, "local");
        try
        {
            var resources = new LocalVersionList.Resource[ReadCount(r)];
            for (int i = 0; i < resources.Length; i++)
            {
                var name = ReadName(r);
                var loadType = ReadLoadType(r);
                int length = r.ReadInt32(), hash = r.ReadInt32();
                resources[i] = new LocalVersionList.Resource(name, loadType, length, hash, ReadFileSystem(r, name));
            }

            return new LocalVersionList { Resources = resources };
        }
        catch (EndOfStreamException ex)
        {
            throw new FrameworkException("Version list is truncated.", ex);
        }
    }

    static BinaryReader Open(byte[] bytes, byte[] magic, string kind)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < 5 || !bytes.AsSpan(0, 4).SequenceEqual(magic) || bytes[4] != FormatVersion)
        {
            throw new FrameworkException(Utility.Text.Format("Data is not a {0} version list.", kind));
        }

        var r = new BinaryReader(new MemoryStream(bytes, 5, bytes.Length - 5, writable: false), Encoding.UTF8);
        return r;
    }

    static void WriteName(BinaryWriter w, ResourceName name)
    {
        w.Write(name.Name);
        w.Write(name.Variant ?? string.Empty);
        w.Write(name.Extension);
    }

    static ResourceName ReadName(BinaryReader r)
    {
        string name = r.ReadString(), variant = r.ReadString(), extension = r.ReadString();
        if (name.Length == 0 || extension.Length == 0) throw new FrameworkException("Version list holds an empty resource name.");
        var resourceName = new ResourceName(name, variant, extension);
        if (!ResourcePath.IsSafe(resourceName, null))
        {
            throw new FrameworkException(Utility.Text.Format("Version list holds the unsafe resource name '{0}'.", resourceName.FullName));
        }

        return resourceName;
    }

    static string? ReadFileSystem(BinaryReader r, ResourceName name)
    {
        string fs = r.ReadString();
        if (fs.Length == 0) return null;
        if (!ResourcePath.IsSafeRelative(fs))
        {
            throw new FrameworkException(Utility.Text.Format("Version list holds the unsafe file-system name '{0}' of '{1}'.", fs, name.FullName));
        }

        return fs;
    }

    static LoadType ReadLoadType(BinaryReader r)
    {
        byte b = r.ReadByte();
        return (LoadType)b;
    }

    static int ReadCount(BinaryReader r)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > r.BaseStream.Length - r.BaseStream.Position) throw new FrameworkException("Version list holds an invalid count.");
        return n;
    }

    static void WriteIndexes(BinaryWriter w, int[] indexes)
    {
        w.Write(indexes.Length);
        foreach (int i in indexes) w.Write(i);
    }

    static int[] ReadIndexes(BinaryReader r)
    {
        var result = new int[ReadCount(r)];
        for (int i = 0; i < result.Length; i++) result[i] = r.ReadInt32();
        return result;
    }

    static void CheckIndexes(int[] indexes, int count)
    {
        foreach (int i in indexes)
        {
            if ((uint)i >= (uint)count) throw new FrameworkException("Version list holds an index out of range.");
        }
    }
}
