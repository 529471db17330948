using Engine;
using Raylib_cs;
using EColor = Engine.Color;
using EVector3 = Engine.Vector3;
using RColor = Raylib_cs.Color;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;

namespace Desktop;

/// <summary>
/// Draws what the loaded scenes hold, through each enabled camera: shapes as uploaded meshes, lines, and world
/// text. It only reads the scene. The simulation is left-handed with y up; the window's 3D space is right-handed,
/// so every point has its z negated here and rotations are mirrored to match, and nowhere else.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    readonly Dictionary<PrimitiveShape, Model> models = [];
    readonly List<ShapeRenderer> shapes = [];
    readonly List<LineRenderer> lines = [];
    readonly List<TextMesh> texts = [];
    Shader lit;
    bool loaded;

    // One directional light with a soft ambient term, so shapes read as solid without textures.
    const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 normal;
        void main() {
            normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string LitFragment = """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            vec3 light = normalize(vec3(-0.4, 1.0, 0.3));
            float diffuse = max(dot(normalize(normal), light), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.55 + 0.45 * diffuse), colDiffuse.a);
        }
        """;

    void EnsureModels()
    {
        if (loaded) return;
        lit = Raylib.LoadShaderFromMemory(LitVertex, LitFragment);
        models[PrimitiveShape.Plane] = Load(Raylib.GenMeshPlane(1f, 1f, 1, 1));
        models[PrimitiveShape.Box] = Load(Raylib.GenMeshCube(1f, 1f, 1f));
        models[PrimitiveShape.Sphere] = Load(Raylib.GenMeshSphere(0.5f, 16, 16));
        models[PrimitiveShape.Cylinder] = Load(Raylib.GenMeshCylinder(0.5f, 1f, 16));
        loaded = true;
    }

    unsafe Model Load(Mesh mesh)
    {
        var model = Raylib.LoadModelFromMesh(mesh);
        if (Raylib.IsShaderValid(lit)) model.Materials[0].Shader = lit;
        return model;
    }

    /// <summary>Draws the scene: sky, then each camera's view in depth order, then world text on top.</summary>
    public void Draw(FontAtlas font)
    {
        ArgumentNullException.ThrowIfNull(font);
        EnsureModels();
        Collect();
        var cameras = Engine.Camera.AllEnabled.ToList();
        Raylib.ClearBackground(cameras.Count > 0 ? RenderColors.ToColor(cameras[0].BackgroundColor) : new RColor(40, 44, 52, 255));
        foreach (var cam in cameras)
        {
            var view = ToCamera(cam);
            Raylib.BeginMode3D(view);
            foreach (var s in shapes)
            {
                if ((cam.CullingMask & (1 << s.SceneObject.Layer)) != 0) DrawShape(s);
            }

            foreach (var l in lines)
            {
                if ((cam.CullingMask & (1 << l.SceneObject.Layer)) != 0) DrawLine(l);
            }

            Raylib.EndMode3D();
            foreach (var t in texts) DrawWorldText(t, cam, font);
        }
    }

    void Collect()
    {
        shapes.Clear();
        lines.Clear();
        texts.Clear();
        foreach (var scene in World.LoadedScenes)
        {
            foreach (var root in scene.GetRootObjects())
            {
                if (!root.ActiveInHierarchy) continue;
                foreach (var r in root.GetComponentsInChildren<Renderer>())
                {
                    if (!r.IsDrawn) continue;
                    switch (r)
                    {
                        case ShapeRenderer s: shapes.Add(s); break;
                        case LineRenderer l: lines.Add(l); break;
                        case TextMesh t: texts.Add(t); break;
                    }
                }
            }
        }
    }

    static Camera3D ToCamera(Engine.Camera cam)
    {
        var t = cam.Transform;
        var pos = ToRender(t.Position);
        return new Camera3D
        {
            Position = pos,
            Target = pos + ToRender(t.Forward),
            Up = ToRender(t.Up),
            FovY = cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    void DrawShape(ShapeRenderer s)
    {
        var t = s.Transform;
        var rot = t.Rotation;
        var scale = EVector3.Scale(t.LossyScale, s.Size);
        var centre = t.TransformPoint(s.Offset);
        var color = RenderColors.ToColor(s.Color);
        if (s.Shape == PrimitiveShape.Capsule)
        {
            float radius = 0.5f * Math.Max(scale.x, scale.z);
            float half = Math.Max(0f, 0.5f * scale.y - radius);
            var axis = rot * EVector3.Up;
            Raylib.DrawCapsule(ToRender(centre - axis * half), ToRender(centre + axis * half), radius, 12, 6, color);
            if (s.Outline) Raylib.DrawCapsuleWires(ToRender(centre - axis * half), ToRender(centre + axis * half), radius * 1.05f, 12, 6, RenderColors.ToColor(s.OutlineColor));
            return;
        }

        // The cylinder mesh stands on its base; move it down by half its height to centre it.
        if (s.Shape == PrimitiveShape.Cylinder) centre -= rot * new EVector3(0f, 0.5f * scale.y, 0f);
        rot.ToAngleAxis(out float angle, out var axisL);
        var axisR = new NVector3(-axisL.x, -axisL.y, axisL.z);
        if (axisR.LengthSquared() < 1e-8f) axisR = NVector3.UnitY;
        var model = models[s.Shape];
        var size = new NVector3(scale.x, scale.y, scale.z);
        Raylib.DrawModelEx(model, ToRender(centre), axisR, angle, size, color);
        if (s.Outline) Raylib.DrawModelWiresEx(model, ToRender(centre), axisR, angle, size * 1.04f, RenderColors.ToColor(s.OutlineColor));
    }

    static void DrawLine(LineRenderer l)
    {
        var color = RenderColors.ToColor(l.Color);
        EVector3? first = null, prev = null;
        foreach (var p in l.WorldPositions())
        {
            if (prev is EVector3 a)
            {
                if (l.Width > 0.02f) Raylib.DrawCylinderEx(ToRender(a), ToRender(p), l.Width * 0.5f, l.Width * 0.5f, 6, color);
                else Raylib.DrawLine3D(ToRender(a), ToRender(p), color);
            }

            first ??= p;
            prev = p;
        }

        if (l.Loop && first is EVector3 f && prev is EVector3 last) Raylib.DrawLine3D(ToRender(last), ToRender(f), color);
    }

    static void DrawWorldText(TextMesh t, Engine.Camera cam, FontAtlas font)
    {
        if (string.IsNullOrEmpty(t.Text)) return;
        var vp = cam.WorldToViewportPoint(t.Transform.Position);
        if (vp.z <= cam.NearClipPlane) return;
        font.EnsureCodepoints(t.Text);
        float size = t.FontSize;
        var measure = Raylib.MeasureTextEx(font.Font, t.Text, size, 1f);
        float x = vp.x * Raylib.GetScreenWidth() - measure.X * 0.5f;
        float y = (1f - vp.y) * Raylib.GetScreenHeight() - measure.Y * 0.5f;
        Raylib.DrawTextEx(font.Font, t.Text, new NVector2(x + 1.5f, y + 1.5f), size, 1f, new RColor(0, 0, 0, 160));
        Raylib.DrawTextEx(font.Font, t.Text, new NVector2(x, y), size, 1f, RenderColors.ToColor(t.Color));
    }

    /// <summary>A simulation point in the window's right-handed space.</summary>
    static NVector3 ToRender(EVector3 v) => new(v.x, v.y, -v.z);


    public void Dispose()
    {
        if (!loaded) return;
        // The shared shader is unloaded once, not with each model.
        foreach (var m in models.Values) Raylib.UnloadModel(m);
        models.Clear();
        if (Raylib.IsShaderValid(lit)) Raylib.UnloadShader(lit);
        loaded = false;
    }
}
