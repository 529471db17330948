using Engine;
using Scripting;

namespace MyCommon;

/// <summary>
/// A short text over a point of the world (the coins a report earned, say): it rises and fades out over its
/// lifetime in game time and then removes its object. The scripts show one with <see cref="Show"/>.
/// </summary>
public sealed class FloatingText : SceneComponent
{
#pragma warning disable CA1051 // set on the object and read by the frame step
    /// <summary>Seconds from showing to removal.</summary>
    public float Lifetime = 1.2f;

    /// <summary>World units per second upwards.</summary>
    public float RiseSpeed = 1.2f;
#pragma warning restore CA1051

    TextMesh? text;
    Color colour;
    float age;

    /// <summary>Shows <paramref name="content"/> in <paramref name="colour"/> at <paramref name="position"/>, at the scene root.</summary>
    [ScriptVisible]
    public static SceneObject Show(Vector3 position, string content, Color colour)
    {
        var obj = new SceneObject("FloatingText");
        obj.Transform.Position = position;
        var mesh = obj.AddComponent<TextMesh>();
        mesh.Text = content ?? string.Empty;
        mesh.Color = colour;
        mesh.FontSize = 26;
        var floating = obj.AddComponent<FloatingText>();
        floating.text = mesh;
        floating.colour = colour;
        return obj;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        Transform.Position += Vector3.Up * (RiseSpeed * dt);
        if (text.Alive())
        {
            float left = Lifetime > 0f ? Mathf.Clamp01(1f - (age / Lifetime)) : 0f;
            text.Color = new Color(colour.r, colour.g, colour.b, colour.a * left);
        }

        if (age >= Lifetime) Destroy(SceneObject);
    }
}
