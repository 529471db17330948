using System.Buffers;

namespace Engine;

/// <summary>
/// A copy of a list taken before walking it while the walk may change the list (hooks that add or remove entries),
/// held in a pooled array so that taking it allocates nothing in steady state. Dispose it when the walk ends.
/// </summary>
public readonly struct PooledSnapshot<T> : IDisposable
    where T : class
{
    readonly T[] items;

    public PooledSnapshot(IReadOnlyList<T> source)
    {
        Count = source.Count;
        items = Count == 0 ? [] : ArrayPool<T>.Shared.Rent(Count);
        for (int i = 0; i < Count; i++) items[i] = source[i];
    }

    public int Count { get; }

    public T this[int index] => items[index];

    public void Dispose()
    {
        if (items.Length == 0) return;
        Array.Clear(items, 0, Count);
        ArrayPool<T>.Shared.Return(items);
    }
}
