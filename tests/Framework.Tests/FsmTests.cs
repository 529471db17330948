/*
 * Checks the state machine, its named data and the procedure manager built on it. The recording
 * states append each lifecycle call to a list on their owner, so a test can compare the whole
 * order of Init, Enter, Update, Leave and Destroy. States change by calling ChangeState from
 * inside their own callbacks. The two procedures at the end do the same, passing a value from one
 * to the next through the machine's data.
 */
namespace Framework.Tests;

public sealed class FsmTests
{
    sealed class Owner
    {
        public List<string> Calls { get; } = [];
    }

    abstract class Recording : FsmState<Owner>
    {
        /// <summary>
        /// The runtime type gives the name, so each subclass logs under its own name without
        /// overriding anything.
        /// </summary>
        string Name => GetType().Name;

        protected override void OnInit(Fsm<Owner> fsm) => fsm.Owner.Calls.Add(Name + ".Init");

        protected override void OnEnter(Fsm<Owner> fsm) => fsm.Owner.Calls.Add(Name + ".Enter");

        protected override void OnUpdate(Fsm<Owner> fsm, float elapseSeconds, float realElapseSeconds) => fsm.Owner.Calls.Add(Name + ".Update");

        protected override void OnLeave(Fsm<Owner> fsm, bool isShutdown) => fsm.Owner.Calls.Add($"{Name}.Leave({isShutdown})");

        protected override void OnDestroy(Fsm<Owner> fsm) => fsm.Owner.Calls.Add(Name + ".Destroy");
    }

    sealed class First : Recording
    {
        /// <summary>
        /// Compared with &gt;=, so two updates of 0.5 reach the default of 1, and 0 makes the state
        /// change in its first update.
        /// </summary>
        public float ChangeAfter { get; set; } = 1f;

        protected override void OnUpdate(Fsm<Owner> fsm, float elapseSeconds, float realElapseSeconds)
        {
            // Logging comes first because ChangeState runs Leave and the next Enter before it
            // returns; the other way round, Update would appear after them.
            base.OnUpdate(fsm, elapseSeconds, realElapseSeconds);
            if (fsm.CurrentStateTime >= ChangeAfter) ChangeState<Second>(fsm);
        }
    }

    sealed class Second : Recording
    {
        public bool PassOn { get; set; }

        protected override void OnEnter(Fsm<Owner> fsm)
        {
            // The Enter entry must be written before the nested change, which logs this state's
            // Leave.
            base.OnEnter(fsm);
            if (PassOn) ChangeState(fsm, typeof(Third));
        }
    }

    sealed class Third : Recording
    {
        /// <summary>
        /// No test gives a machine the Missing state, so this change fails. The base method is not
        /// called, so no Update entry is logged.
        /// </summary>
        protected override void OnUpdate(Fsm<Owner> fsm, float elapseSeconds, float realElapseSeconds) => ChangeState<Missing>(fsm);
    }

    sealed class Missing : Recording
    {
    }

    static Fsm<Owner> Make(params FsmState<Owner>[] states) => new("Test", new Owner(), states);

    [Fact]
    public void Change_state_leaves_the_old_state_before_entering_the_new()
    {
        var fsm = Make(new First(), new Second());
        fsm.Start<First>();
        fsm.Update(0.5f, 0.5f);
        // The state time already includes the step passed to this update, and 0.5 is still below
        // the limit of 1.
        Assert.Equal(0.5f, fsm.CurrentStateTime);
        fsm.Update(0.5f, 0.5f);

        Assert.IsType<Second>(fsm.CurrentState);
        Assert.Equal(0f, fsm.CurrentStateTime);
        fsm.Update(0.25f, 1f);
        Assert.Equal(0.25f, fsm.CurrentStateTime); // scaled time
        fsm.Shutdown();

        // Init and Destroy follow the order in which the states were given. Second has no Update
        // in the step that entered it, and Leave gets True only from the shutdown.
        Assert.Equal(
            ["First.Init", "Second.Init", "First.Enter", "First.Update", "First.Update", "First.Leave(False)", "Second.Enter",
             "Second.Update", "Second.Leave(True)", "First.Destroy", "Second.Destroy"],
            fsm.Owner.Calls);
        Assert.True(fsm.IsDestroyed);
        Assert.Null(fsm.CurrentState);
    }

    [Fact]
    public void A_state_may_change_on_again_while_it_is_entered()
    {
        var fsm = Make(new First { ChangeAfter = 0f }, new Second { PassOn = true }, new Third());
        fsm.Start<First>();
        fsm.Update(0f, 0f);

        Assert.IsType<Third>(fsm.CurrentState);
        // The five skipped entries are three Init calls, First.Enter and First.Update. What
        // remains shows Second being left before Third is entered, within a single update.
        Assert.Equal(["First.Leave(False)", "Second.Enter", "Second.Leave(False)", "Third.Enter"], fsm.Owner.Calls.Skip(5));
    }

    [Fact]
    public void Misuse_is_reported()
    {
        // A machine holds one state per type and needs at least one state, so both constructions
        // throw.
        Assert.Throws<FrameworkException>(() => Make(new First(), new First()));
        Assert.Throws<FrameworkException>(() => Make());

        var fsm = Make(new First(), new Third());
        Assert.Throws<FrameworkException>(() => fsm.Start<Second>());
        fsm.Start<Third>();
        Assert.Throws<FrameworkException>(() => fsm.Start<First>());
        var ex = Assert.Throws<FrameworkException>(() => fsm.Update(0f, 0f));
        Assert.Contains(nameof(Missing), ex.Message, StringComparison.Ordinal);
        // The failed change is detected before the current state is left, so Third stays current.
        Assert.IsType<Third>(fsm.CurrentState);

        fsm.Shutdown();
        // After shutdown an update is ignored without error, whereas starting again throws.
        fsm.Update(1f, 1f);
        Assert.Throws<FrameworkException>(() => fsm.Start<First>());
    }

    /// <summary>
    /// The false case shows that a stored false differs from having no data, and 1L &lt;&lt; 40
    /// does not fit in 32 bits, so a narrowing conversion would be noticed.
    /// </summary>
    public static TheoryData<Variable, object> DataCases => new()
    {
        { (VarBoolean)false, false },
        { (VarBoolean)true, true },
        { (VarInt32)(-5), -5 },
        { (VarInt64)(1L << 40), 1L << 40 },
    };

    [Theory]
    [MemberData(nameof(DataCases))]
    public void Named_data_is_typed_and_can_be_set_read_and_removed(Variable variable, object value)
    {
        var fsm = Make(new First());
        Assert.False(fsm.HasData("CheckLocalResource"));
        fsm.SetData("CheckLocalResource", variable);

        Assert.True(fsm.HasData("CheckLocalResource"));
        Assert.Equal(value, fsm.GetData("CheckLocalResource")!.GetValue());
        Assert.Equal(value.GetType(), fsm.GetData("CheckLocalResource")!.Type);
        // Reading with the wrong variable type gives null instead of throwing, so each typed read
        // succeeds only for its own case.
        Assert.Equal(variable is VarBoolean, fsm.GetData<VarBoolean>("CheckLocalResource") is not null);
        Assert.Equal(variable is VarInt32, fsm.GetData<VarInt32>("CheckLocalResource") is not null);

        Assert.True(fsm.RemoveData("CheckLocalResource"));
        Assert.False(fsm.RemoveData("CheckLocalResource"));
        Assert.False(fsm.HasData("CheckLocalResource"));
        Assert.Null(fsm.GetData("CheckLocalResource"));
        Assert.Equal(value, variable.GetValue()); // a variable read before its removal keeps its value
    }

    [Fact]
    public void Variables_convert_to_and_from_plain_values()
    {
        var fsm = Make(new First());
        fsm.SetData<VarInt32>("UpdateResourceCount", 12);
        fsm.SetData<VarInt64>("UpdateResourceTotalCompressedLength", 5_000_000_000L);
        // Setting an existing name replaces its value, so 13 is read below and not 12.
        fsm.SetData<VarInt32>("UpdateResourceCount", 13);

        int count = fsm.GetData<VarInt32>("UpdateResourceCount");
        long length = fsm.GetData<VarInt64>("UpdateResourceTotalCompressedLength");
        // Nothing was stored under this name, and the conversion to bool still gives false.
        bool absent = fsm.GetData<VarBoolean>("CheckLocalResource");
        Assert.Equal(13, count);
        Assert.Equal(5_000_000_000L, length);
        Assert.False(absent);
    }

    sealed class ProcedureA : ProcedureBase
    {
        public List<string> Calls { get; } = [];

        protected override void OnEnter(Fsm<ProcedureManager> procedureOwner)
        {
            Calls.Add("A.Enter");
            // The value lives in the machine's data and not in this procedure, so it is still
            // there when ProcedureB is entered.
            procedureOwner.SetData<VarBoolean>("CheckLocalResource", true);
        }

        protected override void OnUpdate(Fsm<ProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds) =>
            ChangeState<ProcedureB>(procedureOwner);

        protected override void OnLeave(Fsm<ProcedureManager> procedureOwner, bool isShutdown) => Calls.Add($"A.Leave({isShutdown})");
    }

    sealed class ProcedureB : ProcedureBase
    {
        /// <summary>
        /// Nullable, so a callback that never ran (null) can be told from one that ran and got
        /// false.
        /// </summary>
        public bool? CheckLocal { get; private set; }

        public bool? LeftOnShutdown { get; private set; }

        protected override void OnEnter(Fsm<ProcedureManager> procedureOwner)
        {
            CheckLocal = procedureOwner.GetData<VarBoolean>("CheckLocalResource");
            // Removed once read, which the test confirms through HasData on the manager's machine.
            procedureOwner.RemoveData("CheckLocalResource");
        }

        protected override void OnLeave(Fsm<ProcedureManager> procedureOwner, bool isShutdown) => LeftOnShutdown = isShutdown;
    }

    [Fact]
    public void The_procedure_manager_runs_the_chain_and_leaves_on_shutdown()
    {
        var a = new ProcedureA();
        var b = new ProcedureB();
        var manager = new ProcedureManager();
        // Without Initialize there are no procedures to start, so this throws.
        Assert.Throws<FrameworkException>(() => manager.StartProcedure<ProcedureA>());
        manager.Update(1f, 1f); // nothing to run yet
        manager.Initialize(a, b);

        manager.StartProcedure(typeof(ProcedureA));
        Assert.Same(a, manager.CurrentProcedure);
        Assert.Same(b, manager.GetProcedure<ProcedureB>());
        // One update runs ProcedureA, leaves it and enters ProcedureB, so B is current as soon as
        // the call returns.
        manager.Update(0.1f, 0.1f);

        Assert.Same(b, manager.CurrentProcedure);
        Assert.True(b.CheckLocal);
        Assert.False(manager.ProcedureFsm!.HasData("CheckLocalResource"));
        manager.Update(0.1f, 0.1f);
        // The time is 0.1 and not 0.2, because it counts from the entry into ProcedureB.
        Assert.Equal(0.1f, manager.CurrentProcedureTime);

        manager.Shutdown();
        Assert.Equal(["A.Enter", "A.Leave(False)"], a.Calls);
        Assert.True(b.LeftOnShutdown);
        Assert.Null(manager.CurrentProcedure);
    }
}
