/*
 * Builds a content package from a single ".mat" file and loads the material back from the
 * resulting bundle, then checks that a malformed one stops the build. Assets writes the file into
 * a temporary folder and returns the folder that ContentPackage.Build reads.
 */
using Engine;
using Framework.Resource;

namespace Framework.Tests.Resource;

/// <summary>Material assets: ".mat" files in their JSON form, checked when the content is packed and read back as materials.</summary>
public sealed class MaterialAssetTests : IDisposable
{
    readonly TempFolder root = new("material-pack-");

    /// <summary>
    /// xUnit disposes the instance after each test, so tests do not share a folder.
    /// </summary>
    public void Dispose() => root.Dispose();

    string Assets(string matText)
    {
        var folder = Directory.CreateDirectory(Path.Combine(root.Path, "Assets", "Materials", "Effect"));
        File.WriteAllText(Path.Combine(folder.FullName, "Shaking.mat"), matText);
        // Returns the Assets root and not the file's own folder, since asset names are paths that
        // begin with "Assets/".
        return Path.Combine(root.Path, "Assets");
    }

    [Fact]
    public void A_packed_material_reads_back_with_its_shader_colour_and_named_floats()
    {
        string output = Path.Combine(root.Path, "out");
        ContentPackage.Build(Assets("""{ "name": "Shaking", "shader": "Unlit/Ghost", "color": [0.8, 0.9, 1, 0.5], "floats": { "_GhostScaleTo": 1.5 } }"""), output, 1, "1.0");

        var bundle = AssetBundle.LoadFromFile(Path.Combine(output, "materials.bundle"));
        var material = Assert.IsType<Material>(bundle.LoadAsset("Assets/Materials/Effect/Shaking.mat", typeof(Material)));
        Assert.Equal("Unlit/Ghost", material.Shader.Name);
        Assert.Equal(new Color(0.8f, 0.9f, 1f, 0.5f), material.Color);
        Assert.Equal(1.5f, material.GetFloat("_GhostScaleTo"));
        // Without a requested type the same asset loads as text, so the material exists only when
        // asked for.
        Assert.IsType<TextAsset>(bundle.LoadAsset("Assets/Materials/Effect/Shaking.mat", null));
    }

    [Fact]
    public void A_material_that_does_not_parse_fails_the_pack_and_names_the_asset()
    {
        // The colour has two components where the valid material above has four. The error must
        // come from the build itself, before anything is loaded.
        var ex = Assert.Throws<FrameworkException>(() =>
            ContentPackage.Build(Assets("""{ "name": "Shaking", "color": [1, 1] }"""), Path.Combine(root.Path, "out"), 1, "1.0"));
        Assert.Contains("Assets/Materials/Effect/Shaking.mat", ex.Message, StringComparison.Ordinal);
    }
}
