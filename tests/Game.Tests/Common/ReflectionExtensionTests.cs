/*
 * Checks reading, writing and calling public members by name through reflection, using the nested
 * Sample class as the target. An instance gives access to its members, while passing the Type
 * itself reaches the statics of that class. Failed lookups are logged and give the default value
 * instead of raising, so the tests check both the return value and the expected log text. Wrong
 * casts and null arguments do raise.
 */
using Engine;
using MyCommon;

namespace Game.Tests.Common;

public sealed class ReflectionExtensionTests : ProcessTest
{
    // The fixture's shape is what is being looked up.
    public class Sample
    {
        public int Count = 3;
        public string? Label;
        public static int Shared = 11;
        /// <summary>
        /// Private, so the name lookup must not find it; it keeps what WriteOnly receives so that
        /// Written can show that the write arrived.
        /// </summary>
        string? writeOnly;

        public string Title { get; set; } = "t";

        public int ReadOnly => 42;

        public string WriteOnly { set => writeOnly = value; }

        public static string Mode { get; set; } = "m";

        public string? Written => writeOnly;

        public string Greet() => "hi";

        public string Greet(string name) => "hi " + name;

        public int Add(int a, int b) => a + b;

        public void Nothing()
        {
        }

        public static int Twice(int value) => value * 2;

        public string Describe(object value) => "object " + value;
    }

    [Fact]
    public void Fields_read_and_write_by_name_and_a_missing_one_logs()
    {
        var s = new Sample();
        Assert.Equal(3, s.GetFieldValue<int>("Count"));
        Assert.Null(s.GetFieldValue<string>("Label"));
        Assert.Equal(0, s.GetFieldValue<int>("Missing"));
        Assert.Equal(11, s.GetFieldValue<int>("Shared"));
        Assert.Equal(0, s.GetFieldValue<int>("count")); // exact name only

        s.SetFieldValue("Count", 9);
        s.SetFieldValue("Label", "x");
        s.SetFieldValue("Nope", 1);
        Assert.Equal(9, s.Count);
        Assert.Equal("x", s.Label);
        ExpectLog("Cannot find field 'Nope' in 'Sample' class");
        // The field is found, but its boxed int cannot be cast to string, so this raises rather
        // than giving a default.
        Assert.Throws<InvalidCastException>(() => s.GetFieldValue<string>("Count"));
    }

    [Fact]
    public void Properties_log_missing_unreadable_and_unwritable_and_a_type_stands_for_its_statics()
    {
        var s = new Sample();
        using var log = new LogCapture();

        Assert.Equal("t", s.GetPropertyValue<string>("Title"));
        s.SetPropertyValue("Title", "new");
        Assert.Equal("new", s.Title);

        Assert.Null(s.GetPropertyValue<string>("WriteOnly"));
        ExpectLog("Property 'WriteOnly' is not readable!");
        s.SetPropertyValue("WriteOnly", "w");
        Assert.Equal("w", s.Written);

        s.SetPropertyValue("ReadOnly", 1);
        ExpectLog("Property 'ReadOnly' is not writable!");
        Assert.Equal(42, s.GetPropertyValue<int>("ReadOnly"));

        Assert.Equal(0, s.GetPropertyValue<int>("Ghost"));
        ExpectLog("Cannot find property 'Ghost' in 'Sample' class");

        Assert.Equal("m", typeof(Sample).GetPropertyValue<string>("Mode"));
        typeof(Sample).SetPropertyValue("Mode", "static");
        Assert.Equal("static", Sample.Mode);
        // Mode is static and outlives this test, so the value that the read above expects is put
        // back.
        Sample.Mode = "m";
        // One entry each for the unreadable, the unwritable and the missing property; the
        // successful and static accesses must log nothing.
        Assert.Equal(3, log.Entries.Count);
    }

    [Fact]
    public void Invoke_picks_the_overload_by_argument_types_and_logs_a_missing_method()
    {
        var s = new Sample();

        Assert.Equal("hi", s.Invoke<string>("Greet"));
        Assert.Equal("hi bo", s.Invoke<string>("Greet", "bo"));
        Assert.Equal(5, s.Invoke<int>("Add", 2, 3));
        // The match need not be exact: an int argument fits the object parameter.
        Assert.Equal("object 4", s.Invoke<string>("Describe", 4));
        Assert.Null(s.Invoke<object>("Nothing"));
        Assert.Equal(14, typeof(Sample).Invoke<int>("Twice", 7));

        Assert.Null(s.Invoke<string>("Greet", 1, 2));
        ExpectLog("Cannot find method 'Greet' in 'Sample' class");
        // The brackets pass an array holding one null. A null has no type to pick an overload by,
        // so the call raises instead of logging.
        Assert.Throws<ArgumentException>(() => s.Invoke<string>("Greet", [null!]));
    }

    [Fact]
    public void Type_lookups_see_public_members_instance_or_static()
    {
        Assert.NotNull(typeof(Sample).GetFieldEx("Shared"));
        Assert.Null(typeof(Sample).GetFieldEx("writeOnly"));
        Assert.NotNull(typeof(Sample).GetPropertyEx("Mode"));
        Assert.Equal(typeof(string), typeof(Sample).GetMethodEx("Greet", typeof(string))?.GetParameters().Single().ParameterType);
        // Without types the parameterless overload wins; failing that, a name with a single method
        // is enough, which is how Add is found despite its two parameters.
        Assert.Empty(typeof(Sample).GetMethodEx("Greet")!.GetParameters());
        Assert.NotNull(typeof(Sample).GetMethodEx("Add"));
        // Several overloads, none without parameters: nothing can be told apart.
        Assert.Null(typeof(Math).GetMethodEx("Abs"));
    }
}
