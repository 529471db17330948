/*
 * Runs short script snippets against a set of registered host types and checks which members a
 * script can reach below the Host root, and under which path. The constructor fills one
 * BindingRegistry and hands it to a ScriptFixture; the tests then either evaluate code through
 * that fixture or question its registry directly. xUnit builds a new instance per test case, so a
 * script variable such as e or p set by one case is not there for the next. Expected numbers come
 * from the bodies and initial values in the Scripting.Tests.Bindings types, so a change there has
 * to be matched here.
 */
using Engine;
using Scripting;
using Scripting.Tests.Bindings;

namespace Scripting.Tests;

public sealed class BindingTests : IDisposable
{
    readonly ScriptFixture fx;

    public BindingTests()
    {
        // Types registered without a path are reached by their namespace and name, while Point is
        // moved to Geo.Point. Foreign has no visibility attributes, so its constructor and members
        // are listed by name. The order matters, because a test below expects Clock, Entity and
        // Geo.Point as the first three entries. Slots must stay unregistered: one case expects it
        // to read as undefined, and another tries to register it under a path that is taken.
        var registry = new BindingRegistry()
            .Register(typeof(Clock))
            .Register(typeof(Entity))
            .Register(typeof(Point), "Geo.Point")
            .Register(typeof(Species))
            .Register(typeof(WholeType))
            .Register(typeof(PointExtension))
            .RegisterMembers(typeof(Foreign), "Other.Foreign", BindingRegistry.Constructor, "Listed", "Twice");
        fx = new ScriptFixture(registry);
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Some results traced: Move(1.5, 0.5) takes 2 from a health of 100, giving 98; Listed is 4 and
    /// Twice(3) is 6, giving 10; after p.X = 5 the struct held by the script gives 5 + 2 = 7, so
    /// the write reaches the value that is read back.
    /// </summary>
    [Theory]
    [InlineData("Host.Scripting.Tests.Bindings.Clock.DeltaTime", 0.5)]
    [InlineData("Host.Scripting.Tests.Bindings.Clock.Scale(4)", 12.0)]
    [InlineData("Host.Scripting.Tests.Bindings.Clock.Spawn('wolf').Health", 100.0)]
    [InlineData("var e = Host.Scripting.Tests.Bindings.Clock.Spawn('wolf'); e.Move(1.5, 0.5); e.Health", 98.0)]
    [InlineData("Host.Scripting.Tests.Bindings.Clock.Sum(new Host.Geo.Point(1, 2))", 3.0)]
    [InlineData("var p = new Host.Geo.Point(1, 2); p.X = 5; p.X + p.Y", 7.0)]
    [InlineData("Host.Scripting.Tests.Bindings.Species.Boar", 7.0)]
    [InlineData("Host.Scripting.Tests.Bindings.Clock.Kind(1)", 1.0)]
    [InlineData("Host.Scripting.Tests.Bindings.WholeType.One() + Host.Scripting.Tests.Bindings.WholeType.Two", 3.0)]
    [InlineData("var f = new Host.Other.Foreign(); f.Listed + Host.Other.Foreign.Twice(3)", 10.0)]
    [InlineData("Host.Scripting.Tests.Bindings.Clock.Apply(function (v) { return v + 1; }, 41)", 42.0)]
    [InlineData("Host.Scripting.Tests.Bindings.PointExtension.Shifted(new Host.Geo.Point(1, 2), 0.5)", 1.5)]
    [InlineData("Host.Scripting.Tests.Bindings.PointExtension.Length(new Host.Geo.Point(3, 4))", 5.0)]
    [InlineData("Host.Scripting.Tests.Bindings.PointExtension.Origin", 10.0)]
    public void Visible_members_are_exposed_under_their_exact_names(string code, double expected)
    {
        // Converting to double lets one expected type serve int, float, enum and script number
        // results. Exact comparison works because the expected values are exactly representable in
        // binary.
        Assert.Equal(expected, Convert.ToDouble(fx.Eval(code), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The scale and deltaTime cases show that names are case-sensitive, and GetType and ToString
    /// that members inherited from object stay out of reach. The last two cases go through typeof
    /// because reading an undeclared global by its bare name would throw a ReferenceError instead
    /// of giving undefined.
    /// </summary>
    [Theory]
    [InlineData("Host.Scripting.Tests.Bindings.Clock.Secret")]
    [InlineData("Host.Scripting.Tests.Bindings.PointExtension.Hidden")]
    [InlineData("Host.Scripting.Tests.Bindings.Clock.Unmarked")]
    [InlineData("Host.Scripting.Tests.Bindings.Clock.scale")]
    [InlineData("Host.Scripting.Tests.Bindings.Clock.deltaTime")]
    [InlineData("Host.Scripting.Tests.Bindings.Clock.Spawn('w').Armor")]
    [InlineData("Host.Scripting.Tests.Bindings.Clock.Spawn('w').Kill")]
    [InlineData("Host.Scripting.Tests.Bindings.Clock.Spawn('w').GetType")]
    [InlineData("Host.Scripting.Tests.Bindings.Clock.Spawn('w').ToString")]
    [InlineData("Host.Scripting.Tests.Bindings.Clock.Spawn('w').health")]
    [InlineData("new Host.Geo.Point(1, 2).Hidden")]
    [InlineData("new Host.Other.Foreign().NotListed")]
    [InlineData("Host.Scripting.Tests.Bindings.Slots")]
    [InlineData("typeof importNamespace === 'undefined' ? undefined : 1")]
    [InlineData("typeof System === 'undefined' ? undefined : 1")]
    public void Members_not_marked_visible_read_as_undefined(string code)
    {
        // A script's undefined arrives in the host as null, so this also proves that reading a
        // hidden member does not throw.
        Assert.Null(fx.Eval(code));
    }

    [Fact]
    public void Hidden_members_cannot_be_called_or_written()
    {
        // Unmarked reads as undefined, and calling undefined is a script error, which reaches the
        // host as a ScriptException.
        Assert.Throws<ScriptException>(() => fx.Eval("Host.Scripting.Tests.Bindings.Clock.Unmarked(1)"));
        // Entity's constructor is not marked: scripts cannot construct one.
        Assert.Throws<ScriptException>(() => fx.Eval("new Host.Scripting.Tests.Bindings.Entity('x')"));
        // Writing to a hidden member raises no error but does not reach the host object: Armor
        // keeps its initial 5. Evaluating e hands back the Entity itself, which is why the cast
        // works.
        fx.Eval("var e = Host.Scripting.Tests.Bindings.Clock.Spawn('w'); e.Armor = 50;");
        var entity = (Entity)fx.Eval("e")!;
        Assert.Equal(5, entity.Armor);
    }

    [Fact]
    public void Registry_answers_visibility_and_refuses_conflicting_paths()
    {
        Assert.True(fx.Registry.IsVisible(typeof(Clock).GetMethod(nameof(Clock.Scale))!));
        Assert.False(fx.Registry.IsVisible(typeof(Clock).GetMethod(nameof(Clock.Unmarked))!));
        Assert.True(fx.Registry.IsVisible(typeof(Foreign).GetProperty(nameof(Foreign.Listed))!));
        Assert.False(fx.Registry.IsVisible(typeof(Foreign).GetProperty(nameof(Foreign.NotListed))!));
        // Point already holds Geo.Point, so a second type under that path is refused with an
        // exception rather than replacing the first.
        Assert.Throws<InvalidOperationException>(() => fx.Registry.Register(typeof(Slots), "Geo.Point"));
        Assert.Equal(["Scripting.Tests.Bindings.Clock", "Scripting.Tests.Bindings.Entity", "Geo.Point"], fx.Registry.Types.Take(3).Select(t => t.ScriptPath));
    }

    [Fact]
    public void Every_new_environment_gets_the_registered_types()
    {
        // This environment comes from the same fixture as fx.Env but is separate from it, so
        // nothing read here affects the property checks on fx below.
        using var second = fx.Create();
        Assert.Equal(12.0, Convert.ToDouble(second.Eval("Host.Scripting.Tests.Bindings.Clock.Scale(4)", "chunk"), System.Globalization.CultureInfo.InvariantCulture));
        // A registered type starts as a getter on its namespace object, and the first read
        // replaces the getter with a plain value. The order of these three steps is therefore
        // essential: any earlier read of Host.Geo.Point in this environment would make the first
        // check fail.
        Assert.Equal("object", fx.Eval("typeof Object.getOwnPropertyDescriptor(Host.Geo, 'Point').get === 'function' ? 'object' : 'x'"));
        fx.Eval("Host.Geo.Point");
        Assert.Equal(true, fx.Eval("Object.getOwnPropertyDescriptor(Host.Geo, 'Point').get === undefined"));
    }

    [Fact]
    public void Host_exceptions_become_script_errors_with_the_script_location()
    {
        Assert.Equal("caught: boom", fx.Eval("try { Host.Scripting.Tests.Bindings.Clock.Fail('boom'); } catch (e) { 'caught: ' + e.message }"));
        var error = Assert.Throws<ScriptException>(() => fx.Env.Eval("\n\nHost.Scripting.Tests.Bindings.Clock.Fail('boom');", "game.js"));
        Assert.Equal("game.js", error.File);
        Assert.Equal(3, error.Line);
        Assert.Contains("boom", error.Message, StringComparison.Ordinal);
    }
}
