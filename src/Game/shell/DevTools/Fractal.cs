using System.Globalization;
using Engine;
using Engine.Templating;

/// <summary>
/// A demonstration cube fractal: when it starts, the object copies itself five times at half the size (up, right,
/// left, forward, back), each copy one level shallower, and each copy does the same when it starts.
/// </summary>
public sealed class Fractal : SceneComponent
{
    [TemplateField]
    int depth = 4;

    /// <summary>How many fractal objects have started in this process; names the copies.</summary>
    public static int Serial { get; set; }

    static Fractal() => ProcessState.RegisterInitialValues(typeof(Fractal));

    protected override void Start()
    {
        SceneObject.Name = Serial == 0 ? "Fractal" : string.Format(CultureInfo.InvariantCulture, "Fractal{0}_{1}", depth, Serial);
        Serial++;
        if (depth < 2) return;

        Fractal[] children =
        [
            CreateChild(Vector3.Up, Quaternion.Identity),
            CreateChild(Vector3.Right, Quaternion.Euler(0f, 0f, -90f)),
            CreateChild(Vector3.Left, Quaternion.Euler(0f, 0f, 90f)),
            CreateChild(Vector3.Forward, Quaternion.Euler(90f, 0f, 0f)),
            CreateChild(Vector3.Back, Quaternion.Euler(-90f, 0f, 0f)),
        ];
        foreach (var child in children) child.Transform.SetParent(Transform, false);
    }

    /// <summary>A copy of this whole object, one level shallower, placed towards <paramref name="direction"/> at half the size.</summary>
    public Fractal CreateChild(Vector3 direction, Quaternion rotation)
    {
        var copy = Instantiate(SceneObject).GetComponent<Fractal>()!;
        copy.depth = depth - 1;
        copy.Transform.LocalPosition = direction * 0.75f;
        copy.Transform.LocalRotation = rotation;
        copy.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        return copy;
    }
}
