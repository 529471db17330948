using BehaviourTrees;
using Engine;
using Engine.Templating;
using Framework;
using Marrowick;
using MyCommon;

namespace Game.Tests.Content;

/// <summary>
/// Reads everything under content/ the way the game reads it, with the log captured, and fails on any error or
/// warning, grouped by file; and checks that every content name the code uses is there. A kind of content no pass
/// reads fails too, so a new kind gets its pass.
/// </summary>
public sealed class ContentLintTests : ProcessTest
{
    const string PointsFolder = "Assets/_Project_Assets/Json/1/HuntGroundPoints/";
    const string TreesFolder = "Resources/" + BehaviourTreeAsset.DefaultFolder + "/";

    /// <summary>Content no pass reads, and why.</summary>
    static readonly (string Prefix, string Reason)[] Unread = [("Fonts/", "the window loads the font; its test draws with it")];

    readonly SortedDictionary<string, List<string>> problems = new(StringComparer.Ordinal);

    public ContentLintTests()
    {
        Application.Configure(content: Repo.Content);
        GameComponents.RegisterAll();
        BehaviourTasks.Register();
        TemplateBuilder.AssetResolver = LaunchScene.ResolveAsset;
    }

    [Fact]
    public void Every_file_under_content_reads_without_an_error_or_a_warning()
    {
        var unread = new List<string>();
        foreach (string file in Directory.EnumerateFiles(Repo.Content, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string name = Path.GetRelativePath(Repo.Content, file).Replace('\\', '/');
            if (name.StartsWith(PointsFolder, StringComparison.Ordinal) || name.StartsWith(TreesFolder, StringComparison.Ordinal)) continue;
            if (PassFor(name) is { } pass) Check(name, () => pass(File.ReadAllText(file)));
            else if (!Array.Exists(Unread, u => name.StartsWith(u.Prefix, StringComparison.Ordinal))) unread.Add(name);
        }

        // These read a whole folder at once, as the game does: trees may name each other, the grounds come as a set.
        Check(TreesFolder, () => Assert.NotEmpty(BehaviourTreeAsset.LoadAll(BehaviourTreeAsset.DefaultFolder)));
        ReadPointFiles();

        var report = problems.Select(p => p.Key + ":\n    " + string.Join("\n    ", p.Value))
            .Concat(unread.Select(u => u + ":\n    no pass of this lint reads this kind of content"));
        Assert.True(problems.Count == 0 && unread.Count == 0, string.Join("\n", report));
    }

    [Fact]
    public void Every_content_name_the_code_uses_is_there()
    {
        string[] points = [.. Enumerable.Range(0, 7).Select(g => AssetUtility.GetJsonAsset(NavPathFinder.GetPointsFilePathAB(g)))];
        var missing = ContentNames.Assets.Concat(points).Where(a => EditorResourceComponent.ResolveFile(a) is not { } f || !File.Exists(f))
            .Concat(ContentNames.BuiltinResources.Where(r => BuiltinResources.LoadText(r) is null))
            .Concat(new[] { LocalizationRead.LANGUAGE_ENGLISH, LocalizationRead.LANGUAGE_CHINESE, LocalizationRead.LANGUAGE_CHINESE_TRADITIONAL }
                .Select(code => LocalizationRead.ResourcePrefix + code).Where(r => BuiltinResources.LoadText(r) is null));
        if (!File.Exists(LaunchScene.ScenePath)) missing = missing.Append(LaunchScene.ScenePath);

        Assert.Empty(missing);
    }

    /// <summary>How a file of this name is read, or nothing when no pass reads it.</summary>
    static Action<string>? PassFor(string name) => name switch
    {
        _ when name.StartsWith("Scenes/", StringComparison.Ordinal) || name.StartsWith("Assets/_Project_Assets/Scenes/", StringComparison.Ordinal) => BuildScene,
        _ when name.EndsWith(".prefab", StringComparison.Ordinal) || name.StartsWith("Prefabs/", StringComparison.Ordinal) => text => Build(ObjectTemplate.Parse(text)),
        _ when name.EndsWith(".mat", StringComparison.Ordinal) => _ => Load(name, typeof(Material)),
        _ when name.EndsWith(".js", StringComparison.Ordinal) => text => new Acornima.Parser().ParseScript(text, name),
        _ when name.StartsWith("Resources/Navigation/", StringComparison.Ordinal) => text => NavMeshData.FromJson(text),
        _ when name.StartsWith("Resources/Animators/", StringComparison.Ordinal) => text => AnimatorController.FromJson(text),
        _ when name.StartsWith("Resources/Timelines/", StringComparison.Ordinal) => text => Motion.TimelineJson.Read(text, name),
        _ when name.StartsWith("Resources/Models/", StringComparison.Ordinal) => text => Build(ObjectTemplate.Parse(text)),
        _ when name.StartsWith("Resources/Localization/", StringComparison.Ordinal) => text =>
            Assert.NotEmpty(Assert.IsType<LanguageData>(SaveHelper.LoadData<LanguageData>(text, isFile: false)).data),
        "Resources/Env/TsEnvConfig.json" => _ => ReadScriptHostConfig(),
        "Resources/BuildInfo.txt" => text => Assert.NotNull(new FrameworkJsonHelper().ToObject<BuildInfo>(text)),
        "Resources/DefaultDictionary.xml" => text => Assert.True(new SceneObject("Localization").AddComponent<LocalizationComponent>().ParseData(text)),
        _ => null,
    };

    static void BuildScene(string text)
    {
        foreach (var root in ObjectTemplate.ParseScene(text)) Build(root);
    }

    // Built inactive: every component and field value is checked, asset values are loaded, nothing wakes.
    static void Build(ObjectTemplate template)
    {
        template.Active = false;
        EngineObject.Instantiate(template);
    }

    static void Load(string contentName, Type type)
    {
        if (EditorResourceComponent.LoadFromContent(contentName, type, out _, out string error) is null) Log.Error(error);
    }

    // The configuration names the script bundle, which must be there too.
    static void ReadScriptHostConfig()
    {
        var config = Assert.IsType<TsEnvConfigAsset>(TsEnvConfigAsset.Load(ContentNames.ScriptHostConfig));
        Load(config.assetBundlePath ?? string.Empty, typeof(TextAsset));
    }

    /// <summary>The point files through the path finder, each file's messages under its own name; a file it does not read is one more problem.</summary>
    void ReadPointFiles()
    {
        string current = PointsFolder;
        var read = new List<string>();
        using var capture = new LogCapture();
        new SceneObject("NavPathFinder").AddComponent<NavPathFinder>().Load(path =>
        {
            Move(capture, current);
            // An asset's name is its path in the content folder.
            current = path;
            read.Add(path);
            string? file = EditorResourceComponent.ResolveFile(path);
            if (file is not null && File.Exists(file)) return File.ReadAllText(file);
            Log.Error("The point file is missing.");
            return null;
        });
        Move(capture, current);
        foreach (string file in Directory.GetFiles(Path.Combine(Repo.Content, PointsFolder)))
        {
            string name = PointsFolder + Path.GetFileName(file);
            if (!read.Contains(name)) Add(name, "the path finder does not read this file");
        }
    }

    /// <summary>Runs a pass and files what it logged (and what it threw) under <paramref name="name"/>.</summary>
    void Check(string name, Action pass)
    {
        using var capture = new LogCapture();
        try
        {
            pass();
        }
#pragma warning disable CA1031 // a pass that throws is one more problem of its file
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Add(name, $"{ex.GetType().Name}: {ex.Message}");
        }

        Move(capture, name);
    }

    /// <summary>Files the warnings and errors of <paramref name="capture"/> under <paramref name="name"/>; the scope then takes them as read.</summary>
    void Move(LogCapture capture, string name)
    {
        foreach (var (type, message) in capture.Entries.Where(e => e.Type != LogType.Log))
        {
            Add(name, $"[{type}] {message}");
            Scope.Tolerate(message);
        }

        capture.Clear();
    }

    void Add(string name, string problem)
    {
        if (!problems.TryGetValue(name, out var list)) problems[name] = list = [];
        list.Add(problem);
    }
}
