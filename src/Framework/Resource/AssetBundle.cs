using System.Text;
using Engine;
using Engine.Templating;

namespace Framework.Resource;

/// <summary>
/// A bundle: one file holding one or more assets by asset name, with an index in front.
/// <code>
/// "HGBN" u8:1  i32 assetCount  { text assetName  i64 offset  i32 length }  data...
/// </code>
/// Text is UTF-8 with a 7-bit-encoded length, numbers little-endian; offsets count from the first byte after the
/// index. An asset is stored as its file's bytes; <see cref="LoadAsset"/> gives it as the type asked for.
/// </summary>
public sealed class AssetBundle
{
    const byte FormatVersion = 1;
    static readonly byte[] Magic = "HGBN"u8.ToArray();

    readonly Dictionary<string, (int Offset, int Length)> index;
    byte[]? data;
    readonly int dataStart;

    AssetBundle(string name, byte[] bytes, Dictionary<string, (int, int)> index, int dataStart)
    {
        Name = name;
        data = bytes;
        this.index = index;
        this.dataStart = dataStart;
    }

    /// <summary>The file the bundle was read from (or the name given for one read from memory).</summary>
    public string Name { get; }

    /// <summary>False once <see cref="Unload"/> ran.</summary>
    public bool IsLoaded => data is not null;

    public IEnumerable<string> AssetNames => index.Keys;

    public bool Contains(string assetName) => index.ContainsKey(assetName);

    /// <summary>Reads a bundle file at once; raises <see cref="IOException"/> or <see cref="FrameworkException"/>.</summary>
    public static AssetBundle LoadFromFile(string path) => LoadFromMemory(File.ReadAllBytes(path), path);

    /// <summary>Starts reading a bundle file on a worker thread; the request's bundle can be taken at any time.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) => new(path, BackgroundWork.Run(() => LoadFromFile(path)));

    /// <summary>Opens a bundle from its bytes; raises <see cref="FrameworkException"/> when they are not one.</summary>
    public static AssetBundle LoadFromMemory(byte[] bytes, string name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < 9 || !bytes.AsSpan(0, 4).SequenceEqual(Magic) || bytes[4] != FormatVersion)
        {
            throw new FrameworkException(Utility.Text.Format("'{0}' is not a bundle.", name));
        }

        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 5, bytes.Length - 5, writable: false), Encoding.UTF8);
            int count = r.ReadInt32();
            if (count < 0 || count > bytes.Length) throw new FrameworkException(Utility.Text.Format("Bundle '{0}' is damaged.", name));
            var entries = new Dictionary<string, (int, int)>(count, StringComparer.Ordinal);
            var raw = new (string Name, long Offset, int Length)[count];
            for (int i = 0; i < count; i++) raw[i] = (r.ReadString(), r.ReadInt64(), r.ReadInt32());
            int dataStart = checked(5 + (int)r.BaseStream.Position);
            foreach (var (assetName, offset, length) in raw)
            {
                if (offset < 0 || length < 0 || dataStart + offset + length > bytes.Length || !entries.TryAdd(assetName, ((int)offset, length)))
                {
                    throw new FrameworkException(Utility.Text.Format("Bundle '{0}' is damaged.", name));
                }
            }

            return new AssetBundle(name, bytes, entries, dataStart);
        }
        catch (EndOfStreamException ex)
        {
            throw new FrameworkException(Utility.Text.Format("Bundle '{0}' is damaged.", name), ex);
        }
    }

    /// <summary>Writes a bundle of the given assets (name → bytes) in name order.</summary>
    public static byte[] Build(IEnumerable<KeyValuePair<string, byte[]>> assets)
    {
        var list = assets.OrderBy(a => a.Key, StringComparer.Ordinal).ToList();
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(list.Count);
            long offset = 0;
            foreach (var (name, bytes) in list)
            {
                w.Write(name);
                w.Write(offset);
                w.Write(bytes.Length);
                offset += bytes.Length;
            }

            foreach (var (_, bytes) in list) w.Write(bytes);
        }

        return ms.ToArray();
    }

    /// <summary>The asset of that name as <paramref name="assetType"/> (text asset when none is given), or nothing.</summary>
    public object? LoadAsset(string assetName, Type? assetType)
    {
        if (data is null || !index.TryGetValue(assetName, out var entry)) return null;
        byte[] bytes = data.AsSpan(dataStart + entry.Offset, entry.Length).ToArray();
        return AssetConverter.Convert(assetName, bytes, assetType);
    }

    /// <summary>Releases the bundle's bytes; assets taken from it stay usable.</summary>
    public void Unload() => data = null;
}

/// <summary>A pending asynchronous read of a bundle file.</summary>
public sealed class AssetBundleCreateRequest
{
    readonly Task<AssetBundle> task;

    internal AssetBundleCreateRequest(string path, Task<AssetBundle> task)
    {
        Path = path;
        this.task = task;
    }

    public string Path { get; }

    public bool IsDone => task.IsCompleted;

    /// <summary>The bundle, waiting for the read to end when it has not; nothing when the read failed (see <see cref="Error"/>).</summary>
    public AssetBundle? AssetBundle
    {
        get
        {
            try
            {
                return task.GetAwaiter().GetResult();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FrameworkException)
            {
                Error = ex.Message;
                return null;
            }
        }
    }

    /// <summary>Why the read failed, once <see cref="AssetBundle"/> answered nothing.</summary>
    public string? Error { get; private set; }
}

/// <summary>Turns an asset's stored bytes into the type asked for.</summary>
public static class AssetConverter
{
    /// <summary>
    /// Nothing, <see cref="object"/> or <see cref="TextAsset"/>: a text asset named after the file; <c>byte[]</c>: the
    /// bytes; <see cref="ObjectTemplate"/>: the parsed template; any other type: nothing.
    /// </summary>
    public static object? Convert(string assetName, byte[] bytes, Type? assetType)
    {
        if (assetType is null || assetType == typeof(TextAsset) || assetType == typeof(object)) return new TextAsset(System.IO.Path.GetFileNameWithoutExtension(assetName), bytes);
        if (assetType == typeof(byte[])) return bytes;
        if (assetType == typeof(ObjectTemplate)) return ObjectTemplate.Parse(new TextAsset(string.Empty, bytes).Text);
        if (assetType == typeof(Material)) return Material.Parse(new TextAsset(string.Empty, bytes).Text);
        return null;
    }
}
