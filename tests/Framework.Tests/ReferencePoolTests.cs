/*
 * Checks that the static reference pool clears objects on release, hands them out again, and
 * refuses double releases and types it cannot create. Its counts last for the whole process, so
 * the first test compares them with a snapshot taken at its start. The last test has eight threads
 * share one type and looks for an object held by two of them at once.
 */
using System.Collections.Concurrent;

namespace Framework.Tests;

public sealed class ReferencePoolTests : ProcessTest
{
    sealed class Pooled : IReference
    {
        public int Value { get; set; }

        public int ClearCount { get; private set; }

        public void Clear()
        {
            Value = 0;
            ClearCount++;
        }
    }

    sealed class Shared : IReference
    {
        public void Clear()
        {
        }
    }

    abstract class AbstractReference : IReference
    {
        public abstract void Clear();
    }

    [Fact]
    public void Release_clears_and_the_next_acquire_reuses_the_object()
    {
        // Another test here also pools this type, so the counts need not start at 0 and only
        // differences are checked.
        var before = ReferencePool.GetInfo<Pooled>();
        var first = ReferencePool.Acquire<Pooled>();
        first.Value = 7;
        Assert.Equal(before.UsingCount + 1, ReferencePool.GetInfo<Pooled>().UsingCount);

        ReferencePool.Release(first);
        Assert.Equal(0, first.Value);
        Assert.Equal(1, first.ClearCount);
        var info = ReferencePool.GetInfo<Pooled>();
        Assert.Equal(before.UnusedCount + 1, info.UnusedCount);
        Assert.Equal(before.ReleaseCount + 1, info.ReleaseCount);

        Assert.Same(first, ReferencePool.Acquire(typeof(Pooled)));
        Assert.Equal(before.AcquireCount + 2, ReferencePool.GetInfo<Pooled>().AcquireCount);
    }

    [Fact]
    public void Releasing_the_same_object_twice_is_an_error()
    {
        var reference = ReferencePool.Acquire<Pooled>();
        ReferencePool.Release(reference);
        var ex = Assert.Throws<FrameworkException>(() => ReferencePool.Release(reference));
        Assert.Contains("released already", ex.Message, StringComparison.Ordinal);
        // The refused release must not queue the object a second time: one acquire returns it, and
        // the next must give a different object.
        Assert.Same(reference, ReferencePool.Acquire<Pooled>());
        Assert.NotSame(reference, ReferencePool.Acquire<Pooled>());
    }

    /// <summary>
    /// string does not implement IReference, and AbstractReference does but cannot be instantiated.
    /// </summary>
    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(AbstractReference))]
    public void Acquire_by_type_refuses_types_that_cannot_be_pooled(Type type) =>
        Assert.Throws<FrameworkException>(() => ReferencePool.Acquire(type));

    [Fact]
    public void Objects_are_never_handed_to_two_users_at_once_across_threads()
    {
        var owned = new ConcurrentDictionary<Shared, bool>(ReferenceEqualityComparer.Instance);
        int clashes = 0;
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 2000; i++)
            {
                var reference = ReferencePool.Acquire<Shared>();
                // TryAdd fails only while another thread has the same object registered. The entry
                // must be removed before Release, or the next owner could acquire the object and
                // count a false clash.
                if (!owned.TryAdd(reference, true)) Interlocked.Increment(ref clashes);
                owned.TryRemove(reference, out bool _);
                ReferencePool.Release(reference);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(0, clashes);
        var info = ReferencePool.GetInfo<Shared>();
        Assert.Equal(0, info.UsingCount);
        // Each thread holds one object at a time, so eight threads never need more than eight.
        Assert.InRange(info.UnusedCount, 1, 8);
    }
}
