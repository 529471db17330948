using Engine;
using Raylib_cs;
using EColor = Engine.Color;
using EVector3 = Engine.Vector3;
using Material = Engine.Material;
using Matrix4x4 = System.Numerics.Matrix4x4;
using NQuaternion = System.Numerics.Quaternion;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;
using NVector4 = System.Numerics.Vector4;
using RColor = Raylib_cs.Color;
using Shader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

namespace Desktop;

/// <summary>
/// Draws what the loaded scenes hold, through each enabled camera: mesh renderers in their materials' colours,
/// shapes as uploaded meshes, highlight outlines, lines, particles as camera-facing dots, and world text. It only
/// reads the scene (a camera's render texture receives its picture). The simulation is left-handed with y up; the window's 3D space is right-handed,
/// so every point has its z negated here and rotations are mirrored to match, and nowhere else.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    readonly Dictionary<PrimitiveShape, Model> models = [];
    readonly List<Gathered<ShapeRenderer>> shapes = [];
    readonly List<LineRenderer> lines = [];
    readonly List<TextMesh> texts = [];
    readonly List<Gathered<MeshRendererBase>> meshes = [];
    readonly List<ParticleSystem> particles = [];
    readonly List<(Outline Outline, int First, int End)> outlines = [];
    readonly List<Gathered<Renderer>> outlined = [];
    readonly List<GLDraw> debugCircles = [];
    readonly List<int> queues = [];
    readonly List<int> meshQueues = [];
    readonly List<Gathered<MeshRendererBase>> byQueue = [];
    readonly List<SceneObject> roots = [];
    readonly List<Engine.Camera> cameras = [];
    readonly Engine.Camera[] oneCamera = new Engine.Camera[1];
    readonly FigurePoses poses = new();
    readonly Dictionary<Engine.RenderTexture, WindowPicture> targets = new(ReferenceEqualityComparer.Instance);
    readonly List<ModelDraw> pending = [];
    Shader lit;
    int mvpLocation = -1, normalLocation = -1, colorLocation = -1;

    // The current camera's view and projection, multiplied, in row-vector form (a point times the matrix), and the
    // six planes of its view (each pointing inwards, with a unit normal: x, y, z and the constant term).
    Matrix4x4 viewProjection;
    readonly NVector4[] frustum = new NVector4[6];
    Texture2D dot;
    bool loaded;

    // Culling modes of the window's GL layer (front faces culled draws a shape's inside: the outline hull).
    const int CullFront = 0;
    const int CullBack = 1;

    // One directional light with a soft ambient term, so shapes read as solid without textures.
    internal const string LitVertex = """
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

    internal const string LitFragment = """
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
        if (Raylib.IsShaderValid(lit)) LocateUniforms();
        foreach (var shape in ModelShapes) models[shape] = Load(GenerateMesh(shape));
        // Particles are soft round dots: white in the middle, fading out to the rim, tinted per particle.
        Image image = Raylib.GenImageGradientRadial(32, 32, 0.35f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        loaded = true;
    }

    /// <summary>The shapes drawn as models (a capsule is drawn from its two ends instead).</summary>
    internal static readonly PrimitiveShape[] ModelShapes = [PrimitiveShape.Plane, PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder];

    /// <summary>The unit mesh of a model shape, uploaded.</summary>
    internal static Mesh GenerateMesh(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Plane => Raylib.GenMeshPlane(1f, 1f, 1, 1),
        PrimitiveShape.Box => Raylib.GenMeshCube(1f, 1f, 1f),
        PrimitiveShape.Sphere => Raylib.GenMeshSphere(0.5f, 16, 16),
        PrimitiveShape.Cylinder => Raylib.GenMeshCylinder(0.5f, 1f, 16),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "not drawn as a model"),
    };

    unsafe void LocateUniforms()
    {
        mvpLocation = lit.Locs[(int)ShaderLocationIndex.MatrixMvp];
        normalLocation = lit.Locs[(int)ShaderLocationIndex.MatrixNormal];
        colorLocation = lit.Locs[(int)ShaderLocationIndex.ColorDiffuse];
    }

    /// <summary>
    /// When set, every primitive drawn is also added to it, with the camera it was drawn through: what a frame drew,
    /// for drawing the same through the window library's own model calls.
    /// </summary>
    internal DrawCapture? Capture { get; set; }

    /// <summary>
    /// Whether renderers whose sphere lies outside the view are passed over before they are posed (on unless a test
    /// compares the picture without it).
    /// </summary>
    internal bool PassOverRenderersOutOfView { get; set; } = true;

    /// <summary>When set, the time each phase of a frame took is added to it (for measuring the renderer).</summary>
    internal DrawPhases? Phases { get; set; }

    /// <summary>The model the renderer draws a primitive with (its meshes are loaded on the first draw).</summary>
    internal Model ModelOf(PrimitiveShape shape) => models[shape];

    unsafe Model Load(Mesh mesh)
    {
        var model = Raylib.LoadModelFromMesh(mesh);
        if (Raylib.IsShaderValid(lit)) model.Materials[0].Shader = lit;
        return model;
    }

    /// <summary>
    /// Draws the scene: first the cameras that render into a render texture, then the sky and each screen camera's
    /// view in depth order, with world text on top. The lists it gathers into are kept from frame to frame, so a
    /// steady scene draws without allocating.
    /// </summary>
    public void Draw(FontAtlas font)
    {
        ArgumentNullException.ThrowIfNull(font);
        EnsureModels();
        Phases?.Start();
        Collect();
        Phases?.Mark(DrawPhase.Collect);
        poses.BeginFrame();
        Engine.Camera.GetAllEnabled(cameras);
        Engine.Camera? first = null;
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is { } target)
            {
                DrawIntoTexture(cam, target);
                cam.RunImagePasses();
                Phases?.Mark(DrawPhase.Pictures);
            }
            else
            {
                first ??= cam;
            }
        }

        Raylib.ClearBackground(first is not null ? RenderColors.ToColor(first.BackgroundColor) : new RColor(40, 44, 52, 255));
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is not null) continue;
            DrawWorld(cam);
            foreach (var t in texts) DrawWorldText(t, cam, font);
            Phases?.Mark(DrawPhase.Text);
        }
    }

    void DrawWorld(Engine.Camera cam)
    {
        var view = ToCamera(cam);
        bool Sees(SceneComponent c) => (cam.CullingMask & (1 << c.SceneObject.Layer)) != 0;
        Raylib.BeginMode3D(view);
        viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        SetFrustum();
        Capture?.Views.Add((view, Capture.Primitives.Count));
        Phases?.Mark(DrawPhase.Other);
        // A renderer whose sphere lies outside the view draws nothing: it is passed over before it is posed and placed.
        foreach (var m in meshes)
        {
            if ((cam.CullingMask & (1 << m.Layer)) != 0 && InView(m)) DrawMesh(m.Item);
        }

        foreach (var s in shapes)
        {
            if ((cam.CullingMask & (1 << s.Layer)) != 0 && InView(s)) DrawShape(s.Item);
        }

        Phases?.Mark(DrawPhase.Place);
        FlushModels();
        Phases?.Mark(DrawPhase.Models);

        DrawOutlines(cam);

        Phases?.Mark(DrawPhase.Outlines);
        foreach (var l in lines)
        {
            if (Sees(l)) DrawLine(l);
        }

        DrawImmediateLines(cam);
        Phases?.Mark(DrawPhase.Lines);

        // Soft particles last, without writing depth, so they neither hide each other nor what lies behind them.
        if (particles.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var p in particles)
            {
                if (Sees(p)) DrawParticles(p, view);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        Raylib.EndMode3D();
        Phases?.Mark(DrawPhase.Particles);
    }

    /// <summary>
    /// Renders a camera into the window's picture for its render texture and marks that picture the texture's newest:
    /// the UI draws it from there, and the texture's pixels are read back from it only when something reads them.
    /// </summary>
    void DrawIntoTexture(Engine.Camera cam, Engine.RenderTexture target)
    {
        if (!targets.TryGetValue(target, out var picture) || picture.Width != target.Width || picture.Height != target.Height)
        {
            if (targets.Remove(target, out var old)) Release(target, old);
            picture = new WindowPicture(target.Width, target.Height);
            targets[target] = picture;
        }

        Raylib.BeginTextureMode(picture.Target);
        Raylib.ClearBackground(RenderColors.ToColor(cam.BackgroundColor));
        DrawWorld(cam);
        Raylib.EndTextureMode();
        target.MarkDrawnElsewhere(picture);
    }

    /// <summary>Frees the window's picture of a render texture, reading it back first if the texture has not got it yet.</summary>
    static void Release(Engine.RenderTexture target, WindowPicture picture)
    {
        target.DetachCopy(picture);
        picture.Dispose();
    }

    /// <summary>
    /// Gathers what the frame draws in one walk over the active objects of the loaded scenes, in hierarchy order: the
    /// drawn renderers of each kind with the sphere that holds every primitive they draw, the particle systems with
    /// particles, the shown outlines and the debug circles. Meshes are then ordered by their materials' queues.
    /// </summary>
    void Collect()
    {
        shapes.Clear();
        lines.Clear();
        texts.Clear();
        meshes.Clear();
        particles.Clear();
        outlines.Clear();
        outlined.Clear();
        debugCircles.Clear();
        roots.Clear();
        var scenes = World.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++) scenes[i].GetRootObjects(roots);
        foreach (var root in roots)
        {
            if (root.Transform.HasDrawingBelow && EngineObject.IsAlive(root) && root.ActiveSelf) Walk(root, EVector3.One, null, 0f, false);
        }

        OrderByQueue();
    }

    /// <summary>
    /// Orders the meshes by their materials' queues, opaque first, keeping scene order within a queue: one pass per
    /// queue in use (there are a handful), so a frame neither sorts nor calls a comparison per pair.
    /// </summary>
    void OrderByQueue()
    {
        queues.Clear();
        bool ordered = true;
        int last = int.MinValue;
        for (int i = 0; i < meshes.Count; i++)
        {
            int q = Queue(meshes[i].Item);
            meshQueues.Add(q);
            ordered &= q >= last;
            last = q;
            if (!queues.Contains(q)) queues.Add(q);
        }

        if (!ordered)
        {
            queues.Sort();
            byQueue.Clear();
            foreach (int q in queues)
            {
                for (int i = 0; i < meshes.Count; i++)
                {
                    if (meshQueues[i] == q) byQueue.Add(meshes[i]);
                }
            }

            meshes.Clear();
            meshes.AddRange(byQueue);
        }

        meshQueues.Clear();
    }

    /// <summary>
    /// Gathers an active object and its active descendants. <paramref name="parentScale"/> is the parent's world scale;
    /// <paramref name="figure"/> the root of the figure the parent belongs to, if any, and <paramref name="reach"/> how
    /// far from that root the parent can be drawn, however the figure bends: a bone only turns about its own place (and
    /// a dying body lifts a little), so a node lies within the lengths of the links from the figure's root to it.
    /// </summary>
    /// The drawn meshes and shapes below a shown outline (<paramref name="outlining"/>) are also kept, in order, with
    /// each outline holding the run of them its subtree has.
    void Walk(SceneObject o, EVector3 parentScale, Engine.Transform? figure, float reach, bool outlining)
    {
        var t = o.Transform;
        var scale = EVector3.Scale(parentScale, t.LocalScale);
        if (figure is not null) reach += EVector3.Scale(parentScale, t.LocalPosition).Magnitude + FigurePoses.MostLift * MaxAbs(parentScale);
        int outlinesBefore = outlines.Count;
        if (o.DrawingComponents.Count > 0) Gather(o, t, scale, ref figure, ref reach, ref outlining);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // A subtree with nothing that draws (points, paths, anchors, the UI) is passed over unvisited.
            if (!children[i].HasDrawingBelow) continue;
            var child = children[i].SceneObject;
            if (EngineObject.IsAlive(child) && child.ActiveSelf) Walk(child, scale, figure, reach, outlining);
        }

        for (int i = outlinesBefore; i < outlines.Count; i++)
        {
            if (outlines[i].End < 0) outlines[i] = outlines[i] with { End = outlined.Count };
        }
    }

    /// <summary>
    /// What the node itself adds: first what decides how its renderers are gathered (the figure its pose follows, the
    /// nearest animator on it or above it that plays a state, as the poses find it, and the shown outlines on it), then
    /// its drawn renderers, particle systems with particles and debug circles.
    /// </summary>
    void Gather(SceneObject o, Engine.Transform t, EVector3 scale, ref Engine.Transform? figure, ref float reach, ref bool outlining)
    {
        var components = o.DrawingComponents;
        bool animatorSeen = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Animator a && !animatorSeen && EngineObject.IsAlive(a))
            {
                animatorSeen = true;
                if (a.IsEnabledAndAwake && a.IsPlayingState(0)) (figure, reach) = (t, 0f);
            }
            else if (c is Outline outline && EngineObject.IsAlive(outline) && outline.IsEnabledAndAwake && outline.Highlighted)
            {
                outlines.Add((outline, outlined.Count, -1));
                outlining = true;
            }
        }

        // Read only for a node with renderers: most nodes have none.
        EVector3 centre = default;
        bool centred = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // One test against the (abstract) renderer base, then the sealed kinds, each a single type compare.
            if (c is Renderer r)
            {
                if (!r.Visible || !EngineObject.IsAlive(r) || !r.IsEnabledAndAwake) continue;
                if (r is ShapeRenderer s)
                {
                    if (!centred) (centre, centred) = (figure is null ? t.Position : figure.Position, true);
                    var shape = new Gathered<ShapeRenderer>(s, o.Layer, centre, reach + Extent(s, scale));
                    shapes.Add(shape);
                    if (outlining) outlined.Add(new(s, shape.Layer, shape.Centre, shape.Radius));
                }
                else if (r is LineRenderer l)
                {
                    lines.Add(l);
                }
                else if (r is TextMesh text)
                {
                    texts.Add(text);
                }
                else if (r is MeshRendererBase m)
                {
                    if (!centred) (centre, centred) = (figure is null ? t.Position : figure.Position, true);
                    var mesh = new Gathered<MeshRendererBase>(m, o.Layer, centre, reach + Extent(m, scale));
                    meshes.Add(mesh);
                    if (outlining) outlined.Add(new(m, mesh.Layer, mesh.Centre, mesh.Radius));
                }
            }
            else if (c is ParticleSystem p)
            {
                if (EngineObject.IsAlive(p) && p.IsEnabledAndAwake && p.ParticleCount > 0) particles.Add(p);
            }
            else if (c is GLDraw g)
            {
                if (EngineObject.IsAlive(g) && g.IsEnabledAndAwake) debugCircles.Add(g);
            }
        }
    }

    static float MaxAbs(EVector3 v) => Math.Max(Math.Abs(v.x), Math.Max(Math.Abs(v.y), Math.Abs(v.z)));

    /// <summary>How far from its node a shape's primitives reach (its outline's included), at the node's world scale.</summary>
    static float Extent(ShapeRenderer s, EVector3 scale) =>
        EVector3.Scale(scale, s.Offset).Magnitude + 0.5f * EVector3.Scale(scale, s.Size).Magnitude * (s.Outline ? 1.04f : 1f);

    /// <summary>How far from its node a mesh's parts reach (the shells of its extra materials included), at the node's world scale.</summary>
    static float Extent(MeshRendererBase m, EVector3 scale)
    {
        float most = 0f;
        int count = m.DrawPartCount;
        int subMeshes = 1;
        for (int i = 0; i < count; i++)
        {
            var part = m.DrawPart(i);
            subMeshes = Math.Max(subMeshes, part.MaterialIndex + 1);
            if (part.Size == EVector3.Zero) continue;
            most = Math.Max(most, EVector3.Scale(scale, part.Offset).Magnitude + 0.5f * EVector3.Scale(scale, part.Size).Magnitude);
        }

        int shells = m.MaterialCount - subMeshes;
        return shells > 0 ? most * (1f + 0.02f * shells) : most;
    }

    static int Queue(MeshRendererBase m) => m.SharedMaterial?.EffectiveRenderQueue ?? Material.GeometryQueue;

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
        var t = poses.Place(s.Transform);
        var scale = EVector3.Scale(t.Scale, s.Size);
        var centre = t.TransformPoint(s.Offset);
        DrawPrimitive(s.Shape, centre, t.Rotation, scale, RenderColors.ToColor(s.Color));
        if (s.Outline) DrawPrimitive(s.Shape, centre, t.Rotation, scale * 1.04f, RenderColors.ToColor(s.OutlineColor), wires: true);
    }

    /// <summary>
    /// Each part in its material's colour; materials beyond the mesh's sub-meshes draw the whole mesh again as a
    /// slightly larger shell in their colour (an overlay such as the gold look).
    /// </summary>
    void DrawMesh(MeshRendererBase m)
    {
        int subMeshes = m.SubMeshCount;
        for (int i = 0; i < m.DrawPartCount; i++)
        {
            if (!Place(m, m.DrawPart(i), out var centre, out var rot, out var scale)) continue;
            var part = m.DrawPart(i);
            DrawPrimitive(part.Shape, centre, rot, scale, RenderColors.ToColor(m.DrawColor(m.MaterialForSubMesh(part.MaterialIndex))));
            for (int extra = subMeshes; extra < m.MaterialCount; extra++)
                DrawPrimitive(part.Shape, centre, rot, scale * (1f + 0.02f * (extra - subMeshes + 1)), RenderColors.ToColor(m.DrawColor(m.MaterialForSubMesh(extra))));
        }
    }

    /// <summary>
    /// Each shown outline as a hull: its shapes drawn wider by the outline's width with their front faces culled, so
    /// only a rim shows around them. All outlines are drawn in one run with front faces culled.
    /// </summary>
    void DrawOutlines(Engine.Camera cam)
    {
        bool any = false;
        foreach (var (o, first, end) in outlines)
        {
            if ((cam.CullingMask & (1 << o.SceneObject.Layer)) == 0) continue;
            if (!any)
            {
                FlushModels();
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(CullFront);
                any = true;
            }

            DrawOutline(o, first, end);
        }

        if (!any) return;
        FlushModels();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>The outline's hull over the drawn meshes and shapes of its subtree (those gathered from <paramref name="first"/> to <paramref name="end"/>).</summary>
    void DrawOutline(Outline o, int first, int end)
    {
        var color = RenderColors.ToColor(o.Color);
        float grow = 2f * Math.Max(0f, o.Width);
        for (int n = first; n < end; n++)
        {
            var g = outlined[n];
            // Growing each axis by the width moves a primitive's bounding sphere out by at most that width times √3 / 2.
            if (GatheredOutOfView(g.Centre, g.Radius + grow)) continue;
            if (g.Item is MeshRendererBase m)
            {
                for (int i = 0; i < m.DrawPartCount; i++)
                {
                    if (Place(m, m.DrawPart(i), out var centre, out var rot, out var scale)) DrawPrimitive(m.DrawPart(i).Shape, centre, rot, scale + EVector3.One * grow, color);
                }
            }
            else if (g.Item is ShapeRenderer s)
            {
                var t = poses.Place(s.Transform);
                DrawPrimitive(s.Shape, t.TransformPoint(s.Offset), t.Rotation, EVector3.Scale(t.Scale, s.Size) + EVector3.One * grow, color);
            }
        }
    }

    /// <summary>Where a part of a mesh is drawn (its figure's pose included); false for a part of zero size, which draws nothing.</summary>
    bool Place(MeshRendererBase m, MeshPart part, out EVector3 centre, out Quaternion rotation, out EVector3 scale)
    {
        var t = poses.Place(m.Transform);
        centre = default;
        rotation = default;
        scale = default;
        if (part.Size == EVector3.Zero) return false;
        rotation = part.Rotation == EVector3.Zero ? t.Rotation : t.Rotation * Quaternion.Euler(part.Rotation);
        centre = t.TransformPoint(part.Offset);
        scale = EVector3.Scale(t.Scale, part.Size);
        return true;
    }

    void DrawParticles(ParticleSystem p, Camera3D view)
    {
        var all = p.Particles;
        for (int i = 0; i < all.Count; i++)
        {
            var at = ToRender(p.WorldPosition(all[i]));
            if (!OutOfView(at, all[i].Size)) Raylib.DrawBillboard(view, dot, at, all[i].Size, RenderColors.ToColor(all[i].Color));
        }
    }

    /// <summary>The planes a point in view lies inside of: clip-space x, y and z within ±w, read off the view-projection's columns.</summary>
    void SetFrustum()
    {
        var m = viewProjection;
        var x = new NVector4(m.M11, m.M21, m.M31, m.M41);
        var y = new NVector4(m.M12, m.M22, m.M32, m.M42);
        var z = new NVector4(m.M13, m.M23, m.M33, m.M43);
        var w = new NVector4(m.M14, m.M24, m.M34, m.M44);
        frustum[0] = w + x;
        frustum[1] = w - x;
        frustum[2] = w + y;
        frustum[3] = w - y;
        frustum[4] = w + z;
        frustum[5] = w - z;
        // Unit normals, so a sphere's test is one dot product a plane.
        for (int i = 0; i < frustum.Length; i++) frustum[i] /= new NVector3(frustum[i].X, frustum[i].Y, frustum[i].Z).Length();
    }

    /// <summary>
    /// Whether a sphere (in the window's space) lies wholly outside the current camera's view: a primitive in it would
    /// draw no pixel, so it is not drawn at all.
    /// </summary>
    bool OutOfView(NVector3 centre, float radius)
    {
        foreach (var p in frustum)
        {
            if (NVector3.Dot(new NVector3(p.X, p.Y, p.Z), centre) + p.W < -radius) return true;
        }

        return false;
    }

    void DrawPrimitive(PrimitiveShape shape, EVector3 centre, Quaternion rot, EVector3 scale, RColor color, bool wires = false)
    {
        // Every unit primitive lies within half a unit of its centre along each axis: the sphere around the scaled cube bounds it.
        if (OutOfView(ToRender(centre), 0.5f * new NVector3(scale.x, scale.y, scale.z).Length())) return;
        if (shape == PrimitiveShape.Capsule)
        {
            float radius = 0.5f * Math.Max(scale.x, scale.z);
            float half = Math.Max(0f, 0.5f * scale.y - radius);
            var axis = rot * EVector3.Up;
            var (a, b) = (ToRender(centre - axis * half), ToRender(centre + axis * half));
            Capture?.Primitives.Add(DrawnPrimitive.Capsule(a, b, radius, color, wires));
            if (wires) Raylib.DrawCapsuleWires(a, b, radius, 12, 6, color);
            else Raylib.DrawCapsule(a, b, radius, 12, 6, color);
            return;
        }

        // The cylinder mesh stands on its base; move it down by half its height to centre it.
        if (shape == PrimitiveShape.Cylinder) centre -= rot * new EVector3(0f, 0.5f * scale.y, 0f);
        // Mirroring z turns a rotation about (x, y, z) by an angle into one about (-x, -y, z) by the same angle.
        var rotation = new NQuaternion(-rot.x, -rot.y, rot.z, rot.w);
        var position = ToRender(centre);
        var size = new NVector3(scale.x, scale.y, scale.z);
        Capture?.Primitives.Add(new DrawnPrimitive(shape, position, rotation, size, color, wires));
        if (wires)
        {
            // Rare (a highlighted shape's outline): through the library's own call, after what waits before it.
            FlushModels();
            new DrawnPrimitive(shape, position, rotation, size, color, wires).AxisAngle(out var axis, out float degrees);
            Raylib.DrawModelWiresEx(models[shape], position, axis, degrees, size, color);
            return;
        }

        if (mvpLocation < 0)
        {
            // Without the lit shader the models keep the library's default one: draw them through its own call.
            new DrawnPrimitive(shape, position, rotation, size, color, wires).AxisAngle(out var axis, out float degrees);
            Raylib.DrawModelEx(models[shape], position, axis, degrees, size, color);
            return;
        }

        pending.Add(new ModelDraw(shape, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color));
    }

    /// <summary>
    /// Draws the models waiting since the last flush, in order, the see-through ones after the solid ones and without
    /// writing depth, so that see-through shapes lying on one another (the alert rings of a herd) blend instead of
    /// hiding each other in stripes. The lit shader is bound once and a mesh's vertex array once for each run of the
    /// same shape; each model sets only what the shader reads (its colour, its normal matrix and its
    /// model-view-projection). The window library's model call would also bind the shader, the material's texture and
    /// the vertex array, and set the unused matrices, for every model.
    /// </summary>
    void FlushModels()
    {
        if (pending.Count == 0) return;
        Rlgl.EnableShader(lit.Id);
        bool seeThrough = DrawPending(solid: true);
        if (seeThrough)
        {
            Rlgl.DisableDepthMask();
            DrawPending(solid: false);
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        pending.Clear();
    }

    /// <summary>Draws the waiting models that are solid, or those that are see-through; answers whether any was passed over.</summary>
    unsafe bool DrawPending(bool solid)
    {
        bool passed = false;
        PrimitiveShape? bound = null;
        Mesh mesh = default;
        foreach (var draw in pending)
        {
            var c = draw.Color;
            if ((c.A == 255) != solid)
            {
                passed = true;
                continue;
            }

            if (draw.Shape != bound)
            {
                mesh = models[draw.Shape].Meshes[0];
                Rlgl.EnableVertexArray(mesh.VaoId);
                bound = draw.Shape;
            }

            var colour = new NVector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(colorLocation, &colour, (int)ShaderUniformDataType.Vec4, 1);
            // The library's matrices are the transposes of these row-vector ones; the normal matrix, the inverse
            // transpose of the model matrix, is then this matrix's own inverse.
            if (normalLocation >= 0)
            {
                Matrix4x4.Invert(draw.Model, out var inverse);
                Rlgl.SetUniformMatrix(normalLocation, inverse);
            }

            Rlgl.SetUniformMatrix(mvpLocation, Matrix4x4.Transpose(draw.Model * viewProjection));
            if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            else Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }

        return passed;
    }

    /// <summary>The line's segments that reach into the view, as tubes when it is wide, else as thin lines.</summary>
    void DrawLine(LineRenderer l)
    {
        int count = l.PositionCount;
        if (count == 0) return;
        var color = RenderColors.ToColor(l.Color);
        float radius = l.Width * 0.5f;
        var first = ToRender(l.GetWorldPosition(0));
        var prev = first;
        for (int i = 1; i < count; i++)
        {
            var p = ToRender(l.GetWorldPosition(i));
            if (!SegmentOutOfView(prev, p, radius))
            {
                if (l.Width > 0.02f) Raylib.DrawCylinderEx(prev, p, radius, radius, 6, color);
                else Raylib.DrawLine3D(prev, p, color);
            }

            prev = p;
        }

        if (l.Loop && !SegmentOutOfView(prev, first, radius)) Raylib.DrawLine3D(prev, first, color);
    }

    bool SegmentOutOfView(NVector3 a, NVector3 b, float radius) => OutOfView((a + b) * 0.5f, 0.5f * NVector3.Distance(a, b) + radius);

    /// <summary>
    /// The after-rendering entry of each debug-circle component, then the immediate-mode segments gathered since the
    /// last camera. The entries only add to the segment list.
    /// </summary>
    void DrawImmediateLines(Engine.Camera cam)
    {
        foreach (var g in debugCircles)
        {
            oneCamera[0] = cam;
            if (g.IsActiveAndEnabled) g.endCameraRendering(null, oneCamera);
        }

        var segments = MyCommon.ImmediateLines.Segments;
        for (int i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            Raylib.DrawLine3D(ToRender(s.From), ToRender(s.To), RenderColors.ToColor(s.Color));
        }

        MyCommon.ImmediateLines.Clear();
    }

    static void DrawWorldText(TextMesh t, Engine.Camera cam, FontAtlas font)
    {
        if (string.IsNullOrEmpty(t.Text)) return;
        var vp = cam.WorldToViewportPoint(t.Transform.Position);
        if (vp.z <= cam.NearClipPlane) return;
        // Far outside the picture (a line of world text is narrower than the window and lower than a fifth of it).
        if (vp.x < -1f || vp.x > 2f || vp.y < -0.2f || vp.y > 1.2f) return;
        font.EnsureCodepoints(t.Text);
        float size = t.FontSize;
        var measure = font.Measure(t.Text, size);
        float x = vp.x * Raylib.GetScreenWidth() - measure.X * 0.5f;
        float y = (1f - vp.y) * Raylib.GetScreenHeight() - measure.Y * 0.5f;
        font.Draw(t.Text, new NVector2(x + 1.5f, y + 1.5f), size, new RColor(0, 0, 0, 160));
        font.Draw(t.Text, new NVector2(x, y), size, RenderColors.ToColor(t.Color));
    }

    bool InView<T>(in Gathered<T> g) => !GatheredOutOfView(g.Centre, g.Radius);

    /// <summary>Whether a gathered sphere (in the simulation's space) lies wholly outside the view, tested a hair wider.</summary>
    bool GatheredOutOfView(EVector3 centre, float radius) => PassOverRenderersOutOfView && OutOfView(ToRender(centre), radius * 1.001f + 0.001f);

    /// <summary>
    /// A renderer the frame draws and the sphere (in the simulation's space) that holds every primitive it draws; a
    /// hair wider when tested, so rounding never passes over a primitive its own test would draw.
    /// </summary>
    readonly record struct Gathered<T>(T Item, int Layer, EVector3 Centre, float Radius);

    /// <summary>A model waiting to be drawn: its shape, its model matrix in row-vector form, its colour.</summary>
    readonly record struct ModelDraw(PrimitiveShape Shape, Matrix4x4 Model, RColor Color);

    /// <summary>A simulation point in the window's right-handed space.</summary>
    static NVector3 ToRender(EVector3 v) => new(v.x, v.y, -v.z);


    public void Dispose()
    {
        if (!loaded) return;
        // The shared shader is unloaded once, not with each model.
        foreach (var m in models.Values) Raylib.UnloadModel(m);
        models.Clear();
        foreach (var (target, picture) in targets) Release(target, picture);
        targets.Clear();
        Raylib.UnloadTexture(dot);
        if (Raylib.IsShaderValid(lit)) Raylib.UnloadShader(lit);
        loaded = false;
    }
}
