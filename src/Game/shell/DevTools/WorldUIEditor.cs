using Engine;
using Engine.Templating;

/// <summary>The kinds of world UI that <see cref="WorldUIEditor"/> authors.</summary>
public enum EditorUIType
{
    CircleUI = 0,
    BuildProgressUI = 1,
}

/// <summary>Holds the pools and root of world UI while it is authored in the scene; it has no behaviour.</summary>
public sealed class WorldUIEditor : SceneComponent
{
#pragma warning disable CS0169 // set from the scene by the template loader and read by authoring tools only
    [TemplateField]
    Transform? buildPool;

    [TemplateField]
    Transform? rankPool;

    [TemplateField]
    Transform? uiRoot;

    [TemplateField]
    EditorUIType uiType;
#pragma warning restore CS0169
}
