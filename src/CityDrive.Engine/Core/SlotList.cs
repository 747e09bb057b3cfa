namespace CityDrive.Engine;

/// <summary>Where an item keeps its own place in a <see cref="SlotList{T}"/> (−1 while it is in none).</summary>
public delegate ref int SlotOf<T>(T item);

/// <summary>
/// A list in insertion order whose items remember their own place, so taking one out is one step: it leaves a hole
/// (no search, no shift) and the holes close, keeping the order, when <see cref="Compact"/> runs. Objects,
/// handlers and renderers come and go by the thousand in a city, and each of them lives in such a list.
/// </summary>
public sealed class SlotList<T> where T : class
{
    private readonly List<T?> _items = new();
    private readonly SlotOf<T> _slot;

    public SlotList(SlotOf<T> slot) { _slot = slot; }

    /// <summary>Places in the list, holes included.</summary>
    public int RawCount => _items.Count;
    public int Holes { get; private set; }

    /// <summary>The item at a place, or null for a hole.</summary>
    public T? RawAt(int index) => _items[index];

    /// <summary>Adds the item at the end; false when it is in the list already.</summary>
    public bool Add(T item)
    {
        ref int slot = ref _slot(item);
        if (slot >= 0) return false;
        slot = _items.Count;
        _items.Add(item);
        return true;
    }

    /// <summary>Takes the item out, leaving a hole; false when it was not in the list.</summary>
    public bool Remove(T item)
    {
        ref int slot = ref _slot(item);
        if (slot < 0) return false;
        _items[slot] = null;
        slot = -1;
        Holes++;
        return true;
    }

    /// <summary>Closes the holes, keeping the order of what is left.</summary>
    public void Compact()
    {
        if (Holes == 0) return;
        int j = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item == null) continue;
            _slot(item) = j;
            _items[j++] = item;
        }
        _items.RemoveRange(j, _items.Count - j);
        Holes = 0;
    }

    /// <summary>The items without holes (compacted first); valid until the list next changes.</summary>
    public IReadOnlyList<T> Compacted()
    {
        Compact();
        return _items!;
    }
}
