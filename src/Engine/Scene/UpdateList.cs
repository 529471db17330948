namespace Engine;

/// <summary>
/// Components that run one per-frame hook, in the order they were enabled. Adding and removing while the list is
/// being walked is safe: removals leave a hole that is compacted after the walk; additions run from the next walk.
/// </summary>
internal sealed class UpdateList
{
    readonly List<SceneComponent?> items = [];
    int walking;
    int holes;

    public int Count => items.Count - holes;

    public void Add(SceneComponent c) => items.Add(c);

    public void Remove(SceneComponent c)
    {
        int i = items.IndexOf(c);
        if (i < 0) return;
        if (walking > 0)
        {
            items[i] = null;
            holes++;
        }
        else
        {
            items.RemoveAt(i);
        }
    }

    public void Walk(Action<SceneComponent> run)
    {
        walking++;
        try
        {
            int n = items.Count;
            for (int i = 0; i < n; i++)
            {
                var c = items[i];
                if (c is not null && c.Started && !c.destroyed) run(c);
            }
        }
        finally
        {
            walking--;
            if (walking == 0 && holes > 0)
            {
                items.RemoveAll(x => x is null);
                holes = 0;
            }
        }
    }

    public void Clear()
    {
        items.Clear();
        holes = 0;
    }
}
