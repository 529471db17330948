using Engine;

namespace Motion.Tests;

public class BezierPathTests : WorldTest
{
    /// <summary>A path from (0,0,0) to (4,0,0) whose handles pull the curve out along z: its middle is at (2, 0, 3).</summary>
    static BezierPath Arch()
    {
        var path = new SceneObject("Arch").AddComponent<BezierPath>();
        foreach (var (at, handle, offset) in new[] { (Vector3.Zero, "Right", new Vector3(0f, 0f, 4f)), (new Vector3(4f, 0f, 0f), "Left", new Vector3(0f, 0f, 4f)) })
        {
            var w = new SceneObject("Waypoint").Transform;
            w.SetParent(path.Transform, false);
            w.Position = at;
            var h = new SceneObject(handle).Transform;
            h.SetParent(w, false);
            h.LocalPosition = offset;
        }

        return path;
    }

    [Theory]
    [InlineData(false, new float[] { 6f }, 3)] // the default detail unless custom detail is on
    [InlineData(true, new float[] { 4f }, 5)]
    [InlineData(true, new float[0], 3)] // a segment without an entry takes the default
    [InlineData(true, new float[] { 0f }, 2)] // at least one step per segment
    public void Rebuild_samples_each_segment_by_its_detail_along_the_handles(bool custom, float[] details, int points)
    {
        var path = Arch();
        path.DefaultDetail = 2f;
        path.CustomDetail = custom;
        path.SegmentDetails = [.. details];

        path.Rebuild();

        Assert.Equal(points, path.Points.Count);
        Assert.Equal(Vector3.Zero, path.Points[0]);
        Assert.Equal(new Vector3(4f, 0f, 0f), path.Points[^1]);
        if (points == 3) Assert.True(Vector3.Distance(new Vector3(2f, 0f, 3f), path.Points[1]) < 1e-5f);
    }
}
