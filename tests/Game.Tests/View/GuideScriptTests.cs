/*
 * Runs script code against the tutorial overlay and checks the outcome from C#. Each test gets its
 * own BoundScripts environment, whose Eval runs a snippet and returns its value; both sides reach
 * the same GuideObjectManager instance, so what a script does shows on the manager's canvas.
 */
using Engine.UI;
using MyCommon;
using Scripting;
using Vx;

namespace Game.Tests.View;

/// <summary>What the scripts reach of the tutorial overlay: the manager drives it; the highlight parts stay hidden.</summary>
public sealed class GuideScriptTests : WidgetTestBase
{
    readonly BoundScripts env;

    public GuideScriptTests()
    {
        GameComponents.RegisterAll();
        env = new BoundScripts("guide-");
    }

    protected override void Dispose(bool disposing)
    {
        // The script environment goes first, while the world of the base fixture still stands.
        env.Dispose();
        base.Dispose(disposing);
    }

    [Fact]
    public void Scripts_drive_the_overlay_through_the_manager()
    {
        var target = Rect("Play", 100f, 100f, 120f, 60f);
        Add<Image>(target);
        using (var log = new Engine.LogCapture())
        {
            // Before Init there is no canvas, so the call must log the error and return without
            // throwing into the script.
            env.Eval("Host.Vx.GuideObjectManager.GetInstance().ClearHints()");
            ExpectLog(GuideObjectManager.NotInitialisedError);
        }

        var overlay = new GuideOverlayTemplate();
        GuideObjectManager.GetInstance().Init(overlay.Template);
        env.Eval("""
            var m = Host.Vx.GuideObjectManager.GetInstance();
            m.ShowHints("Canvas/Play|Nowhere", null);
            m.Show();
            m.ShowCurrentGuideName("firstHunt", "placeHunter", "");
            """);
        var canvas = GuideObjectManager.GetInstance().Canvas!;
        // Paths are separated by a bar and "Nowhere" matches no object, so two paths give one
        // highlight.
        Assert.Single(canvas.highlights);
        Assert.True(canvas.Mask!.RaycastTarget);
        Assert.Equal("placeHunter", canvas.currentGuideStepName);
    }

    /// <summary>
    /// True means that the script sees no such type: the expression evaluates to undefined.
    /// </summary>
    [Theory]
    [InlineData("Host.Vx.GuideObjectManager", false)]
    [InlineData("Host.Vx.GuideHintUiTarget", false)]
    [InlineData("Host.Vx.GuideHintUITargetAnimat", false)]
    [InlineData("Host.Vx.GuideHintDialogAnim", false)]
    [InlineData("Host.MyCommon.DialogParams", false)]
    [InlineData("Host.Vx.GuideHighlight", true)]
    [InlineData("Host.Vx.GuideTargetHand", true)]
    public void Visible_guide_types(string code, bool undefined) =>
        Assert.Equal(undefined, env.Eval($"({code}) === undefined"));
}
