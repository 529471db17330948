/*
 * Checks from the script side which geometry helpers are reachable, and that a camera conversion
 * called there returns the right numbers. Each test evaluates an expression in an environment of
 * its own.
 */
using MyCommon;
using Scripting;

namespace Game.Tests.Common;

/// <summary>What the scripts reach of the geometry helpers: the rect-transform and camera conversions, not the rest.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class GeometryScriptTests : IDisposable
{
    readonly BoundScripts env = new("geometry-");

    public void Dispose()
    {
        env.Dispose();
    }

    [Fact]
    public void Scripts_call_the_camera_conversions()
    {
        // A null camera leaves the box in its own units: 100 − 20/2 = 90 and 50 − 10/2 = 45.
        // Joining the four numbers lets one string comparison check them all.
        const string code = """
            var V = Host.Engine.Vector3;
            var r = Host.MyCommon.CameraExtension.WorldToScreenRect(null, new Host.Engine.Bounds(new V(100, 50, 7), new V(20, 10, 4)));
            [r.x, r.y, r.width, r.height].join()
            """;
        Assert.Equal("90,45,20,10", env.Eval(code));
    }

    /// <summary>
    /// Here true means that the name is absent. Reading an unexposed type has to give undefined and
    /// not throw, and the last row differs from the exposed name only by its final s.
    /// </summary>
    [Theory]
    [InlineData("Host.MyCommon.RectTransformExtension.MakeSameCenterAs", false)]
    [InlineData("Host.MyCommon.RectTransformExtension.WorldBoundsToLocalRectInRectangle", false)]
    [InlineData("Host.MyCommon.RectTransformExtension.SetSize", false)]
    [InlineData("Host.MyCommon.CameraExtension.CanvasToWorldPoint", false)]
    [InlineData("Host.MyCommon.RectExtension", true)]
    [InlineData("Host.MyCommon.BoundsExtension", true)]
    [InlineData("Host.MyCommon.RectTransformExtensions", true)]
    public void Only_the_rect_transform_and_camera_helpers_are_visible(string code, bool undefined)
    {
        Assert.Equal(undefined, env.Eval($"({code}) === undefined"));
    }
}
