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
#pragma warning disable CA1031 // a failing lookup must not break the form the text sits in
        catch (Exception ex)
#pragma warning restore CA1031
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
#pragma warning disable CA1051, SA1401 // set in the scene and by the scripts by this name
    [ScriptVisible]
    public string LocalKey = string.Empty;
#pragma warning restore CA1051, SA1401

    public override void Init()
    {
        if (TextComponent is { } text) text.Content = LocalizationRead.GetText(LocalKey);
        else Log.Error("StaticLocalizedText '" + Name + "' has no UI text.");
    }
}

/// <summary>A 3D text whose content is the store's multi-line text of <see cref="key"/>, set when it starts.</summary>
public sealed class MeshTextLocalization : SceneComponent
{
#pragma warning disable CA1051, IDE1006, SA1300, SA1401 // set in the scene by this name
    public string key = string.Empty;
#pragma warning restore CA1051, IDE1006, SA1300, SA1401

    TextMesh? _TextMesh;

    protected override void Awake() => _TextMesh = GetComponentInChildren<TextMesh>(includeInactive: true);

    protected override void Start()
    {
        if (!_TextMesh.Alive()) return;
        try
        {
            _TextMesh.Text = LocalizationRead.GetMultilineText(key);
        }
#pragma warning disable CA1031 // a failing lookup leaves the text as it was
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Exception(ex);
        }
    }
}

/// <summary>The editor's language choice; it does nothing in the running game.</summary>
public sealed class LanguageSettingInEditor : SceneComponent
{
#pragma warning disable CA1051, IDE1006, SA1300, SA1401 // set in the scene by this name
    public SystemLanguage language = SystemLanguage.Chinese;
#pragma warning restore CA1051, IDE1006, SA1300, SA1401

    protected override void Awake()
    {
    }
}
