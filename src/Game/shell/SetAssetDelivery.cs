using System.Collections;
using System.Globalization;
using Engine;
using Engine.Networking;
using Engine.Templating;

/// <summary>
/// Copies the object-template packs out of the application package ("assets/assetpack/Prefabs/") into
/// "/Update/Prefabs" of the persistent data folder when it wakes, if it is set to; each pack is stored under the
/// first and third dot-separated parts of its name ("Animals.5569c2d1.dat" becomes "Animals.dat"). The copies run
/// side by side as frame routines. A failed read or a name without three parts is logged and writes nothing.
/// </summary>
public sealed class SetAssetDelivery : SceneComponent
{
    [TemplateField]
    public bool isNeedAssetPack;

    [TemplateField]
    public List<string> assetPackNames = ["Animals.5569c2d1.dat", "Other.94def200.dat"];

    public int loadCount;

    public float time2;

    float time1;
    Action? completion;

    protected override void Awake()
    {
        if (!isNeedAssetPack) return;
        loadCount = 0;
        time1 = Time.RealtimeSinceStartup;
        completion = DownLoad;
        foreach (string name in assetPackNames)
        {
            string path = "jar:file://" + Application.DataPath + "!/assets/assetpack/Prefabs/" + name;
            StartRoutine(SaveAssetBundle(path, name, completion));
        }
    }

    /// <summary>Copies one pack; the completion action runs once the pack was written.</summary>
    public IEnumerator SaveAssetBundle(string path, string filename, Action DownLoad)
    {
        ArgumentNullException.ThrowIfNull(DownLoad);
        var request = HttpRequest.Get(path);
        try
        {
            yield return request.Send();
            if (request.Result != HttpRequestResult.Success)
            {
                Log.Error("Object-template pack '" + filename + "' can not be read: " + request.Error);
                yield break;
            }

            string[] parts = filename.Split('.');
            if (parts.Length < 3 || parts[0].Length == 0 || parts[2].Length == 0 || parts.Any(p => p.Contains('/', StringComparison.Ordinal) || p.Contains('\\', StringComparison.Ordinal) || p == ".."))
            {
                Log.Error("Object-template pack name '" + filename + "' needs three dot-separated parts; it is not copied.");
                yield break;
            }

            string folder = Application.PersistentDataPath + "/Update/Prefabs";
            Directory.CreateDirectory(folder);
            string target = folder + "/" + parts[0] + "." + parts[2];
            using (var file = File.Create(target))
            {
                byte[] bytes = request.DownloadHandler!.Data;
                file.Write(bytes, 0, bytes.Length);
                file.Flush();
            }

            DownLoad();
        }
        finally
        {
            request.Dispose();
        }
    }

    void DownLoad()
    {
        loadCount++;
        float progress = (float)loadCount / assetPackNames.Count * 100f;
        Log.Error("下载进度 : " + progress.ToString(CultureInfo.InvariantCulture) + "%");
        if (loadCount == 2)
        {
            time2 = Time.RealtimeSinceStartup;
            Log.Error("下载耗时 : " + (time2 - time1).ToString(CultureInfo.InvariantCulture));
        }
    }
}

/// <summary>A developer component: when it starts, unpacks "base.zip" of the persistent data folder into its "Test" folder.</summary>
public sealed class Test : SceneComponent
{
    protected override void Start()
    {
        string folder = Framework.Utility.Path.GetRegularPath(Path.Combine(Application.PersistentDataPath, "Test"))!;
        Directory.CreateDirectory(folder);
        Framework.Utility.Zip.UnzipFile(Path.Combine(Application.PersistentDataPath, "base.zip"), folder);
    }
}
