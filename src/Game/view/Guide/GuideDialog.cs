using Engine;
using Engine.UI;
using Motion;
using MyCommon;
using Scripting;

namespace Vx;

/// <summary>
/// The tutorial's speech box on a full-screen button: the box slides and fades in, then the portrait fades in, then
/// the text is typed at 20 characters per second (all in real time). A tap during typing shows the whole text; a tap
/// after typing, once the text has been up longer than <see cref="minDisplayTime"/>, calls the scripts back.
/// </summary>
public sealed class GuideHintDialogAnim : SceneComponent
{
    /// <summary>Typing speed in visible characters per second.</summary>
    public const float TypingSpeed = 20f;

    /// <summary>The portrait name that means "no portrait and no animation".</summary>
    public const string NoAnimation = "null";

    public Button? fullScreen;
    public Image? dialogBox;
    public RectTransform? dialogBoxStartPos;
    public RectTransform? dialogBoxEndPos;
    public float dialogBoxMoveDuration = 0.125f;
    public float dialogBoxFadeDuration = 0.25f;
    [ScriptVisible]
    public float characterPerSec = 0.02f;
    [ScriptVisible]
    public float minDisplayTime = 0.3f;
    public float m_Time;
    RawImage? _man;
    public float manFadeDuration = 0.25f;
    [ScriptVisible]
    public Image? Player2dImage;
    public Text? npcNameText;
    public Text? dialogText;
    [ScriptVisible]
    public string? localizedKey;
    [ScriptVisible]
    public Action? clickFullSceneAction;
    public string fullText = string.Empty;
    public bool typeFinish;
    Tween? _TypewritingTween;
    public bool m_Typewriting;
    public string? modelname;
    public bool is3DPlayer;
    public string textStr = "Welcome to the hunting ground! Tap the <color=#FFD700>marked</color> spot to place your first <b>hunter</b>, then watch the animals come.";
    public bool skipAnimAndGoStraitToTypeText;
    public DialogHint? dialogHint;

    // The colour each faded graphic was made with, read before its first fade: the entrance fades it in to that colour,
    // so the box, a plain dark panel, comes in dark (a fade to white suits only a picture drawn as it is).
    readonly Dictionary<Graphic, Color> madeWith = new(ReferenceEqualityComparer.Instance);

    /// <summary>The portrait of a 3D speaker (child "Label/People"), showing the model display's texture; looked up at first use.</summary>
    RawImage? Man => _man.Alive() ? _man : _man = Transform.Find("Label/People")?.SceneObject.GetComponent<RawImage>();

    [ScriptVisible]
    public void SetClickAction(Action? act) => clickFullSceneAction = act;

    [ScriptVisible]
    public void Init()
    {
    }

    [ScriptVisible]
    public void SetModel(string? name) => modelname = name;

    /// <summary>Sets the text to type, the portrait (a sprite "Guide/" + <paramref name="animation"/>, or the 3D model) and the speaker's name.</summary>
    [ScriptVisible]
    public void SetUp(string? content, string? animation, string? npcName, bool is3d)
    {
        textStr = content ?? string.Empty;
        is3DPlayer = is3d;
        bool hasAnimation = animation is not null && animation != NoAnimation;
        ModelDisplayOnUi? display = null;
        if (is3d)
        {
            SetShown(Man, true);
            SetShown(Player2dImage, false);
            display = SceneObject.GetComponentInChildren<ModelDisplayOnUi>(includeInactive: true);
            if (display.Alive())
            {
                display.Setup(modelname ?? string.Empty, true);
                if (Man.Alive()) Man.Texture = display.RenderTex;
            }
        }
        else
        {
            SetShown(Man, false);
            if (hasAnimation)
            {
                SetShown(Player2dImage, true);
                LoadPortrait(animation!);
            }
            else
            {
                SetShown(Player2dImage, false);
            }
        }

        if (is3DPlayer && hasAnimation) PlayModelAnimation(display, animation!);
        if (npcNameText.Alive()) npcNameText.Content = npcName ?? string.Empty;
    }

    /// <summary>The tap handler: finishes typing, or after typing (and the least display time) calls the scripts.</summary>
    [ScriptVisible]
    public void OnClickedFullScreen()
    {
        if (!m_Typewriting) return;
        if (!typeFinish)
        {
            _TypewritingTween?.Complete();
            if (dialogText.Alive())
            {
                Tweens.Kill(dialogText);
                dialogText.Content = fullText;
            }

            typeFinish = true;
            _TypewritingTween = null;
            return;
        }

        if (Time.RealtimeSinceStartup - m_Time > minDisplayTime) clickFullSceneAction?.Invoke();
    }

    protected override void Start()
    {
        if (fullScreen.Alive()) fullScreen.OnClick.AddListener(OnClickedFullScreen);
    }

    protected override void OnEnable()
    {
        fullScreen = GetComponent<Button>();
        dialogBox = Child<Image>("Label/Dialog");
        dialogBoxStartPos = Transform.Find("Label/DialogStartPos") as RectTransform;
        dialogBoxEndPos = Transform.Find("Label/DialogEndPos") as RectTransform;
        npcNameText = Child<Text>("Label/Dialog/NameArea/NameText");
        dialogText = Child<Text>("Label/Dialog/Text");
        dialogHint = GetComponent<DialogHint>();
        if (dialogText.Alive()) dialogText.Content = string.Empty;

        if (skipAnimAndGoStraitToTypeText)
        {
            StartTyping();
            return;
        }

        var man = Man;
        if (dialogBox.Alive()) Clear(dialogBox);
        if (man.Alive()) Clear(man);
        if (Player2dImage.Alive()) Clear(Player2dImage);

        if (!dialogBox.Alive())
        {
            FadeInPortraits();
            return;
        }

        if (dialogBoxStartPos.Alive()) dialogBox.Transform.LocalPosition = dialogBoxStartPos.LocalPosition;
        if (dialogBoxEndPos.Alive())
            dialogBox.Transform.TweenLocalPosition(dialogBoxEndPos.LocalPosition, dialogBoxMoveDuration).SetEase(Ease.InSine).SetRealTime();
        dialogBox.TweenColor(MadeWith(dialogBox), dialogBoxFadeDuration).SetEase(Ease.InSine).SetRealTime().OnComplete(FadeInPortraits);
    }

    protected override void OnDestroy()
    {
        _TypewritingTween?.Kill();
        _TypewritingTween = null;
        if (dialogText.Alive()) Tweens.Kill(dialogText);
        clickFullSceneAction = null;
    }

    Color MadeWith(Graphic g)
    {
        if (!madeWith.TryGetValue(g, out var colour)) madeWith[g] = colour = g.Color;
        return colour;
    }

    /// <summary>Makes a graphic transparent in the colour it was made with, for its fade in.</summary>
    void Clear(Graphic g)
    {
        var colour = MadeWith(g);
        colour.a = 0f;
        g.Color = colour;
    }

    /// <summary>Fades both portraits in together; typing starts once, when the fade has ended.</summary>
    void FadeInPortraits()
    {
        Tween? last = null;
        foreach (var g in new Graphic?[] { Man, Player2dImage })
        {
            if (g.Alive()) last = g.TweenColor(MadeWith(g), manFadeDuration).SetEase(Ease.InSine).SetRealTime();
        }

        if (last is null) StartTyping();
        else last.OnComplete(StartTyping);
    }

    void StartTyping()
    {
        typeFinish = false;
        m_Typewriting = true;
        fullText = textStr;
        if (dialogText.Alive())
        {
            _TypewritingTween = dialogText.TweenTyping(fullText, TypingSpeed).SetRealTime().OnComplete(() =>
            {
                typeFinish = true;
                _TypewritingTween = null;
            });
        }
        else
        {
            typeFinish = true;
        }

        m_Time = Time.RealtimeSinceStartup;
    }

    /// <summary>
    /// Loads the portrait sprite "Guide/" + name. The name comes from the scripts, so one that could leave the
    /// sprite folder (a "." or ".." segment, a backslash, a drive or an empty segment) is refused.
    /// </summary>
    void LoadPortrait(string animation)
    {
        if (!IsSafeAssetName(animation))
        {
            Log.Warning("GuideHintDialogAnim: portrait name refused: " + animation);
            return;
        }

        ResourceLoader.LoadAsset(AssetUtility.GetSpriteAsset("Guide/" + animation), typeof(Sprite), (_, asset) =>
        {
            if (!this.Alive() || !Player2dImage.Alive()) return;
            Player2dImage.Sprite = asset as Sprite;
            Player2dImage.SetNativeSize();
        }, null);
    }

    internal static bool IsSafeAssetName(string name)
    {
        if (name.Length == 0 || name.Contains('\\', StringComparison.Ordinal) || name.Contains(':', StringComparison.Ordinal)) return false;
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        }

        return true;
    }

    /// <summary>
    /// Plays the state on the first animator of the model the display has just loaded. The model is made during
    /// <see cref="SetUp"/>, so there is nothing to wait for; without a display or a model nothing is played.
    /// </summary>
    static void PlayModelAnimation(ModelDisplayOnUi? display, string animation)
    {
        var model = display.Alive() ? display.ModelObject : null;
        var animator = model.Alive() ? model.GetComponentInChildren<Animator>(includeInactive: true) : null;
        if (animator.Alive()) animator.Play(animation);
    }

    T? Child<T>(string path)
        where T : SceneComponent => Transform.Find(path)?.SceneObject.GetComponent<T>();

    static void SetShown(SceneComponent? c, bool shown)
    {
        if (c.Alive()) c.SceneObject.SetActive(shown);
    }
}

/// <summary>Marks the root object of the guide dialog.</summary>
[ScriptVisible]
public sealed class DialogHint : SceneComponent
{
}
