namespace Engine;

/// <summary>
/// A camera: looks along its node's forward axis (+z, left-handed, y up). Perspective or orthographic; converts
/// between world, viewport (0..1, origin bottom left) and screen (pixels, origin bottom left) coordinates.
/// </summary>
public sealed class Camera : SceneComponent
{
    static readonly List<Camera> AllCameras = [];
    readonly List<ICameraImagePass> imagePasses = [];

    static Camera() => ProcessState.Register(typeof(Camera), AllCameras.Clear);

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view's height in world units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.47f, 0.62f, 0.78f, 1f);

    /// <summary>Cameras with a higher depth draw later (on top).</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws (bit per layer; all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>When set, the camera renders into this picture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Width over height of the view.</summary>
    public float Aspect => Screen.Height == 0 ? 1f : (float)Screen.Width / Screen.Height;

    public int PixelWidth => Screen.Width;

    public int PixelHeight => Screen.Height;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in AllCameras)
            {
                if (c.IsActiveAndEnabled && c.SceneObject.CompareTag("MainCamera")) return c;
            }

            return null;
        }
    }

    /// <summary>Every enabled camera, in depth order.</summary>
    public static IEnumerable<Camera> AllEnabled => AllCameras.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth);

    /// <summary>
    /// Runs the image passes of the enabled components on the camera's object (<see cref="ICameraImagePass"/>), in
    /// component order, over the picture just rendered into <see cref="TargetTexture"/>: each reads it and writes the
    /// result back into it. The renderer calls this after each render into the texture.
    /// </summary>
    public void RunImagePasses()
    {
        if (TargetTexture is not { } target || !IsActiveAndEnabled) return;
        imagePasses.Clear();
        SceneObject.GetComponents(imagePasses);
        foreach (var pass in imagePasses)
        {
            if (pass is SceneComponent { IsActiveAndEnabled: true }) pass.OnRenderImage(target, target);
        }

        imagePasses.Clear();
    }

    /// <summary>Fills <paramref name="results"/> with <see cref="AllEnabled"/> (the same cameras in the same order) without allocating.</summary>
    public static void GetAllEnabled(List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var c in AllCameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            // Stable insertion by depth, as the ordering above.
            int at = results.Count;
            while (at > 0 && results[at - 1].Depth > c.Depth) at--;
            results.Insert(at, c);
        }
    }

    protected override void OnEnable() => AllCameras.Add(this);

    protected override void OnDisable() => AllCameras.Remove(this);

    /// <summary>A point in camera space: x right, y up, z along the view.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) => Quaternion.Inverse(Transform.Rotation) * (world - Transform.Position);

    public Vector3 CameraToWorldPoint(Vector3 local) => Transform.Position + Transform.Rotation * local;

    /// <summary>Viewport x, y (0..1) and z, the distance along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = WorldToCameraPoint(world);
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            return new Vector3((p.x / w + 1f) * 0.5f, (p.y / h + 1f) * 0.5f, p.z);
        }

        float t = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = p.z == 0f ? 1e-6f : p.z;
        return new Vector3((p.x / (z * t * Aspect) + 1f) * 0.5f, (p.y / (z * t) + 1f) * 0.5f, p.z);
    }

    /// <summary>The world point at viewport x, y and distance z along the view.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.x * 2f - 1f, ny = viewport.y * 2f - 1f;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            return CameraToWorldPoint(new Vector3(nx * w, ny * h, viewport.z));
        }

        float t = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        return CameraToWorldPoint(new Vector3(nx * viewport.z * t * Aspect, ny * viewport.z * t, viewport.z));
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.x / PixelWidth, screen.y / PixelHeight, screen.z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.x * PixelWidth, viewport.y * PixelHeight, viewport.z);

    /// <summary>The ray from the camera through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        if (Orthographic)
        {
            var origin = ViewportToWorldPoint(new Vector3(viewport.x, viewport.y, NearClipPlane));
            return new Ray(origin, Transform.Forward);
        }

        var near = ViewportToWorldPoint(new Vector3(viewport.x, viewport.y, NearClipPlane));
        var far = ViewportToWorldPoint(new Vector3(viewport.x, viewport.y, NearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
}

/// <summary>A component that works on the picture its camera rendered into a render texture (a colour pass, say).</summary>
public interface ICameraImagePass
{
    /// <summary>Reads <paramref name="source"/> and writes the result into <paramref name="destination"/> (they may be the same texture).</summary>
    void OnRenderImage(RenderTexture source, RenderTexture destination);
}
