using Engine;
using Engine.UI;
using Scripting;

namespace MyCommon;

/// <summary>
/// A UI text that takes the font of the current language when it wakes. The set-up runs through the virtual
/// <see cref="Init"/>, so a subclass's set-up runs in its place; a set-up that throws (a language file that does not
/// read) is logged and leaves the component and its text as they were.
/// </summary>
public class LocalizedText : SceneComponent
{
    Text? _text;

    /// <summary>The UI text of the same object, found once.</summary>
    public Text? TextComponent
    {
        get
        {
            if (!_text.Alive()) _text = GetComponent<Text>();
            return _text.OrNull();
        }
    }

    protected override void Awake()
    {
        try
        {
            Init();
        }
        // A failing lookup must not break the form the text sits in.
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    /// <summary>Applies the current language's font, when the font configuration has one.</summary>
    public virtual void Init()
    {
        var manager = LocalizationManager.instance;
        if (manager == null) return;
        var font = manager.GetLocalFont();
        if (font is not null && TextComponent is { } text) text.Font = font;
    }
}

/// <summary>A UI text whose content is the store's text of <see cref="LocalKey"/>, set when it wakes; its font stays.</summary>
public class StaticLocalizedText : LocalizedText
{
    [ScriptVisible]
    public string LocalKey = string.Empty;

    public override void Init()
    {
        if (TextComponent is { } text) text.Content = LocalizationRead.GetText(LocalKey);
        else Log.Error("StaticLocalizedText '" + Name + "' has no UI text.");
    }
}

/// <summary>A 3D text whose content is the store's multi-line text of <see cref="key"/>, set when it starts.</summary>
public sealed class MeshTextLocalization : SceneComponent
{
    public string key = string.Empty;

    TextMesh? _TextMesh;

    protected override void Awake() => _TextMesh = GetComponentInChildren<TextMesh>(includeInactive: true);

    protected override void Start()
    {
        if (!_TextMesh.Alive()) return;
        try
        {
            _TextMesh.Text = LocalizationRead.GetMultilineText(key);
        }
        // A failing lookup leaves the text as it was.
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}

/// <summary>The editor's language choice; it does nothing in the running game.</summary>
public sealed class LanguageSettingInEditor : SceneComponent
{
    public SystemLanguage language = SystemLanguage.Chinese;

    protected override void Awake()
    {
    }
}
