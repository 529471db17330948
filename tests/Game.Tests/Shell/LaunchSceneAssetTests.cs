/*
 * Checks how assets named by templates and scenes are resolved: a parsed template is kept for its
 * content folder, a failed read is not kept, and text is read afresh.
 */
using Engine;
using Engine.Templating;
using MyCommon;

namespace Game.Tests.Shell;

/// <summary>The asset fields of templates and scenes: "Assets/..." names read from the content folder.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class LaunchSceneAssetTests : IDisposable
{
    readonly TestScope scope = new();
    readonly TempFolder content = new();

    public void Dispose()
    {
        scope.Dispose();
        content.Dispose();
    }

    [Fact]
    public void A_template_is_parsed_once_per_content_folder_and_a_failed_read_is_tried_again()
    {
        const string Name = "Assets/Prefabs/Puff.prefab";
        scope.ExpectLog("Can not load asset 'Assets/Prefabs/Puff.prefab'");
        Application.Configure(content: content.Path);
        // The file does not exist yet. The null must not be remembered, or the read after the
        // write below would also fail.
        Assert.Null(LaunchScene.ResolveAsset(Name, typeof(ObjectTemplate)));

        content.Write(Name, """{ "name": "Puff" }""");
        var first = Assert.IsType<ObjectTemplate>(LaunchScene.ResolveAsset(Name, typeof(ObjectTemplate)));
        content.Write(Name, """{ "name": "Changed" }""");
        // The file now says "Changed", yet the same object returns: the kept template wins over
        // the disk.
        Assert.Same(first, LaunchScene.ResolveAsset(Name, typeof(ObjectTemplate)));
        // Text is read as it stands on every use.
        Assert.Contains("Changed", Assert.IsType<TextAsset>(LaunchScene.ResolveAsset(Name, typeof(TextAsset))).Text, StringComparison.Ordinal);

        using var other = new TempFolder();
        other.Write(Name, """{ "name": "Other" }""");
        // The asset name stays the same and only the folder changes, so getting "Other" shows that
        // kept templates do not carry over between folders.
        Application.Configure(content: other.Path);
        Assert.Equal("Other", Assert.IsType<ObjectTemplate>(LaunchScene.ResolveAsset(Name, typeof(ObjectTemplate))).Name);
    }
}
