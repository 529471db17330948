using Engine;
using Engine.Templating;

namespace Desktop;

/// <summary>A small scene from content/Scenes/Demo.json: a ground plane, a few shapes, a path and a label.</summary>
public static class DemoScene
{
    public const string Heading = "Hunting Grounds  狩猎场";

    public static void Build()
    {
        EngineComponents.RegisterAll();
        Engine.UI.UIComponents.RegisterAll();
        string path = Path.Combine(Application.ContentPath, "Scenes", "Demo.json");
        World.LoadScene("Demo", _ =>
        {
            foreach (var root in ObjectTemplate.ParseScene(File.ReadAllText(path)))
            {
                var obj = EngineObject.Instantiate(root);
                obj.Name = root.Name;
            }
        });
    }
}
