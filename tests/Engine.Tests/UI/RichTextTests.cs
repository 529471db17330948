/*
 * Checks how RichText turns markup into styled runs and strips tags, and that Text skips the
 * parsing when rich text is switched off. The cases are pairs of input and expected runs, compared
 * in order and by value.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RichTextTests
{
    static readonly Color Red = Color.Red;

    /// <summary>
    /// A tag that is not understood stays in the text as written, as does a closing tag that does
    /// not match the open one, and it does not split a run. An unclosed tag styles everything up to
    /// the end, and a pair around nothing yields no run. Eight colour digits include alpha: 80 in
    /// hexadecimal is 128.
    /// </summary>
    public static TheoryData<string, RichTextRun[]> Cases => new()
    {
        { "plain", [new("plain")] },
        { "", [] },
        { "a<b>b</b>c", [new("a"), new("b", Bold: true), new("c")] },
        { "<color=#FF0000>r</color>", [new("r", Color: Red)] },
        { "<color=#FF000080>r</color>", [new("r", Color: new Color32(255, 0, 0, 128))] },
        { "<color=red><b>x</b>y</color>", [new("x", Bold: true, Color: Red), new("y", Color: Red)] },
        { "<size=40>big</size> small", [new("big", Size: 40), new(" small")] },
        { "<i>open to the end", [new("open to the end", Italic: true)] },
        { "<b>x</i>y</b>", [new("x</i>y", Bold: true)] },
        { "a < b <u>c</u> <size=x>d", [new("a < b <u>c</u> <size=x>d")] },
        { "<color=#GG0000>e</color>", [new("<color=#GG0000>e</color>")] },
        { "<b></b>", [] },
        { "行<color=\"#00FF00\">绿</color>", [new("行"), new("绿", Color: Color.Green)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Markup_parses_into_styled_runs(string text, RichTextRun[] expected) =>
        Assert.Equal(expected, RichText.Parse(text));

    [Fact]
    public void Stripping_tags_leaves_what_is_shown_and_plain_text_keeps_its_markup()
    {
        Assert.Equal("Hello world", RichText.StripTags("<color=#112233>Hello</color> <b>world</b>"));
        var text = new Text { Content = "<b>x</b>", SupportRichText = false };
        Assert.Equal([new RichTextRun("<b>x</b>")], text.Runs);
    }
}
