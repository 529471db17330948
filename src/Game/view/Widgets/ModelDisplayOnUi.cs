using Engine;
using Engine.Templating;

/// <summary>
/// Shows a 3D model inside the UI: the camera on this object renders a model loaded from the built-in resources
/// into one shared render texture that UI images display, in colour or in greyscale (for locked items).
/// </summary>
public class ModelDisplayOnUi : SceneComponent, ICameraImagePass
{
    // One texture for every display keeps memory fixed; only one display can be shown at a time.
    static RenderTexture? TEX;

    static ModelDisplayOnUi() => ProcessState.RegisterInitialValues(typeof(ModelDisplayOnUi));

    public Transform? m_Container;

    /// <summary>The display's light; <see cref="LightEnable"/> shows or hides its object.</summary>
    public Transform? m_DirectionLight;

    public float baseScreenW = 1080f;
    public float baseScreenH = 1920f;
    public int texWidth = 512;
    public int texHeight = 512;
    public float baseCustomSize = 1.8f;

    /// <summary>The greyscale shader of the image pass; none copies the picture unchanged.</summary>
    public Shader? curShader;

    /// <summary>0 shows the model in colour, 1 in greyscale.</summary>
    public float grayScaleAmount = 1f;

    Material? curMaterial;

    // The greyed picture, kept for the next frame's pass.
    Color32[]? greyed;
    static readonly int LuminosityAmount = Shader.PropertyToID("_LuminosityAmount");
    Camera? m_Camera;
    SceneObject? m_ModelObject;

    /// <summary>The shared texture, made at first use with a 24-bit depth buffer and 8-bit ARGB colour.</summary>
    public RenderTexture RenderTex
    {
        get
        {
            if (TEX is null)
            {
                TEX = new RenderTexture(texWidth, texHeight, 24, RenderTextureFormat.ARGB32);
                TEX.Create();
            }

            return TEX;
        }
    }

    /// <summary>The image-pass material, made from <see cref="curShader"/> when missing; never saved.</summary>
    public Material? material
    {
        get
        {
            if (curMaterial is null && curShader is not null) curMaterial = new Material(curShader) { HideFlags = HideFlags.HideAndDontSave };
            return curMaterial;
        }
    }

    /// <summary>The last model loaded.</summary>
    public SceneObject? ModelObject => m_ModelObject.OrNull();

    public float baseAspect => baseScreenW / baseScreenH;

    /// <summary>How much wider than the reference the screen is.</summary>
    public float Factor() => (float)Screen.Width / Screen.Height / baseAspect;

    /// <summary>The camera's size, so the model keeps its size relative to the screen width.</summary>
    public float GetSize() => baseCustomSize * Factor();

    public void LightEnable(bool enable) => m_DirectionLight.OrNull()?.SceneObject.SetActive(enable);

    /// <summary>
    /// Loads the object template at <paramref name="path"/> from the built-in resources and puts a copy under the
    /// container; locked items (<paramref name="isUnlock"/> false) show in grey. Earlier models stay.
    /// </summary>
    public void Setup(string path, bool isUnlock)
    {
        grayScaleAmount = isUnlock ? 0f : 1f;
        var template = LoadTemplate(path);
        if (template is null)
        {
            Log.Error("Do not find ----------- " + path);
            return;
        }

        m_ModelObject = EngineObject.Instantiate(template, m_Container.OrNull());
    }

    // The built-in resources never answer outside their own folder, so a script-given path cannot leave it.
    static ObjectTemplate? LoadTemplate(string path)
    {
        var asset = BuiltinResources.LoadText(path ?? string.Empty);
        if (asset is null) return null;
        try
        {
            return ObjectTemplate.Parse(asset.Text);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The image pass after the camera has rendered: a plain copy, or with the greyscale shader each pixel moved
    /// towards its luminance by "_LuminosityAmount". A pass that would leave the picture as it is over itself (a copy
    /// or no greyscale into the same texture) does nothing, so the picture need not be read at all.
    /// </summary>
    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        bool inPlace = ReferenceEquals(source, destination);
        var mat = curShader is null ? null : material;
        if (mat is null)
        {
            if (!inPlace) destination.WritePixels(source.Pixels);
            return;
        }

        mat.SetFloat(LuminosityAmount, grayScaleAmount);
        float amount = Mathf.Clamp01(mat.GetFloat(LuminosityAmount));
        if (inPlace && amount == 0f) return;
        var input = source.Pixels;
        if (greyed is null || greyed.Length != input.Length) greyed = new Color32[input.Length];
        for (int i = 0; i < greyed.Length; i++)
        {
            var c = input[i];
            float grey = 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
            greyed[i] = new Color32(Towards(c.r, grey, amount), Towards(c.g, grey, amount), Towards(c.b, grey, amount), c.a);
        }

        destination.WritePixels(greyed);
    }

    static byte Towards(byte value, float grey, float amount) => (byte)Math.Clamp(MathF.Round(value + (grey - value) * amount), 0f, 255f);

    protected override void Awake()
    {
        m_Camera = GetComponent<Camera>();
        if (m_Camera is not null) m_Camera.TargetTexture = RenderTex;
    }

    /// <summary>
    /// The camera's size is <see cref="GetSize"/> in the display's own units: under a scaled parent (a UI canvas scales
    /// its objects with the screen) the model grows with the scale, so the view does too and the model keeps its share
    /// of the picture.
    /// </summary>
    protected override void Start()
    {
        if (m_Camera.OrNull() is not { } camera) return;
        float scale = MathF.Abs(Transform.LossyScale.y);
        camera.OrthographicSize = GetSize() * (scale > 0f && float.IsFinite(scale) ? scale : 1f);
    }

    // The material lives while the display is enabled; the next image pass makes a new one.
    protected override void OnDisable() => curMaterial = null;
}

/// <summary>Publishes the real time to every shader as "_UnscaledTime", so UI shaders animate while the game is paused.</summary>
public class SetUnscaledTime : SceneComponent
{
    static readonly int UnscaledTime = Shader.PropertyToID("_UnscaledTime");

    protected override void Update() => Shader.SetGlobalFloat(UnscaledTime, Time.RealtimeSinceStartup);
}

/// <summary>Authoring aid: puts a copy of <see cref="child"/> under the descendant at <see cref="childPath"/> of each parent.</summary>
public class AddChildHelper : SceneComponent
{
    public Transform[] parents = [];
    public string childPath = string.Empty;
    public ObjectTemplate? child;

    public void Do()
    {
        if (string.IsNullOrEmpty(childPath) || child is null) return;
        foreach (var parent in parents)
        {
            if (parent.OrNull() is not { } p) continue;
            var at = p.Find(childPath);
            if (at is null)
            {
                Log.Error(p.SceneObject.Name + " cant find child from " + childPath);
                continue;
            }

            EngineObject.Instantiate(child, at).Name = child.Name;
        }
    }
}

/// <summary>Authoring aid: fills or empties the queue slots three levels below this object with copies of <see cref="template"/>.</summary>
public class QueueEditorHelper : SceneComponent
{
    public ObjectTemplate? template;

    public void Show(bool active)
    {
        if (active && template is null)
        {
            Log.Error("排队对象为空");
            return;
        }

        foreach (var slot in Slots())
        {
            if (active)
            {
                var copy = EngineObject.Instantiate(template!, slot).Transform;
                copy.Forward = slot.Forward;
                copy.Position = slot.Position;
            }
            else
            {
                for (int i = slot.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(slot.GetChild(i).SceneObject);
            }
        }
    }

    List<Transform> Slots()
    {
        var slots = new List<Transform>();
        foreach (var a in Children(Transform))
        {
            foreach (var b in Children(a)) slots.AddRange(Children(b));
        }

        return slots;
    }

    static List<Transform> Children(Transform t) => [.. Enumerable.Range(0, t.ChildCount).Select(t.GetChild)];
}
