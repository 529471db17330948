using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine;

namespace Benchmarks;

/// <summary>
/// Counts what a stretch of the frame allocates on the main thread: from the start of one phase to the end of
/// another (hooks at the two ends), summed over the frames stepped while it is on. Results are kept per benchmark
/// case (its parameters) for the columns below.
/// </summary>
sealed class PhaseAllocations
{
    static readonly Dictionary<string, double> Results = [];

    readonly FramePhase from;
    readonly FramePhase to;
    readonly Func<long>? excluded;
    long bytes;
    long frames;
    long atStart;
    long excludedAtStart;

    /// <param name="excluded">A running count of bytes to leave out (allocated inside the stretch by others).</param>
    public PhaseAllocations(FramePhase from, FramePhase to, Func<long>? excluded = null)
    {
        this.from = from;
        this.to = to;
        this.excluded = excluded;
        GameLoop.AddHook(from, Begin, int.MinValue);
        GameLoop.AddHook(to, End, int.MaxValue);
    }

    /// <summary>Bytes per frame since the last <see cref="Restart"/>.</summary>
    public double PerFrame => frames == 0 ? double.NaN : (double)bytes / frames;

    public void Restart()
    {
        bytes = 0;
        frames = 0;
    }

    /// <summary>Keeps the bytes per frame for the column <paramref name="column"/> of the case of <paramref name="method"/> with the parameter values.</summary>
    public void Keep(string column, string method, params object[] parameters) => Results[Key(column, method, parameters)] = PerFrame;

    static string Key(string column, string method, IEnumerable<object?> parameters) =>
        column + "|" + method + "|" + string.Join(",", parameters.Select(p => Convert.ToString(p, System.Globalization.CultureInfo.InvariantCulture)));

    public void Remove()
    {
        GameLoop.RemoveHook(from, Begin);
        GameLoop.RemoveHook(to, End);
    }

    void Begin()
    {
        excludedAtStart = excluded?.Invoke() ?? 0;
        atStart = GC.GetAllocatedBytesForCurrentThread();
    }

    void End()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        bytes += now - atStart - ((excluded?.Invoke() ?? 0) - excludedAtStart);
        frames++;
    }

    /// <summary>A column showing the bytes per frame kept under its name for each case.</summary>
    public sealed class Column(string name, string legend) : IColumn
    {
        public string Id => "PhaseAllocations." + name;

        public string ColumnName => name;

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Size;

        public string Legend => legend;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
            Results.TryGetValue(Key(name, benchmarkCase.Descriptor.WorkloadMethod.Name, benchmarkCase.Parameters.Items.Select(p => p.Value)), out double v)
                ? v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)
                : "?";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}
