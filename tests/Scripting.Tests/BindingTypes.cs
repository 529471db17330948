/*
 * Supplies the host types that the binding and environment tests expose to scripts. Members with
 * ScriptVisible are meant to be reachable, and unmarked ones sit beside them so that tests can
 * prove they are not. Initial values and arithmetic are repeated as expected results in the tests,
 * so changing a number here breaks them. Slots holds static state that outlives a test, and
 * whoever fills it has to clear it again.
 */
using Scripting;

namespace Scripting.Tests.Bindings;

/// <summary>
/// Scripts see a member as its number, so Boar reads as 7; the gap between the values tells the
/// number apart from a position in the list.
/// </summary>
public enum Species
{
    Deer = 1,
    Boar = 7,
}

public static class Clock
{
    [ScriptVisible]
    public static float DeltaTime { get; set; } = 0.5f;

    public static string Secret => "hidden";

    [ScriptVisible]
    public static int Scale(int value) => value * 3;

    public static int Unmarked(int value) => value;

    /// <summary>
    /// Entity's constructor is unmarked, so a script obtains an Entity through this call rather
    /// than with new.
    /// </summary>
    [ScriptVisible]
    public static Entity Spawn(string name) => new(name);

    [ScriptVisible]
    public static double Sum(Point p) => p.X + p.Y;

    [ScriptVisible]
    public static Species Kind(Species s) => s;

    [ScriptVisible]
    public static void Fail(string why) => throw new InvalidOperationException(why);

    /// <summary>
    /// Takes a script function converted to a delegate: a function returning v + 1, applied to 41,
    /// gives 42.
    /// </summary>
    [ScriptVisible]
    public static int Apply(Func<int, int> f, int value) => f(value);
}

public sealed class Entity(string name)
{
    [ScriptVisible]
    public string Name { get; } = name;

    [ScriptVisible]
    public float Health { get; set; } = 100;

    /// <summary>
    /// Has a public setter but no mark; a script's assignment must leave it at 5.
    /// </summary>
    public float Armor { get; set; } = 5;

    [ScriptVisible]
    public void Move(float dx, float dy) => Health -= dx + dy;

    public void Kill() => Health = 0;
}

public struct Point
{
    [ScriptVisible]
    public Point(double x, double y)
    {
        X = x;
        Y = y;
    }

    [ScriptVisible]
    public double X;

    [ScriptVisible]
    public double Y;

    /// <summary>
    /// The constructor does not assign this field, so it starts at zero.
    /// </summary>
    public double Hidden;
}

/// <summary>A type of another layer: it cannot carry the attribute, so its registration lists its members.</summary>
public sealed class Foreign
{
    public Foreign()
    {
    }

    public int Listed { get; set; } = 4;

    public int NotListed { get; set; } = 9;

    public static int Twice(int v) => v * 2;
}

/// <summary>
/// The attribute on the class exposes its public members without a mark on each one.
/// </summary>
[ScriptVisible]
public static class WholeType
{
    public static int One() => 1;

    public static int Two => 2;
}

/// <summary>Slots that scripts fill with functions and the host calls.</summary>
public static class Slots
{
    /// <summary>
    /// One slot is a field and the other a property, so assignment from a script is exercised for
    /// both kinds.
    /// </summary>
    [ScriptVisible]
    public static Action<int>? OnValue;

    [ScriptVisible]
    public static Func<string, int, string>? Format { get; set; }
}

/// <summary>Extension methods the scripts call on the type with the target as the first argument.</summary>
public static class PointExtension
{
    [ScriptVisible]
    public const int Origin = 10;

    [ScriptVisible]
    public static double Shifted(this Point p, double dx) => p.X + dx;

    [ScriptVisible]
    public static double Length(this Point p) => Math.Sqrt(p.X * p.X + p.Y * p.Y);

    public static double Hidden(this Point p) => p.X;
}
