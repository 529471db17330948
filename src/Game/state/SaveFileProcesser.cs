using System.Globalization;
using System.Text.Json;
using Engine;
using Microsoft.Data.Sqlite;
using Scripting;

namespace MyCommon;

/// <summary>
/// Moves the player's save database to and from the cloud-save service: uploads a copy of the live SQLite file,
/// downloads the stored copy and puts it in place of the live file, asks when the last upload happened, and
/// restarts so the downloaded file is opened. The scripts drive it; all traffic goes through <see cref="WebRequest"/>.
/// </summary>
/// <remarks>
/// The cloud copy is the 16-byte head "R7Save.V003DATA:" followed by the database file. A download is put in
/// place only after it passes every check (head, size, SQLite header, integrity, exactly the save schema); the
/// replacement is atomic and the former file is kept as "old_save.dat". Each transfer ends in exactly one of its
/// two callbacks, and one transfer runs at a time.
/// </remarks>
public sealed class SaveFileProcesser : SceneComponent
{
    public const string UploadSaveName = "upload_save.dat";
    public const string DownloadSaveName = "download_save.dat";
    public const string DownloadSaveRemoveHeadName = "download_save_remove_head.dat";
    public const string OldSaveName = "old_save.dat";

    const int HeadLength = 16;
    static readonly byte[] SqliteFileHeader = "SQLite format 3\0"u8.ToArray();

    [ScriptVisible]
    public static SaveFileProcesser? Instance;

    [ScriptVisible]
    public string uploadUrl = BaseUrl + "/v1/upload";

    [ScriptVisible]
    public string uploadReport = BaseUrl + "/v1/upload/complete";

    [ScriptVisible]
    public string downloadUrl = BaseUrl + "/v1/download";

    [ScriptVisible]
    public string recordUrl = BaseUrl + "/v1/get_info";

    /// <summary>Idle gap of the idle timer, in seconds.</summary>
    public float maxTimeOffset = 6f;

    /// <summary>Arms the idle timer also off mobile platforms.</summary>
    public bool IsEditorOpen = true;

    /// <summary>Sends the header "debug: true" on the address requests and the upload report.</summary>
    [ScriptVisible]
    public bool isDebug = DebugHeaderDefault;

    /// <summary>Game time of the last touch the idle timer saw.</summary>
    public float lasterTime;

    /// <summary>Whether the idle timer is armed.</summary>
    public bool isOpenCheck;

    readonly Dictionary<string, string> _DebugHeader = new() { ["debug"] = "true" };
    string _PackageName = string.Empty;
    Transfer? running;

    /// <summary>The service's base address (the build setting <c>CloudSaveBaseUrl</c>).</summary>
    public static string BaseUrl => BuildSettings.Get("CloudSaveBaseUrl").Trim().TrimEnd('/');

    /// <summary>The initial <see cref="isDebug"/> (a build setting; "true" as shipped).</summary>
    public static bool DebugHeaderDefault => !string.Equals(BuildSettings.Find("CloudSaveDebugHeader")?.Trim(), "false", StringComparison.OrdinalIgnoreCase);

    /// <summary>A downloaded copy larger than this (head included) is refused. 64 MiB unless set.</summary>
    public static long MaxDownloadBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>
    /// What <see cref="RestartApp"/> does. On the desktop the process keeps running: by default the save store is
    /// stored and opened anew (so a downloaded file is the one in use). A host that can rebuild its launch scene
    /// replaces this with its own restart, which should call <see cref="RestartSaveStore"/> as part of it.
    /// </summary>
    public static Action RestartHandler { get; set; } = RestartSaveStore;

    static SaveFileProcesser() => ProcessState.RegisterInitialValues(typeof(SaveFileProcesser));

    /// <summary>Whether an upload or download is running.</summary>
    public bool IsTransferring => running is not null;

    static string LivePath => PathOf(VxPrefs.SavefileSqliteName);

    static string PathOf(string name) => Path.Combine(Application.PersistentDataPath, name);

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(SceneObject);
        _PackageName = Application.Identifier;
        World.SceneLoaded += OnSceneLoaded;
        OpenCheck();
    }

    protected override void OnDestroy()
    {
        World.SceneLoaded -= OnSceneLoaded;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    static void OnSceneLoaded(Scene scene) =>
        Log.Error("OnSceneLoaded .........................................." + scene.Name);

    /// <summary>Uploads a copy of the live database and reports it; then <paramref name="complete"/>, or <paramref name="failure"/> when anything fails.</summary>
    [ScriptVisible]
    public void Upload(string id, Action? complete, Action? failure) =>
        StartTransfer(id, uploadUrl, complete, failure, (web, address, transfer) =>
        {
            if (TakeUploadCopy() is { } data) UploadSaveFile(web, id, address, data, transfer);
            else transfer.Fail();
        });

    /// <summary>
    /// Downloads the cloud copy and, once it passes every check, puts it in place of the live database and leaves the
    /// store closed until <see cref="RestartApp"/>; then <paramref name="complete"/>, or <paramref name="failure"/>
    /// with the live database and the store as they were.
    /// </summary>
    [ScriptVisible]
    public void Download(string id, Action? complete, Action? failure) =>
        StartTransfer(id, downloadUrl, complete, failure, DownloadSaveFile);

    /// <summary>
    /// Reports, as invariant decimal text, the last upload's time in whole seconds times 1000, −|code| for an error
    /// code of the service, or "-1000" when the request or its answer fails.
    /// </summary>
    [ScriptVisible]
    public void GetUploadRecord(string id, Action<string>? callBack)
    {
        var web = WebRequest.instance;
        if (!IsAlive(web))
        {
            callBack?.Invoke("-1000");
            return;
        }

        web.Get(recordUrl, Fields(id), DebugHeader, answer =>
            callBack?.Invoke(UploadRecordValue(answer).ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Restarts the application so that the save database is opened anew (see <see cref="RestartHandler"/>).</summary>
    [ScriptVisible]
    public void RestartApp() => RestartHandler();

    /// <summary>The desktop's in-process restart of the save store: stores what is queued, then opens the store as a launch does.</summary>
    public static void RestartSaveStore()
    {
        VxPrefs.Drain();
        VxPrefs.blockSave = false;
        VxPrefs.Init();
    }

    /// <summary>Records the game time and arms the idle timer (on mobile platforms, or with <see cref="IsEditorOpen"/>).</summary>
    [ScriptVisible]
    public void OpenCheck()
    {
        lasterTime = Time.GameTime;
        if (Application.IsMobilePlatform || IsEditorOpen) isOpenCheck = true;
    }

    [ScriptVisible]
    public void CloseCheck() => isOpenCheck = false;

    public void NoOperations() => OpenCheck();

    public void SaveData()
    {
    }

    protected override void Update()
    {
        if (!isOpenCheck) return;
        if (Input.TouchCount > 0 || Input.GetMouseButtonDown(0)) lasterTime = Time.GameTime;
        if (Time.GameTime - lasterTime > maxTimeOffset) OpenCheck();
    }

    // ----- upload -----

    /// <summary>
    /// The bytes of the live database, copied to "upload_save.dat" while the store is closed (it stores its queue
    /// before closing, so the copy holds every write made so far). The store is open again when this returns,
    /// whatever happened; null when the copy could not be made.
    /// </summary>
    static byte[]? TakeUploadCopy()
    {
        byte[]? data = null;
        bool handled = false;
        try
        {
            VxPrefs.CloseR7AndBlockSave((_, _) =>
            {
                handled = true;
                try
                {
                    File.Copy(LivePath, PathOf(UploadSaveName), overwrite: true);
                    data = File.ReadAllBytes(PathOf(UploadSaveName));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Error("上传存档复制失败: " + ex.Message);
                }
                finally
                {
                    VxPrefs.ReOpenR7AndUnblockSave();
                }
            });
        }
        catch (InvalidOperationException ex)
        {
            Log.Error("上传存档失败, 存档未打开: " + ex.Message);
        }

        if (!handled) ReopenQuietly();
        return data;
    }

    void UploadSaveFile(WebRequest web, string id, string url, byte[] data, Transfer transfer)
    {
        var body = new byte[HeadLength + data.Length];
        SaveSqliteFormat.MagicHead.CopyTo(body);
        data.CopyTo(body, HeadLength);
        web.Put(url, body, putAnswer =>
        {
            if (putAnswer is null)
            {
                transfer.Fail();
                return;
            }

            web.Post(uploadReport, Fields(id), DebugHeader, reportAnswer =>
            {
                if (reportAnswer is null) transfer.Fail();
                else transfer.Complete();
            });
        });
    }

    // ----- download -----

    void DownloadSaveFile(WebRequest web, string url, Transfer transfer) =>
        web.Request(WebRequest.RequestMethod.Get, url, null, null, null, handler =>
        {
            if (handler is null) transfer.Fail();
            else ProcessSaveFile(handler.Data, transfer);
        });

    /// <summary>
    /// Checks a downloaded copy and installs it. Until the install, the live database and the store are untouched;
    /// every refusal clears <see cref="VxPrefs.blockSave"/> again and fails the transfer.
    /// </summary>
    static void ProcessSaveFile(byte[] data, Transfer transfer)
    {
        Log.Error("ProcessSaveFile ............................................");
        VxPrefs.blockSave = true;
        if (!WriteAndCheckDownload(data))
        {
            VxPrefs.blockSave = false;
            transfer.Fail();
            return;
        }

        bool installed = false, closeFailed = false;
        try
        {
            VxPrefs.CloseR7AndBlockSave((_, _) => installed = InstallDownload());
        }
        catch (InvalidOperationException ex)
        {
            closeFailed = true;
            Log.Error("下载存档安装失败, 存档未打开: " + ex.Message);
        }

        if (!installed)
        {
            if (!closeFailed) ReopenQuietly();
            VxPrefs.blockSave = false;
            transfer.Fail();
            return;
        }

        // The new file is in place: what was still waiting for the old one must never reach it.
        VxPrefs.MarkSavefileReplaced();
        transfer.Complete();
    }

    /// <summary>Writes the work files and answers whether the copy is a sound save database of this format.</summary>
    static bool WriteAndCheckDownload(byte[] data)
    {
        if (data.LongLength > MaxDownloadBytes)
        {
            Log.Error($"下载存档过大 ({data.LongLength} 字节), 未应用");
            return false;
        }

        bool headMatches = data.Length >= HeadLength && data.AsSpan(0, HeadLength).SequenceEqual(SaveSqliteFormat.MagicHead);
        string removeHead = PathOf(DownloadSaveRemoveHeadName);
        try
        {
            File.WriteAllBytes(PathOf(DownloadSaveName), data);
            if (!headMatches)
            {
                Log.Error("下载存档头部不匹配, 未应用");
                return false;
            }

            File.WriteAllBytes(removeHead, data[HeadLength..]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("下载存档写入失败: " + ex.Message);
            return false;
        }

        if (CheckDownloadedDatabase(removeHead) is { } problem)
        {
            Log.Error("下载存档无效, 未应用: " + problem);
            return false;
        }

        return true;
    }

    /// <summary>Null when the file is an intact SQLite database holding exactly the five save tables and nothing else; else what is wrong.</summary>
    static string? CheckDownloadedDatabase(string path)
    {
        var head = new byte[SqliteFileHeader.Length];
        using (var file = File.OpenRead(path))
        {
            if (file.Read(head) != head.Length || !head.AsSpan().SequenceEqual(SqliteFileHeader)) return "not an SQLite database";
        }

        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        try
        {
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            SaveSqliteFormat.Execute(connection, "PRAGMA trusted_schema = OFF;");
            if (SaveSqliteFormat.CheckSaveDatabase(connection) is { } problem) return problem;
            using var count = connection.CreateCommand();
            count.CommandText = "select count(*) from sqlite_master where type = 'table';";
            long tables = Convert.ToInt64(count.ExecuteScalar(), CultureInfo.InvariantCulture);
            return tables == SaveSqliteFormat.TableNames.Length ? null : $"{tables} tables instead of {SaveSqliteFormat.TableNames.Length}";
        }
        catch (SqliteException ex)
        {
            return ex.Message;
        }
    }

    /// <summary>
    /// With the store closed: keeps the live file as "old_save.dat" and moves the checked download into its place in
    /// one rename (a crash leaves the old file or the new one, never half of one). Answers whether it is in place.
    /// </summary>
    static bool InstallDownload()
    {
        string live = LivePath, staged = live + ".download";
        try
        {
            if (File.Exists(live)) File.Copy(live, PathOf(OldSaveName), overwrite: true);
            File.Copy(PathOf(DownloadSaveRemoveHeadName), staged, overwrite: true);
            using (var stream = new FileStream(staged, FileMode.Open, FileAccess.ReadWrite))
            {
                stream.Flush(flushToDisk: true);
            }

            // A journal left beside the old file would be applied to the new one when it opens.
            foreach (string suffix in (string[])["-journal", "-wal", "-shm"]) File.Delete(live + suffix);
            File.Move(staged, live, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("下载存档安装失败, 保留原存档: " + ex.Message);
            try
            {
                File.Delete(staged);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                Log.Warning(cleanup.Message);
            }

            return false;
        }
    }

    // ----- shared -----

    /// <summary>
    /// Starts an upload or download: refused at once while another runs; otherwise asks <paramref name="url"/> for the
    /// file address and goes on with <paramref name="next"/>, or fails when the answer gives none.
    /// </summary>
    void StartTransfer(string id, string url, Action? complete, Action? failure, Action<WebRequest, string, Transfer> next)
    {
        if (running is not null)
        {
            Log.Warning("云存档传输进行中, 拒绝新的传输");
            failure?.Invoke();
            return;
        }

        var transfer = new Transfer(this, complete, failure);
        running = transfer;
        var web = WebRequest.instance;
        if (!IsAlive(web))
        {
            transfer.Fail();
            return;
        }

        web.Get(url, Fields(id), DebugHeader, answer =>
        {
            if (ReadAddress(answer) is { } address) next(web, address, transfer);
            else transfer.Fail();
        });
    }

    Dictionary<string, string> Fields(string id) => new()
    {
        ["package_name"] = _PackageName,
        ["uid"] = id ?? string.Empty,
    };

    Dictionary<string, string>? DebugHeader => isDebug ? _DebugHeader : null;

    static void ReopenQuietly()
    {
        try
        {
            VxPrefs.ReOpenR7AndUnblockSave();
        }
        catch (InvalidOperationException ex)
        {
            Log.Error(ex.Message);
        }
    }

    /// <summary>
    /// The file address of an upload or download answer: a JSON object with "code" 0 and "res" an https address
    /// (or an http address on this machine); null for anything else.
    /// </summary>
    static string? ReadAddress(string? answer)
    {
        if (ParseObject(answer) is not { } root) return null;
        using (root)
        {
            var r = root.RootElement;
            if (!r.TryGetProperty("code", out var code) || code.ValueKind != JsonValueKind.Number || !code.TryGetInt64(out long c) || c != 0)
            {
                return null;
            }

            if (!r.TryGetProperty("res", out var res) || res.ValueKind != JsonValueKind.String) return null;
            string? address = res.GetString();
            return IsAllowedAddress(address) ? address : null;
        }
    }

    /// <summary>An absolute https address, or plain http to the loopback interface (a service on this machine).</summary>
    public static bool IsAllowedAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    static long UploadRecordValue(string? answer)
    {
        const long failed = -1000;
        if (ParseObject(answer) is not { } root) return failed;
        using (root)
        {
            var r = root.RootElement;
            if (!r.TryGetProperty("code", out var code) || code.ValueKind != JsonValueKind.Number || !code.TryGetInt64(out long c)) return failed;
            if (c != 0) return c == long.MinValue ? long.MinValue : -Math.Abs(c);
            double t = 0;
            if (r.TryGetProperty("res", out var res) && res.ValueKind == JsonValueKind.Object && res.TryGetProperty("utime", out var utime))
            {
                if (utime.ValueKind != JsonValueKind.Number || !utime.TryGetDouble(out t)) return failed;
            }

            double seconds = Math.Truncate(t);
            // Beyond this the product would not fit a 64-bit integer.
            return Math.Abs(seconds) <= long.MaxValue / 1000 ? (long)seconds * 1000 : failed;
        }
    }

    static JsonDocument? ParseObject(string? answer)
    {
        if (string.IsNullOrEmpty(answer)) return null;
        try
        {
            var doc = JsonDocument.Parse(answer);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
            doc.Dispose();
        }
        catch (JsonException)
        {
        }

        return null;
    }

    /// <summary>One upload or download: ends once, in exactly one of its callbacks, and frees the component for the next.</summary>
    sealed class Transfer(SaveFileProcesser owner, Action? complete, Action? failure)
    {
        bool ended;

        public void Complete()
        {
            if (End()) complete?.Invoke();
        }

        public void Fail()
        {
            if (End()) failure?.Invoke();
        }

        bool End()
        {
            if (ended) return false;
            ended = true;
            if (ReferenceEquals(owner.running, this)) owner.running = null;
            return true;
        }
    }
}
