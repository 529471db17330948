/*
 * Checks that static state returns to its start values on ProcessState.ResetAll. The nested static
 * classes act as the state: touching one runs its static constructor, which registers either a
 * snapshot of its fields or reset callbacks. A test changes the fields, resets and compares.
 */
namespace Engine.Tests.Core;

public sealed class ProcessStateTests : ProcessTest
{
    static class Slots
    {
        public static int Count = 3;
        public static string Name = "start";
        public static int[] Table = [1, 2];
        public static Action? Callback;
        [ProcessLifetime("kept on purpose")]
        public static int Kept = 1;

        /// <summary>
        /// Field initializers run before the body of a static constructor, so the snapshot sees 3,
        /// "start" and [1, 2].
        /// </summary>
        static Slots() => ProcessState.RegisterInitialValues(typeof(Slots));

        public static void Touch()
        {
        }
    }

    /// <summary>
    /// Registration is a plain method here, because an exception from a static constructor would
    /// reach the test wrapped in a TypeInitializationException.
    /// </summary>
    static class Holder
    {
        public static List<int> Items = [];

        public static void Register() => ProcessState.RegisterInitialValues(typeof(Holder));
    }

    static class Staged
    {
        public static readonly List<string> Order = [];
        /// <summary>
        /// Just the first reset fails, so later resets in the same process are not broken by this
        /// class.
        /// </summary>
        static bool failOnce = true;

        // Registered out of stage order, with a failing reset among them and one that brings in a type of its own.
        static Staged()
        {
            ProcessState.Register(typeof(Staged), () => Order.Add("values"));
            ProcessState.Register(typeof(Staged), () => Order.Add("close"), ResetStage.Close);
            ProcessState.Register(typeof(Staged), () =>
            {
                Order.Add("end run");
                if (failOnce)
                {
                    failOnce = false;
                    throw new InvalidOperationException("broken reset");
                }
            }, ResetStage.EndRun);
            // Late is first used here, in the middle of a reset: it registers with 7, then Touch
            // sets 8. It must still end at 7, so types that join during the reset are reset as
            // well.
            ProcessState.Register(typeof(Staged), Late.Touch);
        }

        public static void Touch()
        {
        }
    }

    static class Late
    {
        public static int Value = 7;

        static Late() => ProcessState.RegisterInitialValues(typeof(Late));

        public static void Touch() => Value = 8;
    }

    [Fact]
    public void A_snapshot_puts_back_start_values_and_a_fresh_copy_of_arrays_and_keeps_process_lifetime_fields()
    {
        Slots.Touch();
        // Keeps the old array, whose first element becomes 99, to show that the reset installs a
        // new one instead of refilling it.
        var table = Slots.Table;
        (Slots.Count, Slots.Name, Slots.Callback, Slots.Kept) = (9, "changed", () => { }, 5);
        Slots.Table[0] = 99;

        ProcessState.ResetAll();

        Assert.Equal((3, "start", null, 5), (Slots.Count, Slots.Name, Slots.Callback, Slots.Kept));
        Assert.Equal([1, 2], Slots.Table);
        Assert.NotSame(table, Slots.Table);
        Assert.True(ProcessState.IsRegistered(typeof(Slots)));
    }

    [Fact]
    public void A_snapshot_refuses_a_field_that_holds_a_mutable_object_and_names_it()
    {
        var refused = Assert.Throws<InvalidOperationException>(Holder.Register);
        Assert.Contains("Holder.Items holds a List`1", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Resets_run_by_stage_all_of_them_when_one_fails_and_a_type_first_used_by_a_reset_ends_at_its_start_values()
    {
        Staged.Touch();
        Staged.Order.Clear();

        var failed = Assert.Throws<AggregateException>(ProcessState.ResetAll);

        Assert.Contains("broken reset", Assert.Single(failed.InnerExceptions).Message, StringComparison.Ordinal);
        Assert.Equal(["end run", "close", "values"], Staged.Order);
        Assert.Equal(7, Late.Value);
    }
}
