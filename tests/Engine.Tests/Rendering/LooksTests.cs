/*
 * Checks how an aimed bone turns toward its target by a weight, and when an outline counts as
 * shown. Rig puts a spine 1 above the hunter and a target 10 along +x at the same height, so a
 * full aim is a pure 90° yaw away from +z. The aim tests set Target and Weight, run frames through
 * GameLoop and read the spine's world Forward.
 */
using Engine.Tests.Maths;

namespace Engine.Tests.Rendering;

public sealed class LooksTests : WorldTest
{
    sealed class Swing : SceneComponent
    {
        public Transform? Bone;

        // Stands for an animation that poses the bone every frame before the late update.
        protected override void Update() => Bone!.LocalRotation = Quaternion.Euler(0f, -90f, 0f);
    }

    static (AimIK Ik, Transform Spine, Transform Target) Rig()
    {
        var hunter = new SceneObject("Hunter");
        var spine = new SceneObject("Spine", hunter.Transform).Transform;
        spine.LocalPosition = new Vector3(0f, 1f, 0f);
        var target = new SceneObject("Deer").Transform;
        target.Position = new Vector3(10f, 1f, 0f);
        var ik = hunter.AddComponent<AimIK>();
        ik.Bone = spine;
        return (ik, spine, target);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 90f)]
    [InlineData(0.5f, 45f)]
    [InlineData(7f, 90f)] // clamped to 1
    public void Aim_turns_the_bone_toward_the_target_by_the_weight_without_creeping(float weight, float expectedYaw)
    {
        var (ik, spine, target) = Rig();
        ik.Target = target;
        ik.Weight = weight;

        // Five frames, so that an aim starting from its own last result would show: at weight 0.5
        // it would go 45°, 67.5° and on toward 90°.
        GameLoop.Run(5);

        Assert.Equal(expectedYaw, Vector3.SignedAngle(Vector3.Forward, spine.Forward, Vector3.Up), 2);
        Near.SameRotation(Quaternion.Identity, ik.Transform.Rotation);
    }

    [Fact]
    public void Ending_the_aim_puts_the_pose_back_and_a_posed_bone_is_aimed_from_its_pose()
    {
        var (ik, spine, target) = Rig();
        ik.Target = target;
        ik.Weight = 1f;
        GameLoop.Step();
        Near.Equal(Vector3.Right, spine.Forward);

        ik.Target = null;
        ik.Weight = 0f;
        GameLoop.Step();
        Near.SameRotation(Quaternion.Identity, spine.LocalRotation);

        // An animation poses the bone facing −x each frame; half weight aims halfway from there to a target at +z.
        spine.SceneObject.AddComponent<Swing>().Bone = spine;
        target.Position = new Vector3(0f, 1f, 10f);
        ik.Target = target;
        ik.Weight = 0.5f;
        GameLoop.Run(3);
        // Swing resets the yaw to −90° before each aim and the target lies at yaw 0°, so half
        // weight gives −45° after the third frame as after the first.
        Assert.Equal(-45f, Vector3.SignedAngle(Vector3.Forward, spine.Forward, Vector3.Up), 1);
    }

    [Fact]
    public void Outline_shows_only_while_on_and_enabled()
    {
        var animal = new SceneObject("Animal");
        var outline = animal.AddComponent<Outline>();
        Assert.False(outline.IsShown);
        outline.SetHighlighted(true);
        Assert.True(outline.IsShown);
        outline.Enabled = false;
        Assert.False(outline.IsShown);
        outline.Enabled = true;
        // Enabled and highlighted again, the outline is still hidden once its object is inactive.
        animal.SetActive(false);
        Assert.False(outline.IsShown);
    }
}
