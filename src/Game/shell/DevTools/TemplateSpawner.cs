using Engine;
using Engine.Templating;

/// <summary>
/// An authoring control: places a copy of the chosen object template where the pointer's ray from the scene camera
/// meets a collider. Scene controls call <see cref="SpawnTemplate"/> and <see cref="ChangeTemplateIntex"/>.
/// </summary>
public sealed class TemplateSpawner : SceneComponent
{
    /// <summary>The templates to choose from (set in the scene).</summary>
    public ObjectTemplate[] templates = [];

    /// <summary>The camera whose ray picks the place (set in the scene).</summary>
    public Camera? sceneCamera;

    /// <summary>The name of the template now chosen.</summary>
    public string nameOfTheTemplate = string.Empty;

    [TemplateField]
    int index;

    protected override void Start() => ShowName();

    protected override void Update() => ShowName();

    /// <summary>Places a copy of the chosen template, unrotated, where the pointer's ray first hits a collider.</summary>
    public void SpawnTemplate()
    {
        if (Current() is not { } template || !sceneCamera.Alive()) return;
        var ray = sceneCamera.ScreenPointToRay(Input.MousePosition);
        if (Physics.Raycast(ray, out var hit)) Instantiate(template, hit.Point, Quaternion.Identity);
    }

    /// <summary>Chooses the next template (<paramref name="bo"/> set) or the previous one, wrapping round at the ends.</summary>
    public void ChangeTemplateIntex(bool bo)
    {
        int count = templates?.Length ?? 0;
        if (count == 0) return;
        index = bo ? (index + 1) % count : (index - 1 + count) % count;
    }

    void ShowName()
    {
        if (Current() is { } template) nameOfTheTemplate = template.Name;
    }

    // Scene values may leave the list empty or the index outside it: then there is nothing to show or place.
    ObjectTemplate? Current() => templates is { Length: > 0 } && index >= 0 && index < templates.Length ? templates[index] : null;
}
