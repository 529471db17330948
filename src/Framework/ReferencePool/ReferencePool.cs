using Engine;

namespace Framework;

/// <summary>An object that can be kept in the <see cref="ReferencePool"/> and handed out again.</summary>
public interface IReference
{
    /// <summary>Resets the object to its freshly made state; called when it goes back to the pool.</summary>
    void Clear();
}

/// <summary>How one type's pool stands: objects waiting in it, objects handed out, and the running totals.</summary>
public readonly record struct ReferencePoolInfo(Type Type, int UnusedCount, int UsingCount, long AcquireCount, long ReleaseCount);

/// <summary>
/// Pools of reusable objects, one per type. Any thread may acquire and release.
/// <see cref="Release"/> clears the object before it joins the pool; releasing an object that already waits in
/// the pool is an error, because two later acquirers would share it.
/// </summary>
public static class ReferencePool
{
    static readonly Dictionary<Type, Collection> Collections = [];

    static ReferencePool() => ProcessState.Register(typeof(ReferencePool), ClearAll);

    /// <summary>Number of types that have a pool.</summary>
    public static int Count
    {
        get { lock (Collections) return Collections.Count; }
    }

    /// <summary>An object of type T: one from the pool when it holds any, else a new one.</summary>
    public static T Acquire<T>()
        where T : class, IReference, new()
    {
        var collection = GetCollection(typeof(T));
        return (T?)collection.TakeUnused() ?? new T();
    }

    /// <summary>An object of <paramref name="referenceType"/>, which must be a concrete class implementing <see cref="IReference"/>.</summary>
    public static IReference Acquire(Type referenceType)
    {
        CheckType(referenceType);
        var collection = GetCollection(referenceType);
        return collection.TakeUnused() ?? (IReference)Activator.CreateInstance(referenceType)!;
    }

    /// <summary>Clears <paramref name="reference"/> and puts it in its type's pool.</summary>
    public static void Release(IReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        GetCollection(reference.GetType()).Release(reference);
    }

    public static ReferencePoolInfo GetInfo<T>()
        where T : class, IReference => GetInfo(typeof(T));

    public static ReferencePoolInfo GetInfo(Type referenceType)
    {
        ArgumentNullException.ThrowIfNull(referenceType);
        Collection? collection;
        lock (Collections) Collections.TryGetValue(referenceType, out collection);
        return collection?.Info() ?? new ReferencePoolInfo(referenceType, 0, 0, 0, 0);
    }

    /// <summary>Empties every pool and forgets the totals (at shutdown).</summary>
    public static void ClearAll()
    {
        lock (Collections) Collections.Clear();
    }

    static void CheckType(Type referenceType)
    {
        ArgumentNullException.ThrowIfNull(referenceType);
        if (!referenceType.IsClass || referenceType.IsAbstract)
            throw new FrameworkException(Utility.Text.Format("Reference type '{0}' is not a non-abstract class type.", referenceType.FullName));
        if (!typeof(IReference).IsAssignableFrom(referenceType))
            throw new FrameworkException(Utility.Text.Format("Reference type '{0}' does not implement IReference.", referenceType.FullName));
    }

    static Collection GetCollection(Type referenceType)
    {
        lock (Collections)
        {
            if (!Collections.TryGetValue(referenceType, out var collection))
            {
                collection = new Collection(referenceType);
                Collections.Add(referenceType, collection);
            }

            return collection;
        }
    }

    sealed class Collection(Type type)
    {
        readonly Stack<IReference> unused = new();
        readonly HashSet<IReference> unusedSet = new(ReferenceEqualityComparer.Instance);
        int usingCount;
        long acquireCount, releaseCount;

        public IReference? TakeUnused()
        {
            lock (unused)
            {
                acquireCount++;
                usingCount++;
                if (unused.Count == 0) return null;
                var reference = unused.Pop();
                unusedSet.Remove(reference);
                return reference;
            }
        }

        public void Release(IReference reference)
        {
            lock (unused)
            {
                if (unusedSet.Contains(reference))
                    throw new FrameworkException(Utility.Text.Format("The reference of type '{0}' has been released already.", type.FullName));
            }

            reference.Clear();
            lock (unused)
            {
                // A second release racing the first one lands here; only one of them may add it.
                if (!unusedSet.Add(reference))
                    throw new FrameworkException(Utility.Text.Format("The reference of type '{0}' has been released already.", type.FullName));
                unused.Push(reference);
                releaseCount++;
                if (usingCount > 0) usingCount--;
            }
        }

        public ReferencePoolInfo Info()
        {
            lock (unused) return new ReferencePoolInfo(type, unused.Count, usingCount, acquireCount, releaseCount);
        }
    }
}
