/*
 * Checks the material property store and how renderers and templates hold materials. Values go in
 * by name or by shader id and can be read back by the other; a float read falls back from the
 * material's own value to the global one and then to a default. Copies and the JSON round trip are
 * compared with their source, and renderers are checked for when they share a material and when
 * they get one of their own. The last test builds a renderer from a JSON template and clones it.
 */
using Engine.Templating;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests : WorldTest
{
    [Fact]
    public void Properties_are_the_same_by_name_and_by_id_and_unset_ones_answer_defaults()
    {
        var m = new Material("Shaking", Color.Gray);
        int scaleId = Shader.PropertyToID("_GhostScaleTo");
        // An id is stable for its name and differs between these two names, which lets a value set
        // by one key be read by the other.
        Assert.Equal(scaleId, Shader.PropertyToID("_GhostScaleTo"));
        Assert.NotEqual(scaleId, Shader.PropertyToID("_GhostBeginTime"));

        m.SetFloat("_GhostScaleTo", 1.3f);
        m.SetFloat(Shader.PropertyToID("_GhostBeginTime"), 12.5f);
        Assert.Equal(1.3f, m.GetFloat(scaleId));
        Assert.Equal(12.5f, m.GetFloat("_GhostBeginTime"));
        Assert.True(m.HasProperty("_GhostScaleTo"));

        // Ints share the float table, as a shader sees them.
        m.SetInt("_SrcBlend", 5);
        Assert.Equal(5f, m.GetFloat("_SrcBlend"));
        Assert.Equal(5, m.GetInt(Shader.PropertyToID("_SrcBlend")));

        m.SetColor("_EmissionColor", Color.Red);
        m.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        Assert.Equal(Color.Red, m.GetColor("_EmissionColor"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector(Shader.PropertyToID("_Wind")));

        // Defaults: zero, transparent black, the zero vector; the main colour is "_Color".
        Assert.False(m.HasProperty("_Missing"));
        Assert.Equal(0f, m.GetFloat("_Missing"));
        Assert.Equal(Color.Clear, m.GetColor("_Missing"));
        Assert.Equal(default, m.GetVector("_Missing"));
        Assert.Equal(Color.Gray, m.GetColor(Material.ColorProperty));
        Assert.Equal(Color.White, new Material(Shader.Find("Lit")).Color);
        Assert.Equal(-1, m.RenderQueue);
        // No queue was set, which RenderQueue reports as -1; the effective queue then falls back,
        // here to the geometry queue.
        Assert.Equal(Material.GeometryQueue, m.EffectiveRenderQueue);
    }

    [Fact]
    public void A_global_float_answers_where_the_material_holds_no_value_of_its_own()
    {
        var m = new Material("Ui", Color.White);
        // Read before the global is set, so the 0 is the plain default; afterwards the same read
        // answers 4.25 with nothing stored in the material.
        Assert.Equal(0f, m.GetFloat("_UnscaledTime"));

        Shader.SetGlobalFloat("_UnscaledTime", 4.25f);
        Assert.Equal(4.25f, Shader.GetGlobalFloat(Shader.PropertyToID("_UnscaledTime")));
        Assert.Equal(4.25f, m.GetFloat("_UnscaledTime"));

        // The material's own value now hides the global 4.25.
        m.SetFloat("_UnscaledTime", 1f);
        Assert.Equal(1f, m.GetFloat("_UnscaledTime"));
    }

    [Fact]
    public void Keywords_tags_and_queue_are_kept_and_a_copy_is_independent()
    {
        var m = new Material("Fade", Color.White);
        m.SetOverrideTag("RenderType", "Transparent");
        m.EnableKeyword("_ALPHABLEND_ON");
        m.EnableKeyword("_ALPHATEST_ON");
        m.DisableKeyword("_ALPHATEST_ON");
        m.RenderQueue = 3000;
        m.SetFloat("_ZWrite", 0f);

        // The copy is taken once everything is set and only then changed, so the later checks on m
        // show whether a change leaked back through shared tables.
        var copy = new Material(m);
        copy.SetFloat("_ZWrite", 1f);
        copy.DisableKeyword("_ALPHABLEND_ON");
        copy.SetOverrideTag("RenderType", "");

        Assert.Equal("Transparent", m.GetTag("RenderType"));
        Assert.Equal("none", copy.GetTag("RenderType", false, "none"));
        Assert.Equal(["_ALPHABLEND_ON"], m.ShaderKeywords);
        Assert.Empty(copy.ShaderKeywords);
        Assert.Equal(0f, m.GetFloat("_ZWrite"));
        // The queue was not changed on the copy, so 3000 shows that it was carried over.
        Assert.Equal(3000, copy.RenderQueue);
    }

    [Fact]
    public void The_json_form_round_trips_and_bad_json_is_refused()
    {
        var m = new Material("Gold", new Color(1f, 0.8f, 0.2f, 1f), "Outlined");
        m.SetFloat("_Metallic", 0.9f);
        m.SetColor("_Rim", Color.Yellow);
        m.EnableKeyword("_RIM_ON");
        m.SetOverrideTag("Queue", "Geometry");
        m.RenderQueue = 2450;

        var back = Material.Parse(m.ToJson());
        Assert.Equal("Gold", back.Name);
        Assert.Equal("Outlined", back.Shader.Name);
        Assert.Equal(m.Color, back.Color);
        Assert.Equal(0.9f, back.GetFloat("_Metallic"));
        Assert.Equal(Color.Yellow, back.GetColor("_Rim"));
        Assert.True(back.IsKeywordEnabled("_RIM_ON"));
        Assert.Equal("Geometry", back.GetTag("Queue"));
        Assert.Equal(2450, back.RenderQueue);

        // Both texts are well-formed JSON of the wrong shape: a colour with one component, and an
        // array where the object belongs. ThrowsAny also accepts types derived from JsonException.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => Material.Parse("""{"name":"x","color":[1]}"""));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => Material.Parse("[1,2]"));
    }

    [Fact]
    public void Renderer_materials_are_shared_until_read_through_Materials_which_copies_them_once()
    {
        var shared = new Material("Fur", Color.Gray);
        var a = new SceneObject("a").AddComponent<SkinnedMeshRenderer>();
        var b = new SceneObject("b").AddComponent<SkinnedMeshRenderer>();
        a.SharedMaterials = [shared];
        b.SharedMaterials = [shared];

        // Reading Materials gives this renderer its own copy and keeps it, so the second read
        // returns the same object and the red never reaches the other renderer.
        var own = a.Materials[0]!;
        own.Color = Color.Red;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Materials[0]);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Gray, shared.Color);

        // Add mode of the looks: the first material plus an overlay; the overlay draws the whole mesh again.
        var gold = new Material("Gold", Color.Yellow);
        b.SharedMaterials = [b.SharedMaterials[0], gold];
        Assert.Equal(2, b.MaterialCount);
        Assert.Equal(1, b.SubMeshCount);
        // Index 5 lies past the two materials and answers the last one.
        Assert.Same(gold, b.MaterialForSubMesh(5));
        b.Color = new Color(1f, 0.5f, 0.5f, 1f);
        // The material's colour times the renderer's, per channel: gray 0.5 × (1, 0.5, 0.5) gives
        // (0.5, 0.25, 0.25). With no material the renderer's colour stands alone.
        Assert.Equal(new Color(0.5f, 0.25f, 0.25f, 1f), b.DrawColor(shared));
        Assert.Equal(b.Color, b.DrawColor(null));
    }

    [Fact]
    public void A_template_builds_a_composite_model_with_inline_materials()
    {
        EngineComponents.RegisterAll();
        var template = ObjectTemplate.Parse("""
            {
              "name": "Deer",
              "children": [{
                "name": "Body",
                "components": [{
                  "type": "SkinnedMeshRenderer",
                  "fields": {
                    "Parts": [
                      { "Shape": "Capsule", "Offset": [0, 1, 0], "Size": [0.6, 1.4, 0.6], "Rotation": [90, 0, 0] },
                      { "Shape": "Sphere", "Offset": [0, 1.4, 0.8], "Size": [0.4, 0.4, 0.4], "MaterialIndex": 1 }
                    ],
                    "SharedMaterials": [ { "name": "Fur", "color": [0.6, 0.4, 0.2, 1] }, { "name": "Head", "color": [0.5, 0.3, 0.1, 1] } ]
                  }
                }]
              }]
            }
            """);

        var deer = EngineObject.Instantiate(template);
        var body = deer.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Equal(2, body.Parts.Count);
        Assert.Equal(PrimitiveShape.Sphere, body.Parts[1].Shape);
        // The sphere's MaterialIndex of 1 calls for a second submesh, while the renderer without
        // parts in the test above counted one.
        Assert.Equal(2, body.SubMeshCount);
        Assert.Equal("Head", body.MaterialForSubMesh(body.Parts[1].MaterialIndex)!.Name);
        // A skinned renderer does not answer a search for MeshRenderer.
        Assert.Null(deer.GetComponentInChildren<MeshRenderer>());

        // A copy shares the material assets and has parts of its own.
        var copy = EngineObject.Instantiate(deer).GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Same(body.SharedMaterials[0], copy.SharedMaterials[0]);
        Assert.Equal(body.Parts, copy.Parts);
    }
}
