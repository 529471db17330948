/*
 * Checks how a text key becomes a displayed text. LocalizationRead picks a language code,
 * deciphers that language's file into a static store, and answers lookups for the tests and for
 * the text components. Because the store is filled at the first lookup, a test writes its files
 * and sets the override before it, and calls LocalizationRead.Reset when it needs a fresh read.
 * The last two tests cover the framework's separate localization, with its XML dictionaries and
 * the debugger window that changes its language.
 */
using Engine;
using Engine.UI;
using Framework;
using LanguagePacker;
using MyCommon;

namespace Game.Tests.Shell.Forms;

/// <summary>
/// The tests change static state such as the language override, and xUnit does not run the tests of
/// one collection in parallel with each other.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class LocalizationTests : IDisposable
{
    readonly FormsFixture fx = new();
    /// <summary>
    /// Read before the test body runs and put back in Dispose, because the language choice test
    /// overwrites this process-wide value.
    /// </summary>
    readonly SystemLanguage device = Application.SystemLanguage;

    public void Dispose()
    {
        Application.SystemLanguage = device;
        fx.Dispose();
    }

    /// <summary>
    /// Produces the text of a language file in the enciphered form that LocalizationRead reads. The
    /// type "test" matches no language code, and the files still load, so a lookup does not depend
    /// on it.
    /// </summary>
    static string Packed(params (string Key, string Text)[] entries)
    {
        var record = new LanguageData { type = "test" };
        foreach (var (key, text) in entries) record.data.Add(key, text);
        return LanguageFiles.Encipher(record);
    }

    /// <summary>
    /// Writes the content as it stands and replaces an existing file, so a test can also plant text
    /// that is not a valid language file.
    /// </summary>
    void WriteLanguage(string code, string content) => fx.Write($"Resources/Localization/{code}.txt", content);

    /// <summary>
    /// The columns are override, chosen language, device language and expected code. An override
    /// other than empty or "NONE" wins. Otherwise a chosen 40 gives CN on an English device and 10
    /// gives EN on a Chinese one, while -1 leaves the choice to the device, where Japanese ends up
    /// as EN.
    /// </summary>
    public static TheoryData<string, int, SystemLanguage, string> Choices => new()
    {
        { string.Empty, -1, SystemLanguage.ChineseTraditional, "CT" },
        { "NONE", -1, SystemLanguage.ChineseTraditional, "CT" },
        { string.Empty, -1, SystemLanguage.Chinese, "CN" },
        { string.Empty, 40, SystemLanguage.English, "CN" },
        { string.Empty, 10, SystemLanguage.ChineseSimplified, "EN" },
        { string.Empty, -1, SystemLanguage.Japanese, "EN" },
        { "JP", 40, SystemLanguage.ChineseSimplified, "JP" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_code_is_the_override_then_the_chosen_language_then_the_device_language(string overrideCode, int chosen, SystemLanguage deviceLanguage, string code)
    {
        LocalizationRead.languageInEditorStr = overrideCode;
        LocalizationRead.languageInEditor = chosen;
        Application.SystemLanguage = deviceLanguage;
        using var log = new LogCapture();
        Assert.Equal(code, LocalizationRead.GetLanguage());
        string expected = overrideCode is "" or "NONE"
            ? $"GetLanguage : languageInEditor :{chosen} systemLanguage :{deviceLanguage}"
            : $"GetLanguage : languageInEditorStr :{overrideCode} systemLanguage :{deviceLanguage}";
        // The comparison is with the whole list, so one call must log exactly one warning, worded
        // for the branch that was taken.
        Assert.Equal([expected], log.Messages(LogType.Warning));
    }

    /// <summary>
    /// JP fails because no such file exists. "../Localization/CN" would lead to a file that does
    /// exist, so reading EN there shows that the code itself is checked before it becomes a path.
    /// </summary>
    [Theory]
    [InlineData("CT", "CT")]
    [InlineData("JP", "EN")]
    [InlineData("../Localization/CN", "EN")]
    [InlineData("C N", "EN")]
    public void The_file_of_the_code_is_read_and_English_stands_in_for_a_missing_file_or_a_code_that_is_not_letters(string overrideCode, string fileRead)
    {
        // Each file stores its own code under the same key, so the looked-up text tells which file
        // was read.
        foreach (string code in new[] { "CN", "CT", "EN" }) WriteLanguage(code, Packed(("Which", code)));
        LocalizationRead.languageInEditorStr = overrideCode;
        Assert.Equal(fileRead, LocalizationRead.GetText("Which"));
    }

    [Fact]
    public void The_store_is_read_once_while_ReadData_follows_the_current_code()
    {
        WriteLanguage("CN", Packed(("Hello", "你好")));
        WriteLanguage("EN", Packed(("Hello", "Hello"), ("Lines", "one\\ntwo\\tend\\\\n")));
        LocalizationRead.languageInEditorStr = "EN";
        Assert.Equal("Hello", LocalizationRead.GetText("Hello"));
        // GetText returns the stored characters untouched, with a backslash followed by a letter.
        // GetMultilineText turns \n and \t into a line break and a tab. A doubled backslash is not
        // an escape: the first one stays and the second still forms \n with the letter after it.
        Assert.Equal("one\\ntwo\\tend\\\\n", LocalizationRead.GetText("Lines"));
        Assert.Equal("one\ntwo\tend\\\n", LocalizationRead.GetMultilineText("Lines"));
        Assert.Equal("[NoDefine]Absent", LocalizationRead.GetText("Absent"));

        // Changing the code after the first lookup affects only ReadData, which reads the CN file
        // and does not replace the store. GetData still holds the two EN entries, where the CN
        // file has one.
        LocalizationRead.languageInEditorStr = "CN";
        Assert.Equal("你好", LocalizationRead.ReadData()["Hello"]);
        Assert.Equal("Hello", LocalizationRead.GetText("Hello"));
        Assert.Equal(2, LocalizationRead.GetData().Count);
    }

    [Fact]
    public void Without_any_file_the_store_is_empty_and_a_broken_file_stays_unread_until_it_reads()
    {
        foreach (string code in new[] { "CN", "CT", "EN" }) File.Delete(Path.Combine(fx.Content, "Resources", "Localization", code + ".txt"));
        LocalizationRead.languageInEditorStr = "EN";
        using (var log = new LogCapture())
        {
            Assert.Equal("[NoDefine]Hello", LocalizationRead.GetText("Hello"));
            fx.Scope.ExpectLog("未检测到语言配置文件");
        }

        // The store is read once, so it has to be reset before a new file can be seen. The
        // override is then set again before the next lookup.
        LocalizationRead.Reset();
        LocalizationRead.languageInEditorStr = "EN";
        WriteLanguage("EN", "not a language file");
        // A failed read must not mark the store as filled. The next lookup therefore picks up the
        // repaired file without another Reset.
        Assert.ThrowsAny<Exception>(() => LocalizationRead.GetText("Hello"));
        WriteLanguage("EN", Packed(("Hello", "Hi")));
        Assert.Equal("Hi", LocalizationRead.GetText("Hello"));
    }

    [Fact]
    public void A_table_takes_the_pairs_both_lists_hold_and_prints_them_in_order()
    {
        string key = BuildSettings.Get(SaveHelper.TextKeySetting);
        // Three keys meet two values, so "c" has no partner and is dropped without an error.
        string json = """{ "type": "EN", "dataKeys": ["a", "b", "c"], "dataValues": ["1", "2"] }""";
        var data = (LanguageData)SaveHelper.LoadData(SaveHelper.RijndaelEncrypt(json, key), typeof(LanguageData), isFile: false)!;
        Assert.Equal(2, data.data.Count);
        Assert.Equal("Type:EN\nKey:[a] ==> Value:[1]\nKey:[b] ==> Value:[2]", data.ToString());

        string twice = """{ "type": "EN", "dataKeys": ["a", "a"], "dataValues": ["1", "2"] }""";
        // Assert.Throws accepts only this exact type, so the duplicate key error has to come out
        // of LoadData unwrapped.
        Assert.Throws<ArgumentException>(() => SaveHelper.LoadData(SaveHelper.RijndaelEncrypt(twice, key), typeof(LanguageData), isFile: false));
    }

    [Fact]
    public void Localized_texts_take_the_first_matching_font_or_their_key_and_a_failing_lookup_leaves_them_usable()
    {
        // Registered ahead of the failure it covers. The text "broken" written further down has
        // six characters, not a multiple of four, so it cannot be decoded as Base-64.
        fx.Scope.ExpectLog("FormatException: The input is not a valid Base-64 string");
        WriteLanguage("EN", Packed(("Title", "Welcome")));
        LocalizationRead.languageInEditorStr = "EN";
        var manager = SceneObject.FindFirstObjectOfType<LocalizationManager>()!;
        var first = new Font("first");
        // The order matters: the CN entry is passed over, and of the two EN entries the earlier
        // one is taken.
        manager.LocalFontConfigs = [new LocalFontConfig { Language = "CN", Font = new Font("cn") }, new LocalFontConfig { Language = "EN", Font = first }, new LocalFontConfig { Language = "EN", Font = new Font("second") }];
        var own = new Font("own");

        var plain = new SceneObject("plain", rectTransform: true);
        plain.AddComponent<Text>().Font = own;
        plain.AddComponent<LocalizedText>();
        Assert.Same(first, plain.GetComponent<Text>()!.Font);

        var keyed = new SceneObject("keyed", rectTransform: true);
        // The object stays inactive while it is assembled, so that the key is set before
        // activation triggers the lookup.
        keyed.SetActive(false);
        keyed.AddComponent<Text>().Font = own;
        keyed.AddComponent<StaticLocalizedText>().LocalKey = "Title";
        keyed.SetActive(true);
        Assert.Equal("Welcome", keyed.GetComponent<Text>()!.Content);
        // The keyed component replaces the content only and leaves the font alone.
        Assert.Same(own, keyed.GetComponent<Text>()!.Font);

        // Without the reset the store would still answer "Welcome" and the broken file would never
        // be read.
        LocalizationRead.Reset();
        LocalizationRead.languageInEditorStr = "EN";
        WriteLanguage("EN", "broken");
        var broken = new SceneObject("broken", rectTransform: true);
        broken.SetActive(false);
        broken.AddComponent<Text>().Content = "as set";
        var text = broken.AddComponent<StaticLocalizedText>();
        text.LocalKey = "Title";
        using var log = new LogCapture();
        broken.SetActive(true);
        // The failure during activation ends up in the log instead of reaching the caller of
        // SetActive, and the text keeps its content.
        Assert.NotEmpty(log.Messages(LogType.Exception));
        Assert.Equal("as set", broken.GetComponent<Text>()!.Content);
        WriteLanguage("EN", Packed(("Title", "Back")));
        // Init can be called again by hand, and it succeeds because the failed read left the store
        // unfilled.
        text.Init();
        Assert.Equal("Back", broken.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_xml_helper_reads_the_framework_language_and_the_default_dictionary_reaches_GetString()
    {
        var localization = GameEntry.Localization!;
        Assert.IsType<XmlLocalizationHelper>(localization.Helper);
        localization.Language = Language.ChineseTraditional;
        GameEntry.BuiltinData!.InitDefaultDictionary();
        Assert.Equal("資源更新", localization.GetString("UpdateResource.Title"));
        Assert.Equal("<NoKey>Main.Title", localization.GetString("Main.Title"));

        // The duplicate key makes the result false, but entries parsed before it are kept, so
        // "New" can be looked up afterwards.
        Assert.False(localization.ParseData("""<Dictionaries><Dictionary Language="ChineseTraditional"><String Key="New" Value="1" /><String Key="UpdateResource.Title" Value="x" /></Dictionary></Dictionaries>"""));
        fx.Scope.ExpectLog("Can not add raw string with key 'UpdateResource.Title' which may be invalid or duplicate.");
        Assert.Equal("1", localization.GetString("New"));
    }

    [Fact]
    public void The_language_window_switches_the_framework_language_saves_it_and_restarts_at_its_next_update()
    {
        var debugger = GameEntry.Debugger!;
        var window = new ChangeLanguageDebuggerWindow();
        debugger.RegisterDebuggerWindow("Other/Change Language", window);
        debugger.SelectDebuggerWindow("Other/Change Language");
        debugger.ActiveWindow = true;
        DebugGui.BeginPass();
        debugger.DrawSelected();
        Assert.Equal(
            [
                new DebugGuiCall("BeginScrollView"), new DebugGuiCall("Label", "<b>Change Language</b>"), new DebugGuiCall("BeginHorizontal", Style: "box"),
                new DebugGuiCall("Button", "Chinese Simplified", Height: 30f), new DebugGuiCall("Button", "Chinese Traditional", Height: 30f),
                new DebugGuiCall("Button", "English", Height: 30f), new DebugGuiCall("EndHorizontal"), new DebugGuiCall("EndScrollView"),
            ],
            DebugGui.Calls);
        Assert.False(window.NeedRestart);

        // The press takes effect in the next drawing pass, where the window sets the language,
        // saves it and asks for a restart.
        DebugGui.Press("Chinese Traditional");
        debugger.DrawSelected();
        Assert.Equal(Language.ChineseTraditional, GameEntry.Localization!.Language);
        Assert.True(window.NeedRestart);
        // A second store loaded from the same path shows that the value reached the file and not
        // just the memory of the running component.
        var saved = new Framework.SettingsStore(GameEntry.Setting!.FilePath);
        saved.Load();
        Assert.Equal("ChineseTraditional", saved.GetString("Setting.Language"));

        // The reference is kept because the restart takes two frames to check: after the first the
        // framework is shut down, after the second the old UI component is gone.
        var before = GameEntry.UI;
        GameLoop.Step();
        Assert.False(window.NeedRestart);
        Assert.True(FrameworkComponents.IsShutDown);
        GameLoop.Step();
        Assert.False(before.Alive());
    }
}
