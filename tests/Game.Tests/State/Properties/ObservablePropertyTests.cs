/*
 * Checks how observable properties are built, when they notify, how they compare and how the
 * global registry finds them by name. Setting Value runs the type's equality comparer first, and
 * observers are called synchronously only if the new value differs. The registry is static and
 * separate for each value type, so tests that use it begin with UnregisterAll to drop names left
 * by earlier ones. Most tests attach a list through Observe and compare what it collected with the
 * expected sequence of values.
 */
using Engine;
using Engine.UI;
using MyCommon;

namespace Game.Tests.State.Properties;

public sealed class ObservablePropertyTests : ProcessTest
{
    /// <summary>Records what the construction sequence has done by the time the most derived GetInitValue runs.</summary>
    sealed class ProbeProperty(int value, string name, List<int> heard) : IntObservableProperty(value, name, true)
    {
        /// <summary>
        /// Stays null unless GetInitValue runs, so the test also proves that the override was
        /// called during construction.
        /// </summary>
        public string? NameSeen;

        /// <summary>
        /// Runs inside the base constructor. The captured list is usable here because C# stores
        /// captured primary constructor parameters before it calls the base constructor.
        /// </summary>
        protected override int GetInitValue(int initialValue)
        {
            NameSeen = Name;
            AddObserver(heard.Add); // the typed event must already exist
            // The factor makes the override's result distinguishable from the raw argument: 4
            // becomes 40.
            return initialValue * 10;
        }
    }

    /// <summary>
    /// Values are heard from this call on; the property's current value is not replayed, which is
    /// why tests can expect an empty list straight after it.
    /// </summary>
    static List<T> Observe<T>(ObservableProperty<T> property)
    {
        var heard = new List<T>();
        property.AddObserver(heard.Add);
        return heard;
    }

    [Fact]
    public void Construction_sets_name_then_most_derived_initial_value_then_registers_without_event()
    {
        ObservableProperty<int>.UnregisterAll();
        var heard = new List<int>();
        var probe = new ProbeProperty(4, "probe", heard);
        // The name is already set when GetInitValue runs, so an override may use it, for example
        // to look up a stored value.
        Assert.Equal("probe", probe.NameSeen);
        Assert.Equal(40, probe.Value);
        // The observer was attached before the initial value was in place, yet heard nothing:
        // setting the initial 40 raises no event.
        Assert.Empty(heard);
        Assert.Same(probe, ObservableProperty<int>.GetGlobal("probe"));

        probe.Value = 7;
        Assert.Equal([7], heard);
    }

    [Fact]
    public void Only_real_changes_reach_observers_once_with_the_new_value()
    {
        var i = new IntObservableProperty(1);
        var ints = Observe(i);
        i.Value = 1;
        i.Value = 2;
        i.Value = 2;
        Assert.Equal([2], ints);

        // NaN counts as equal to NaN here. With the == operator each repeated NaN would look like
        // a change and notify again.
        var f = new FloatObservableProperty(float.NaN);
        var floats = Observe(f);
        f.Value = float.NaN;
        var d = new DoubleObservableProperty(0d);
        var doubles = Observe(d);
        // Negative zero equals zero, so the assignment is no change although the bits differ.
        d.Value = -0d;
        Assert.Empty(floats);
        Assert.Empty(doubles);

        // Null and the empty string are different values: null to null is silent, null to ""
        // notifies once, and "" to "" is silent again.
        var s = new StringObservableProperty(null);
        var texts = Observe(s);
        s.Value = null;
        s.Value = "";
        s.Value = "";
        Assert.Equal([""], texts);

        var t = new DateTimeObservableProperty(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var dates = Observe(t);
        // DateTime equality compares ticks and ignores Kind, so a switch from Utc to Local alone
        // does not notify.
        t.Value = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Local);
        Assert.Empty(dates);
    }

    [Fact]
    public void Struct_properties_use_their_exact_comparer()
    {
        var v3 = new Vector3ObservableProperty(new Vector3(float.NaN, 0f, 0f));
        var v3Heard = Observe(v3);
        v3.Value = new Vector3(float.NaN, 0f, 0f);
        Assert.Empty(v3Heard);

        // A Bounds holding NaN is unequal to itself, so both assignments of the same value notify,
        // unlike the Vector3 case above.
        var nanBounds = new Bounds(new Vector3(float.NaN, 0f, 0f), Vector3.One);
        var b = new BoundsObservableProperty(nanBounds);
        var bHeard = Observe(b);
        b.Value = nanBounds;
        b.Value = nanBounds;
        Assert.Equal(2, bHeard.Count);

        var plain = new BoundsObservableProperty(new Bounds(Vector3.Zero, Vector3.One));
        var plainHeard = Observe(plain);
        plain.Value = new Bounds(Vector3.Zero, new Vector3(1f, 1f, 3f));
        Assert.Single(plainHeard);

        var v2 = new Vector2ObservableProperty(Vector2.Zero);
        var v2Heard = Observe(v2);
        v2.Value = new Vector2(-0f, 0f);
        Assert.Empty(v2Heard);
        Assert.Equal(0, v2.GetHashCode());
        // Separate properties of one type share a single comparer instance.
        Assert.Same(new Vector2ObservableProperty().equalityComparer, v2.equalityComparer);
    }

    /// <summary>
    /// Setting 1 calls the first observer, which sets 2; that inner change notifies both observers
    /// before the outer loop goes on to tell the second one about 1. The second observer therefore
    /// hears 2 and then 1, although the property ends at 2. An observer that needs the current
    /// state must read Value instead of trusting the last argument it received.
    /// </summary>
    [Fact]
    public void Nested_change_runs_at_once_and_later_observers_still_hear_the_outer_value()
    {
        var p = new IntObservableProperty(0);
        var heard = new List<string>();
        p.AddObserver(v =>
        {
            heard.Add("first " + v);
            if (v == 1) p.Value = 2;
        });
        p.AddObserver(v => heard.Add("second " + v));

        p.Value = 1;

        Assert.Equal(["first 1", "first 2", "second 2", "second 1"], heard);
        Assert.Equal(2, p.Value);
    }

    [Fact]
    public void Registry_is_per_value_type_and_refuses_taken_names()
    {
        ObservableProperty<int>.UnregisterAll();
        ObservableProperty<long>.UnregisterAll();
        ObservableProperty<string?>.UnregisterAll();
        // Capture must start before the properties are built, since the duplicate is reported from
        // the constructor.
        using var log = new LogCapture();

        var first = new IntObservableProperty(1, "coins", true);
        // The name is taken, so this property exists but is not registered; the first one keeps
        // the name and one message is logged.
        var second = new IntObservableProperty(2, "coins", true);
        // An empty name is never registered, even when registration is asked for, and it raises no
        // duplicate message.
        var persistent = new IntPersistentProperty("", 3, true);
        var asLong = new LongObservableProperty(4, "coins", true);
        var asText = new StringObservableProperty("x", "coins", true);
        var unnamed = new IntObservableProperty(5, "", true);

        Assert.Same(first, ObservableProperty<int>.GetGlobal("coins"));
        Assert.Same(asLong, ObservableProperty<long>.GetGlobal("coins"));
        Assert.Same(asText, ObservableProperty<string?>.GetGlobal("coins"));
        Assert.Single(log.Entries, e => e.Message == "Duplicated global observable property: coins");
        Assert.False(ObservableProperty<int>.IsRegistered(""));
        Assert.False(ObservableProperty<int>.IsRegistered(null));
        Assert.Equal(1, ObservableProperty<int>.GetValue("coins"));
        _ = (second, persistent, unnamed);

        // A persistent property shares the typed registry: a taken name is refused for it too.
        Assert.True(ObservableProperty<int>.Register("alias", first));
        Assert.False(ObservableProperty<int>.Register("alias", persistent));
        Assert.Same(first, ObservableProperty<int>.GetGlobal("alias"));
        // Unregister removes one name, not the property: "coins" still leads to the same object
        // after "alias" is gone. A second call finds nothing and answers false.
        Assert.True(ObservableProperty<int>.Unregister("alias"));
        Assert.False(ObservableProperty<int>.Unregister("alias"));
        Assert.Same(first, ObservableProperty<int>.GetGlobal("coins"));
    }

    /// <summary>
    /// An unknown name never throws: reads give the type's default, while SetValue and AddObserver
    /// answer false.
    /// </summary>
    [Fact]
    public void Lookups_by_name_answer_defaults_and_use_the_change_rule()
    {
        ObservableProperty<int>.UnregisterAll();
        Assert.Equal(0, ObservableProperty<int>.GetValue("nobody"));
        Assert.Null(ObservableProperty<string?>.GetValue("nobody"));
        Assert.Equal(default, ObservableProperty<Vector3>.GetValue("nobody"));
        Assert.Equal(0, ObservableProperty<DateTime>.GetValue("nobody").Ticks);
        Assert.False(ObservableProperty<int>.SetValue("nobody", 1));
        Assert.False(ObservableProperty<int>.AddObserver("nobody", _ => { }));
        Assert.Null(ObservableProperty<int>.GetGlobal("nobody"));

        var p = new IntObservableProperty(3, "score", true);
        var heard = new List<int>();
        Assert.True(ObservableProperty<int>.AddObserver("score", heard.Add));
        // True means that the name was found, not that the value changed; 3 replaces 3 here, so
        // nobody is notified.
        Assert.True(ObservableProperty<int>.SetValue("score", 3));
        Assert.Empty(heard);
        Assert.True(ObservableProperty<int>.SetValue("score", 4));
        Assert.Equal([4], heard);

        ObservableProperty<int>.UnregisterAll();
        Assert.False(ObservableProperty<int>.IsRegistered("score"));
        // Observers belong to the property, not to the registry, so those added by name still hear
        // changes after it is unregistered.
        p.Value = 5;
        Assert.Equal([4, 5], heard);
        Assert.True(ObservableProperty<int>.Register("score", p));
        Assert.True(ObservableProperty<int>.RemoveAllObservers("score"));
        p.Value = 6;
        Assert.Equal([4, 5], heard);
    }

    /// <summary>
    /// The second sprite has the same name and size but is another object, so it counts as a
    /// change. The two events are that sprite and the first null.
    /// </summary>
    [Fact]
    public void Sprites_compare_by_identity()
    {
        var sprite = new Sprite("deer", new Vector2(8f, 8f));
        var p = new SpriteObservableProperty(sprite);
        var heard = Observe(p);
        p.Value = sprite;
        p.Value = new Sprite("deer", new Vector2(8f, 8f));
        p.Value = null;
        p.Value = null;
        Assert.Equal(2, heard.Count);
        Assert.Null(heard[1]);
    }

    [Fact]
    public void Equality_with_values_and_properties()
    {
        var p = new IntObservableProperty(3);
        Assert.True(p == 3);
        Assert.True(p.Equals(3));
        // The object overload accepts properties, not bare values, so a boxed 3 is unequal
        // although the typed overload accepts 3.
        Assert.False(p.Equals((object)3));
        Assert.False(p.Equals(new LongObservableProperty(3)));
        // The concrete class does not matter as long as the value type and value agree; a long
        // property holding 3 is still unequal.
        Assert.True(p.Equals(new IntPersistentProperty("", 3)));
        Assert.False(p.Equals((object?)null));
        int value = p;
        Assert.Equal(3, value);
        Assert.Equal(p.GetHashCode(), new IntObservableProperty(3).GetHashCode());
    }
}
