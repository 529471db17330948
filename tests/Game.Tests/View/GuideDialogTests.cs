/*
 * Exercises the guide dialog from its entrance through typing and taps to its destruction. The
 * constructor builds the widget tree inactive under the fixture's canvas, and Enable sets the text
 * and the skip flag before activating it, because activation is what starts the entrance or the
 * typing. Idle then advances frames of 0.05 s, so the checks between calls depend on the frames
 * already run in that test. Taps come either straight through OnClickedFullScreen or as touches on
 * the canvas.
 */
using Engine;
using Engine.UI;
using Vx;

namespace Game.Tests.View;

/// <summary>The guide dialog on an 800 × 600 overlay canvas at 20 frames a second (game and real time alike).</summary>
public sealed class GuideDialogTests : WidgetTestBase
{
    /// <summary>
    /// Typing takes 2 s for these 40 characters, thus 20 a second or one a frame, which lets the
    /// tests turn a frame count into an expected prefix.
    /// </summary>
    const string Forty = "0123456789012345678901234567890123456789";

    readonly SceneObject root;
    readonly GuideHintDialogAnim dialog;
    readonly Text text;
    readonly Text name;
    readonly Image box;
    readonly RawImage people;
    readonly Image portrait;
    readonly RectTransform start;
    readonly RectTransform end;
    int callbacks;

    public GuideDialogTests()
    {
        root = new SceneObject("Dialog", rectTransform: true);
        // Kept inactive while the children and components are added, so that the dialog wakes only
        // once its whole tree exists.
        root.SetActive(false);
        root.Transform.SetParent(Canvas.Transform, false);
        ((RectTransform)root.Transform).Stretch();
        Add<Image>(root.Transform);
        Add<Button>(root.Transform);
        Add<DialogHint>(root.Transform);
        var label = Rect("Label", 0f, 0f, 800f, 600f, root.Transform);
        box = Add<Image>(Rect("Dialog", 100f, 50f, 600f, 200f, label));
        text = Add<Text>(Rect("Text", 10f, 10f, 580f, 150f, box.Transform));
        var nameArea = Rect("NameArea", 0f, 170f, 200f, 30f, box.Transform);
        name = Add<Text>(Rect("NameText", 0f, 0f, 200f, 30f, nameArea));
        // Both markers share the box's parent, so their local positions can be compared directly
        // with the box's: it enters from y -200 and rests at y 50.
        start = Rect("DialogStartPos", 100f, -200f, 10f, 10f, label);
        end = Rect("DialogEndPos", 100f, 50f, 10f, 10f, label);
        people = Add<RawImage>(Rect("People", 0f, 250f, 200f, 300f, label));
        portrait = Add<Image>(Rect("Portrait", 600f, 250f, 200f, 300f, label));
        dialog = root.AddComponent<GuideHintDialogAnim>();
        // Only the flat portrait is assigned; the dialog has to reach the text, name, box and
        // speaker image through the hierarchy built above.
        dialog.Player2dImage = portrait;
        dialog.SetClickAction(() => callbacks++);
    }

    void Enable(bool skip, string content = Forty)
    {
        dialog.skipAnimAndGoStraitToTypeText = skip;
        dialog.textStr = content;
        root.SetActive(true);
    }

    [Fact]
    public void Forty_characters_type_in_two_seconds()
    {
        Enable(skip: true);
        Assert.Equal(string.Empty, text.Content);
        Idle(10);
        Assert.Equal(Forty[..10], text.Content);
        // 10 + 28 frames leave two of the 40 characters to type, so the finish flag must still be
        // down.
        Idle(28); // 1.9 s
        Assert.False(dialog.typeFinish);
        Idle(3); // past 2 s
        Assert.True(dialog.typeFinish);
        Assert.Equal(Forty, text.Content);
    }

    [Fact]
    public void Taps_finish_typing_then_wait_for_the_least_display_time()
    {
        Enable(skip: true);
        dialog.OnClickedFullScreen(); // typing has started at once: finishes it
        Idle(2); // 0.1 s
        Assert.True(dialog.typeFinish);
        Assert.Equal(Forty, text.Content);
        Idle(2); // 0.2 s
        dialog.OnClickedFullScreen();
        // The tap at 0.2 s is refused although the text is complete, and the one at 0.4 s is
        // accepted: the least display time lies between them.
        Assert.Equal(0, callbacks);
        Idle(4); // 0.4 s
        dialog.OnClickedFullScreen();
        Assert.Equal(1, callbacks);
        Idle();
        Assert.Equal(Forty, text.Content); // the killed typing writes nothing more

        // Through the full-screen button: every later tap calls back again.
        Touch(400f, 500f);
        Lift();
        Assert.Equal(2, callbacks);
    }

    [Fact]
    public void Rich_text_is_typed_without_half_tags()
    {
        const string full = "<color=#FF0000>Red</color> and <b>bold</b> words";
        Enable(skip: true, full);
        var seen = new List<string>();
        // The string has 48 characters, of which 18 are visible. At one visible character a frame
        // it is complete after about 18 of these 30 frames; if the tags took typing time too, 48
        // would not fit.
        for (int i = 0; i < 30; i++)
        {
            Idle();
            seen.Add(text.Content);
        }

        Assert.Equal(full, seen[^1]);
        foreach (var shown in seen)
        {
            // Equal counts of opening and closing brackets mean that no frame shows a tag cut in
            // the middle, and the stripped text must be a prefix of the stripped whole.
            Assert.Equal(shown.Count(c => c == '<'), shown.Count(c => c == '>'));
            Assert.StartsWith(RichText.StripTags(shown), RichText.StripTags(full), StringComparison.Ordinal);
        }

        // While the coloured word is being typed, its opening tag is already whole and the closing
        // tag is not yet there.
        Assert.Contains("<color=#FF0000>R", seen);
    }

    [Fact]
    public void Entrance_slides_and_fades_the_box_then_the_portraits_then_types()
    {
        // A plain panel comes in in its own colour, twice over (the second entrance does not take a faded colour).
        var panel = new Color(0.12f, 0.17f, 0.19f, 1f);
        box.Color = panel;
        Enable(skip: false);
        Assert.Equal(0f, box.Color.a);
        Assert.Equal(0f, portrait.Color.a);
        Assert.Equal(start.LocalPosition, box.Transform.LocalPosition);

        Idle(3); // 0.15 s: slid, still fading
        Assert.Equal(end.LocalPosition, box.Transform.LocalPosition);
        Assert.True(box.Color.a is > 0f and < 1f);
        dialog.OnClickedFullScreen(); // ignored during the entrance
        // Had the tap counted, typing would have been started or skipped ahead before the
        // portraits were in.
        Assert.False(dialog.m_Typewriting);

        Idle(2); // 0.25 s: box in, portraits start
        Assert.Equal(panel, box.Color);
        Assert.True(people.Color.a < 1f);
        Idle(5); // 0.5 s: portraits in, typing begins
        Assert.Equal(1f, portrait.Color.a);
        Assert.Equal(1f, people.Color.a);
        Assert.True(dialog.m_Typewriting);
        Idle(2);
        Assert.StartsWith("01", text.Content, StringComparison.Ordinal);
        Assert.Equal(0, callbacks);

        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal(0f, box.Color.a);
        // Ten frames are the 0.5 s that the first entrance took in steps of 3, 2 and 5, so box and
        // portraits must be back at full colour.
        Idle(10);
        Assert.Equal(panel, box.Color);
        Assert.Equal(Color.White, portrait.Color);
    }

    /// <summary>
    /// The literal string "null" means no flat portrait: with is3d false it hides both images. A
    /// real name shows the portrait image even when no sprite could be loaded for it.
    /// </summary>
    [Theory]
    [InlineData(false, "null", false, false)]
    [InlineData(true, "null", true, false)]
    [InlineData(false, "Hunter", false, true)]
    public void SetUp_shows_the_right_portrait_and_the_name(bool is3d, string animation, bool manShown, bool portraitShown)
    {
        Enable(skip: true);
        dialog.SetUp("Hello", animation, "Ranger", is3d);
        Assert.Equal("Ranger", name.Content);
        Assert.Equal(manShown, people.SceneObject.ActiveSelf);
        Assert.Equal(portraitShown, portrait.SceneObject.ActiveSelf);
        Assert.Null(portrait.Sprite); // nothing loads here: the portrait stays empty
    }

    /// <summary>
    /// A subfolder written with a forward slash is accepted; a step to the parent folder, a
    /// backslash, a drive colon and an empty name are refused.
    /// </summary>
    [Theory]
    [InlineData("Hunter", true)]
    [InlineData("Npc/Hunter", true)]
    [InlineData("../../Secret", false)]
    [InlineData("Npc/../../x", false)]
    [InlineData("a\\b", false)]
    [InlineData("C:/x", false)]
    [InlineData("", false)]
    public void Portrait_names_stay_inside_the_sprite_folder(string animation, bool accepted) =>
        Assert.Equal(accepted, GuideHintDialogAnim.IsSafeAssetName(animation));

    [Fact]
    public void Destroying_the_dialog_stops_typing_and_drops_the_callback()
    {
        Enable(skip: true);
        Idle(4);
        EngineObject.Destroy(root);
        // Destroy is deferred, unlike DestroyImmediate, so a frame has to run before the callback
        // is checked; the dialog and text references can still be read afterwards.
        Idle();
        Assert.Null(dialog.clickFullSceneAction);
        var shown = text.Content;
        Assert.True(shown.Length < Forty.Length);
    }
}
