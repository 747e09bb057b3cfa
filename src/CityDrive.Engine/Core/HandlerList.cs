namespace CityDrive.Engine;

/// <summary>
/// The components of one per-frame handler (FixedUpdate, Update, LateUpdate or OnGUI) in the order they run: by their
/// type's declared <see cref="UpdateOrderAttribute"/>, then in the order they were added. It tolerates additions and
/// removals while it runs: each component keeps its place in the list of its order, so removing one is one step; the
/// holes close after the next run, and what is added during a run waits for the next.
/// </summary>
internal sealed class HandlerList(SlotOf<Component> slot)
{
    /// <summary>The component whose handler runs now, if any: the input asks whether it has the focus.</summary>
    [ThreadStatic] internal static Component? running;

    // One list per order that occurs, lowest first; nearly every component sits in the list of order 0.
    private (int order, SlotList<Component> items)[] _byOrder = Array.Empty<(int, SlotList<Component>)>();
    private int[] _counts = Array.Empty<int>();

    public void Add(Component c) => ListOf(c.order).Add(c);

    public void Remove(Component c)
    {
        foreach (var (order, items) in _byOrder)
            if (order == c.order) { items.Remove(c); return; }
    }

    private SlotList<Component> ListOf(int order)
    {
        int i = 0;
        while (i < _byOrder.Length && _byOrder[i].order < order) i++;
        if (i < _byOrder.Length && _byOrder[i].order == order) return _byOrder[i].items;
        // A new order: a new array, so that a run in progress goes on over the one it started with.
        var list = new SlotList<Component>(slot);
        var grown = new (int, SlotList<Component>)[_byOrder.Length + 1];
        Array.Copy(_byOrder, grown, i);
        grown[i] = (order, list);
        Array.Copy(_byOrder, i, grown, i + 1, _byOrder.Length - i);
        _byOrder = grown;
        return list;
    }

    public void Run(Action<Component> call)
    {
        var lists = _byOrder;
        if (_counts.Length < lists.Length) _counts = new int[lists.Length];
        var counts = _counts;
        for (int k = 0; k < lists.Length; k++) counts[k] = lists[k].items.RawCount;
        for (int k = 0; k < lists.Length; k++)
        {
            var items = lists[k].items;
            for (int i = 0; i < counts[k]; i++)
            {
                var c = items.RawAt(i);
                if (c == null || !c.started || !c.enabled || !c.gameObject.activeInHierarchy) continue;
                running = c;
                try { call(c); }
                catch (Exception e) { Log.Exception(e, c.ToString()); }
                finally { running = null; }
            }
        }
        foreach (var (_, items) in lists) items.Compact();
    }

    /// <summary>The components in the order they run now (holes left out): for checks of the order.</summary>
    public IEnumerable<Component> InOrder()
    {
        foreach (var (_, items) in _byOrder)
            for (int i = 0; i < items.RawCount; i++)
                if (items.RawAt(i) is { } c) yield return c;
    }
}
