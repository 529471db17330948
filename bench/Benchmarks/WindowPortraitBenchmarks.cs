using BenchmarkDotNet.Attributes;
using Desktop;
using Engine;
using Engine.UI;

namespace Benchmarks;

/// <summary>
/// The 500 boxes with a second camera rendering them into a 512x512 render texture that a raw image on a canvas shows
/// (as the model displays show their models): a frame as the window draws it, with the picture kept where the camera
/// drew it, against the same frame with an image pass copying the picture over itself on the CPU (read back from the
/// window, written, then uploaded again for the raw image: what every such frame cost before). Needs a display (run under <c>xvfb-run</c>); the output has the
/// interleaved ratio and the phases of both.
/// </summary>
[MemoryDiagnoser]
public class WindowPortraitBenchmarks : RendererFrameBench
{
    CopyPass copy = null!;

    /// <summary>Copies the picture over itself on the CPU: reads it back and writes it again, so the UI uploads it.</summary>
    sealed class CopyPass : SceneComponent, ICameraImagePass
    {
        public void OnRenderImage(RenderTexture source, RenderTexture destination) => destination.WritePixels(source.Pixels);
    }

    [GlobalSetup]
    public void Setup()
    {
        OpenWindow();
        GameLoop.Reset(new FixedStepClock(1.0 / 60.0));
        WindowBench.AddBoxes();
        var picture = new RenderTexture(512, 512, 24);
        var side = new SceneObject("portrait camera");
        side.Transform.Position = new Engine.Vector3(0f, 10f, -15f);
        side.Transform.LookAt(Engine.Vector3.Zero);
        side.AddComponent<Engine.Camera>().TargetTexture = picture;
        copy = side.AddComponent<CopyPass>();
        var canvas = UIComponents.CreateObject("Canvas", null, typeof(Canvas));
        var shown = new SceneObject("portrait", rectTransform: true);
        shown.Transform.SetParent(canvas.Transform, false);
        var rect = (RectTransform)shown.Transform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Engine.Vector2.Zero;
        rect.AnchoredPosition = new Engine.Vector2(20f, 20f);
        rect.SizeDelta = new Engine.Vector2(300f, 360f);
        shown.AddComponent<RawImage>().Texture = picture;
        GameLoop.Run(2);
        for (int i = 0; i < 10; i++)
        {
            PictureKept();
            PictureReadEachFrame();
        }

        WindowBench.ReportBytesPerFrame($"a shown render texture at {Size}", PictureKept);
        WindowBench.ReportInterleavedRatio($"a shown render texture at {Size} (raw: its pixels read each frame; renderers: kept in the window)", PictureReadEachFrame, PictureKept);
        WindowBench.ReportPhases($"a shown render texture kept in the window at {Size}", Scene, PictureKept);
        WindowBench.ReportPhases($"a shown render texture read each frame at {Size}", Scene, PictureReadEachFrame);
    }

    [Benchmark]
    public void PictureKept()
    {
        copy.Enabled = false;
        DrawFrame();
    }

    [Benchmark(Baseline = true)]
    public void PictureReadEachFrame()
    {
        copy.Enabled = true;
        DrawFrame();
    }
}
