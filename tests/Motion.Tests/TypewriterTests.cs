using Engine.UI;

namespace Motion.Tests;

public class TypewriterTests : WorldTest
{
    static Text NewText() => UIComponents.CreateObject("dialog", null, typeof(Text)).GetComponent<Text>()!;

    [Fact]
    public void Typing_never_shows_part_of_a_tag()
    {
        const string full = "<b>Hi</b>, <color=#FF0000>猎人</color> a<b and <size=20>x</size>";
        string visible = RichText.StripTags(full);
        var text = NewText();
        bool done = false;
        var tween = text.TweenTyping(full, 8f).SetRealTime().OnComplete(() => done = true);
        Assert.Equal(visible.Length / 8f, tween.Duration, 4);

        var seen = new List<string>();
        for (int i = 0; i < 40 && !done; i++)
        {
            Frames(1);
            seen.Add(text.Content);
        }

        Assert.True(done);
        Assert.Equal(full, text.Content);
        foreach (var shown in seen)
        {
            // Every shown text is a prefix of the full text whose visible part is a prefix of what is shown at the
            // end, and it never ends inside a tag.
            Assert.StartsWith(shown, full, StringComparison.Ordinal);
            Assert.StartsWith(RichText.StripTags(shown), visible, StringComparison.Ordinal);
            Assert.Equal(RichText.StripTags(shown).Length, CountVisible(shown, full));
        }

        // One visible character per frame at 8 per second and 0.125 s per frame.
        Assert.Equal("H", RichText.StripTags(seen[0]));
        Assert.Equal("<b>H", seen[0]);
        Assert.Equal("<b>Hi", seen[1]);
        Assert.Equal("<b>Hi</b>,", seen[2]);
    }

    // The number of visible characters that the full text has before the cut: a cut inside a tag would show the
    // tag's characters as text and make the count differ from the shown text's own visible length.
    static int CountVisible(string prefix, string full) =>
        TypewriterTween.VisibleCuts(full, richText: true).Count(c => c <= prefix.Length);

    [Fact]
    public void A_literal_angle_bracket_is_typed_and_plain_text_types_tags_as_text()
    {
        Assert.Equal([1, 2, 3, 4, 5], TypewriterTween.VisibleCuts("a < b", richText: true));
        Assert.Equal(3, TypewriterTween.VisibleCuts("<b>", richText: false).Length);
        Assert.Empty(TypewriterTween.VisibleCuts("<b></b>", richText: true));
        // A character outside the basic plane is typed whole.
        Assert.Equal([2, 3], TypewriterTween.VisibleCuts("\U0001F98Cx", richText: true));
    }

    [Fact]
    public void Completing_the_typing_shows_the_whole_text()
    {
        var text = NewText();
        var tween = text.TweenTyping("<i>slow</i> text", 1f);
        Frames(2);
        Assert.Equal("", text.Content);
        tween.Complete();
        Assert.Equal("<i>slow</i> text", text.Content);
    }
}
