/*
 * Checks which characters the glyph set collects and when a font rebuild is due, with times passed
 * in as plain seconds.
 */
using Desktop;

namespace Desktop.Tests;

public class GlyphSetTests
{
    [Fact]
    public void Starts_with_ascii_and_adds_only_new_visible_characters()
    {
        var set = new GlyphSet(TimeSpan.FromSeconds(1));
        Assert.Equal(95, set.Count);
        set.TakeForBuild(0);

        set.Add("Hunting\tGrounds\n");
        Assert.False(set.HasPending);

        set.Add("狩猎场 狩 🦌");
        Assert.True(set.HasPending);
        // 95 plus three different Chinese characters and the deer, which counts as one code point;
        // the repeated character and the spaces add nothing.
        Assert.Equal(99, set.Count);
        Assert.True(set.Contains(0x1F98C));
    }

    [Fact]
    public void Rebuilds_are_rate_limited()
    {
        var set = new GlyphSet(TimeSpan.FromSeconds(0.5));
        Assert.True(set.RebuildDue(0));
        int[] first = set.TakeForBuild(0);
        Assert.Equal(95, first.Length);

        set.Add("鹿");
        Assert.False(set.RebuildDue(0.2));
        Assert.True(set.RebuildDue(0.5));
        Assert.Contains(0x9E7F, set.TakeForBuild(0.5));
        // Nothing is pending, so waiting longer makes no rebuild due.
        Assert.False(set.RebuildDue(10));
    }
}
