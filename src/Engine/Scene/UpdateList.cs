namespace Engine;

/// <summary>
/// Components that run one per-frame hook, in the order they were enabled. Adding and removing while the list is
/// being walked is safe: a removal leaves a hole (additions run from the next walk). Each component keeps its place
/// in the list (<see cref="SceneComponent.ListPlaces"/>), so a removal is one step however long the list is; the
/// holes are closed after a walk once they are a quarter of the list, which keeps the cost of closing them spread.
/// </summary>
internal sealed class UpdateList(int slot)
{
    const int FewHoles = 32;

    readonly List<SceneComponent?> items = [];
    int walking;
    int holes;

    public int Count => items.Count - holes;

    public void Add(SceneComponent c)
    {
        if (c.ListPlaces[slot] >= 0) return;
        c.ListPlaces[slot] = items.Count;
        items.Add(c);
    }

    public void Remove(SceneComponent c)
    {
        int i = c.ListPlaces[slot];
        if (i < 0) return;
        c.ListPlaces[slot] = -1;
        items[i] = null;
        holes++;
        if (walking == 0 && i == items.Count - 1) TrimEnd();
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
            if (walking == 0 && holes > FewHoles && holes * 4 > items.Count) Compact();
        }
    }

    /// <summary>Drops the holes at the end of the list.</summary>
    void TrimEnd()
    {
        int end = items.Count;
        while (end > 0 && items[end - 1] is null) end--;
        holes -= items.Count - end;
        items.RemoveRange(end, items.Count - end);
    }

    /// <summary>Closes the holes, keeping the order of the rest.</summary>
    void Compact()
    {
        int to = 0;
        for (int from = 0; from < items.Count; from++)
        {
            var c = items[from];
            if (c is null) continue;
            if (to != from)
            {
                items[to] = c;
                c.ListPlaces[slot] = to;
            }

            to++;
        }

        items.RemoveRange(to, items.Count - to);
        holes = 0;
    }

    public void Clear()
    {
        foreach (var c in items)
        {
            if (c is not null) c.ListPlaces[slot] = -1;
        }

        items.Clear();
        holes = 0;
    }
}
