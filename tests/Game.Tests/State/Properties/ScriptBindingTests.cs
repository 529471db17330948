/*
 * Checks that script text can construct the bound property and event types with differing numbers
 * of arguments. A registry filled by ObservablePropertyBindings goes into a script environment,
 * and each Eval hands back the .NET object itself, so its type and value can be asserted directly.
 */
using MyCommon;
using Scripting;

namespace Game.Tests.State.Properties;

public sealed class ScriptBindingTests
{
    [Fact]
    public void Scripts_construct_properties_and_events_with_zero_to_three_arguments()
    {
        var registry = new BindingRegistry();
        ObservablePropertyBindings.Register(registry);
        // The loader wants a directory, although the scripts here are all passed as text to Eval.
        string root = Directory.CreateTempSubdirectory("props-script-").FullName;
        try
        {
            using var env = new ScriptEnvironment(new DirectoryScriptLoader(root), options: new ScriptEnvironmentOptions { Registry = registry });
            Assert.IsType<IntObservableProperty>(env.Eval("new Host.MyCommon.IntObservableProperty()"));
            var named = Assert.IsType<IntObservableProperty>(env.Eval("new Host.MyCommon.IntObservableProperty(3, 'where')"));
            // The script gives the value first and the name second; the tuple shows they were not
            // swapped.
            Assert.Equal(("where", 3), (named.Name, named.Value));
            var three = Assert.IsType<StringObservableProperty>(env.Eval("new Host.MyCommon.StringObservableProperty('x', 'n', false)"));
            Assert.Equal("x", three.Value);
            Assert.IsType<DoubleObservableProperty>(env.Eval("new Host.MyCommon.DoubleObservableProperty()"));
            Assert.IsType<Vector3EqualityComparer>(env.Eval("new Host.MyCommon.Vector3ObservableProperty().equalityComparer"));
            Assert.IsType<IntObservableProperty.IntValueChangeEvent>(env.Eval("new Host.MyCommon.IntObservableProperty.IntValueChangeEvent()"));
            var persistent = Assert.IsType<BoolPersistentProperty>(env.Eval("new Host.MyCommon.BoolPersistentProperty('', true)"));
            Assert.True(persistent.Value);
            // With the second argument left out the value is the default DateTime, whose tick
            // count is 0.
            Assert.Equal(0, Assert.IsType<DateTimePersistentProperty>(env.Eval("new Host.MyCommon.DateTimePersistentProperty('')")).Value.Ticks);
            Assert.IsType<TimeSpanPersistentProperty>(env.Eval("new Host.MyCommon.TimeSpanPersistentProperty('')"));
            Assert.Null(Assert.IsType<SpriteObservableProperty>(env.Eval("new Host.MyCommon.SpriteObservableProperty()")).Value);
            Assert.IsType<DateTimeObservableProperty>(env.Eval("new Host.MyCommon.DateTimeObservableProperty()"));
        }
        finally
        {
            // The environment is disposed when the try block ends, so the folder goes only after
            // that, also when an assertion fails.
            Directory.Delete(root, recursive: true);
        }
    }
}
