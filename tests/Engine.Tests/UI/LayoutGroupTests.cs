/*
 * Checks how vertical and horizontal layout groups size and place their children. Each test makes
 * a canvas, puts a group of known size on it and adds children. It then either calls LayoutNow for
 * an immediate pass or steps GameLoop, which leaves it to the group whether a pass is due. The
 * children keep a centred pivot and are anchored at the group's upper left, so the expected
 * positions are child centres, with y running negative downwards.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutGroupTests : UITest
{
    /// <summary>
    /// Counts layout passes through the override. The base call has to stay, because the test that
    /// uses this class checks the resulting positions as well as the count.
    /// </summary>
    sealed class CountingColumn : VerticalLayoutGroup
    {
        public int Passes { get; private set; }

        public override void SetLayoutVertical()
        {
            Passes++;
            base.SetLayoutVertical();
        }
    }

    static RectTransform Group(Canvas canvas, float w, float h) => MakeRect("group", canvas.Transform, 0f, 0f, w, h);

    static RectTransform Child(RectTransform parent, string name, float w, float h)
    {
        var rt = UIComponents.CreateObject(name, parent).GetRectTransform()!;
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>
    /// A value of -1 leaves a property without a say in the layout: two of the three children below
    /// pass -1 for flexH, and the group's total flexible height is still exactly 1.
    /// </summary>
    static void Element(RectTransform rt, float minH, float prefH, float flexH = -1f, float prefW = -1f)
    {
        var e = rt.SceneObject.AddComponent<LayoutElement>();
        e.MinHeight = minH;
        e.PreferredHeight = prefH;
        e.FlexibleHeight = flexH;
        e.PreferredWidth = prefW;
    }

    /// <summary>
    /// Padding (10 + 10) and spacing (2 × 4) take 28 units, so the minimum is 28 + 60 = 88 and the
    /// preferred height 28 + 190 = 218. At 300 the surplus of 82 goes to b, giving 182. At 153 the
    /// blend is (153 - 88) / (218 - 88) = 0.5, so a gets 20 + 0.5 × 30 = 35. At 50 the children
    /// keep their minimum and run past the group's end.
    /// </summary>
    [Theory]
    // group height, then each child's (height, anchored y): preferred sizes plus the surplus to the flexible child,
    // halfway between minimum and preferred, and all minimum when even that does not fit.
    [InlineData(300f, 50f, -35f, 182f, -155f, 40f, -270f)]
    [InlineData(153f, 35f, -27.5f, 65f, -81.5f, 25f, -130.5f)]
    [InlineData(50f, 20f, -20f, 30f, -49f, 10f, -73f)]
    public void Controlled_heights_blend_from_minimum_to_preferred_and_flexible_children_take_the_rest(
        float height, float h0, float y0, float h1, float y1, float h2, float y2)
    {
        var canvas = MakeCanvas();
        var group = Group(canvas, 200f, height);
        var layout = Add<VerticalLayoutGroup>(group);
        layout.Padding = new RectOffset(5, 5, 10, 10);
        layout.Spacing = 4f;
        layout.ChildForceExpandHeight = false;
        layout.ChildForceExpandWidth = false;
        var a = Child(group, "a", 0f, 0f);
        var b = Child(group, "b", 0f, 0f);
        var c = Child(group, "c", 0f, 0f);
        Element(a, 20f, 50f, prefW: 100f);
        Element(b, 30f, 100f, flexH: 1f);
        Element(c, 10f, 40f);

        layout.LayoutNow();

        // Axis 1 is vertical and axis 0 horizontal. These totals include padding and spacing, and
        // do not depend on the group's own height, so they hold for all three rows.
        Assert.Equal(88f, layout.GetTotalMinSize(1));
        Assert.Equal(218f, layout.GetTotalPreferredSize(1));
        Assert.Equal(1f, layout.GetTotalFlexibleSize(1));
        float[] expected = [h0, y0, h1, y1, h2, y2];
        float[] actual = [a.SizeDelta.y, a.AnchoredPosition.y, b.SizeDelta.y, b.AnchoredPosition.y, c.SizeDelta.y, c.AnchoredPosition.y];
        // A tolerance is needed because the blended sizes come from float division and
        // multiplication. For b in the first row, the centre is 10 + 50 + 4 + 182 / 2 = 155 below
        // the top.
        Assert.Equal(expected, actual, new FloatComparer(1e-3f));
        // Across the column a child takes its preferred width from the left padding; anchored at the upper left.
        Assert.Equal(100f, a.SizeDelta.x);
        Assert.Equal(55f, a.AnchoredPosition.x, 3);
        Assert.Equal(new Vector2(0f, 1f), a.AnchorMin);
    }

    /// <summary>
    /// The children and the gap need 40 + 10 + 60 = 110 of 300. Without expansion the spare 190 is
    /// halved, so a starts at 95 and its centre is at 115. With expansion each child's cell grows
    /// by 95, to 135 and 155, which puts the centres at 67.5 and 135 + 10 + 77.5 = 222.5.
    /// </summary>
    [Theory]
    // Without flexible children the column shifts by the alignment; forcing expansion splits the room into cells
    // in which the uncontrolled children are aligned.
    [InlineData(false, -115f, -175f)]
    [InlineData(true, -67.5f, -222.5f)]
    public void Uncontrolled_children_keep_their_size_and_are_aligned(bool forceExpand, float y0, float y1)
    {
        var canvas = MakeCanvas();
        var group = Group(canvas, 200f, 300f);
        var layout = Add<VerticalLayoutGroup>(group);
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 10f;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = forceExpand;
        var a = Child(group, "a", 50f, 40f);
        var b = Child(group, "b", 80f, 60f);

        layout.LayoutNow();

        Assert.Equal(new Vector2(50f, 40f), a.SizeDelta);
        Assert.Equal(y0, a.AnchoredPosition.y, 3);
        Assert.Equal(y1, b.AnchoredPosition.y, 3);
        // Both children are centred across the 200 wide group, so their differing widths do not
        // show in x.
        Assert.Equal(100f, a.AnchoredPosition.x, 3);
        Assert.Equal(100f, b.AnchoredPosition.x, 3);
    }

    [Fact]
    public void A_row_uses_child_scale_and_skips_inactive_and_ignored_children()
    {
        var canvas = MakeCanvas();
        var group = Group(canvas, 300f, 100f);
        var layout = Add<HorizontalLayoutGroup>(group);
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        layout.ChildScaleWidth = true;
        // The scale doubles the room a takes to 80 while its SizeDelta stays 40. The two 500 wide
        // children would push b far to the right if either were counted.
        var a = Child(group, "a", 40f, 10f);
        a.LocalScale = new Vector3(2f, 1f, 1f);
        Child(group, "off", 500f, 10f).SceneObject.SetActive(false);
        var ignored = Child(group, "ignored", 500f, 10f);
        ignored.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var b = Child(group, "b", 20f, 10f);

        layout.LayoutNow();

        Assert.Equal(40f, a.AnchoredPosition.x, 3); // 0 + 40 × 0.5 × 2
        Assert.Equal(90f, b.AnchoredPosition.x, 3); // after 80 units of the scaled child
        Assert.Equal(100f, layout.GetTotalPreferredSize(0));
    }

    [Fact]
    public void The_group_lays_out_again_only_when_what_it_reads_has_changed()
    {
        var canvas = MakeCanvas();
        var group = Group(canvas, 200f, 300f);
        var layout = Add<CountingColumn>(group);
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        var a = Child(group, "a", 50f, 40f);
        var b = Child(group, "b", 50f, 60f);

        // Several frames with nothing changed must cost one pass in total, so the count shows that
        // a clean group is left alone. The centre of b is at 40 + 60 / 2 = 70.
        GameLoop.Run(3);
        Assert.Equal(1, layout.Passes);
        Assert.Equal(-70f, b.AnchoredPosition.y, 3);

        a.SizeDelta = new Vector2(50f, 100f);
        GameLoop.Step();
        Assert.Equal(2, layout.Passes);
        Assert.Equal(-130f, b.AnchoredPosition.y, 3);

        // Deactivating a child changes the set of children that is laid out, so b moves up to the
        // top and its centre is at 30.
        a.SceneObject.SetActive(false);
        GameLoop.Run(2);
        Assert.Equal(3, layout.Passes);
        Assert.Equal(-30f, b.AnchoredPosition.y, 3);

        // Moving a child by hand is no reason for a pass.
        b.AnchoredPosition = new Vector2(0f, -5f);
        GameLoop.Step();
        Assert.Equal(3, layout.Passes);
    }

    [Fact]
    public void A_copy_of_a_group_has_its_settings_and_a_padding_of_its_own()
    {
        var canvas = MakeCanvas();
        var group = Group(canvas, 200f, 300f);
        var layout = Add<VerticalLayoutGroup>(group);
        layout.Padding = new RectOffset(1, 2, 3, 4);
        layout.Spacing = 6f;
        layout.ChildControlHeight = false;
        Child(group, "a", 10f, 10f);

        // The copy's padding is replaced after cloning, and the source must still read its own Top
        // of 3. The child of the copy then sits at 9 + 10 / 2 = 14, which shows that the new
        // padding is the one used.
        var copy = EngineObject.Instantiate(group.SceneObject, canvas.Transform, false).GetComponent<VerticalLayoutGroup>()!;
        copy.Padding = new RectOffset(9, 9, 9, 9);
        Assert.Equal(3, layout.Padding.Top);
        Assert.Equal(6f, copy.Spacing);
        Assert.False(copy.ChildControlHeight);
        copy.LayoutNow();
        Assert.Equal(-14f, ((RectTransform)copy.Transform.GetChild(0)).AnchoredPosition.y, 3);
    }

    sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code,
        /// which a hash of the number itself could not promise. A constant keeps that rule.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
