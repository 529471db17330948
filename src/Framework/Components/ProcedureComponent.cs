using System.Collections;
using Engine;
using Engine.Templating;

namespace Framework;

/// <summary>
/// The explicit table of procedure types that the procedure component may create by the names its scene lists.
/// </summary>
public static class ProcedureTypes
{
    [ProcessLifetime("procedure types are registered from code: every run registers the same")]
    static readonly Dictionary<string, Func<ProcedureBase>> Factories = new(StringComparer.Ordinal);

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="name"/> (its full type name when omitted).</summary>
    public static void Register<T>(string? name = null)
        where T : ProcedureBase, new()
    {
        lock (Factories) Factories[name ?? typeof(T).FullName!] = static () => new T();
    }

    public static bool IsRegistered(string name)
    {
        lock (Factories) return Factories.ContainsKey(name);
    }

    internal static ProcedureBase? Create(string name)
    {
        Func<ProcedureBase>? create;
        lock (Factories) Factories.TryGetValue(name, out create);
        return create?.Invoke();
    }
}

/// <summary>
/// The procedure component: makes the procedures its scene lists, and once the scene has started (at the end of
/// the first frame, after every start hook of that frame) enters the entrance procedure. Its per-frame work updates
/// the current procedure, first in the framework update.
/// </summary>
public sealed class ProcedureComponent : FrameworkComponent
{
    internal const int Priority = 0;

    readonly ProcedureManager manager = new();

    [TemplateField]
    string[] m_AvailableProcedureTypeNames = [];

    [TemplateField]
    string m_EntranceProcedureTypeName = string.Empty;

    ProcedureBase? entrance;

    protected internal override int UpdatePriority => Priority;

    public ProcedureBase? CurrentProcedure => manager.CurrentProcedure;

    public float CurrentProcedureTime => manager.CurrentProcedureTime;

    /// <summary>The procedures' state machine; its named data is the procedure data.</summary>
    public Fsm<ProcedureManager>? ProcedureFsm => manager.ProcedureFsm;

    public IReadOnlyList<string> AvailableProcedureTypeNames => m_AvailableProcedureTypeNames;

    public string EntranceProcedureTypeName => m_EntranceProcedureTypeName;

    public bool HasProcedure<T>()
        where T : ProcedureBase => manager.HasProcedure<T>();

    public T? GetProcedure<T>()
        where T : ProcedureBase => manager.GetProcedure<T>();

    protected override void Start()
    {
        var procedures = new List<ProcedureBase>();
        foreach (string name in m_AvailableProcedureTypeNames)
        {
            var procedure = ProcedureTypes.Create(name);
            if (procedure is null)
            {
                FrameworkLog.Error("Can not find procedure type '{0}'.", name);
                continue;
            }

            procedures.Add(procedure);
            if (name == m_EntranceProcedureTypeName) entrance = procedure;
        }

        if (entrance is null)
        {
            FrameworkLog.Error("Entrance procedure '{0}' is invalid.", m_EntranceProcedureTypeName);
            return;
        }

        manager.Initialize(procedures);
        StartRoutine(EnterWhenSceneStarted());
    }

    IEnumerator EnterWhenSceneStarted()
    {
        yield return WaitEndOfFrame.Instance;
        if (FrameworkComponents.IsShutDown || entrance is null) yield break;
        manager.StartProcedure(entrance.GetType());
    }

    protected internal override void FrameworkUpdate(float elapseSeconds, float realElapseSeconds) => manager.Update(elapseSeconds, realElapseSeconds);

    protected internal override void Shutdown() => manager.Shutdown();
}
