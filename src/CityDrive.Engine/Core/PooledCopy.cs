using System.Buffers;

namespace CityDrive.Engine;

/// <summary>
/// A copy of a list to walk while the handlers it calls may change the list (an OnEnable that adds a component, a
/// destroy that takes a child away). The copy lives in a pooled array, handed back by <see cref="Dispose"/>: objects
/// switched on and off every few frames (lamps, bots, signal heads) make no garbage.
/// </summary>
internal readonly ref struct PooledCopy<T> where T : class
{
    private readonly T[] _items;

    public PooledCopy(IReadOnlyList<T> list)
    {
        Count = list.Count;
        _items = Count == 0 ? [] : ArrayPool<T>.Shared.Rent(Count);
        for (int i = 0; i < Count; i++) _items[i] = list[i];
    }

    public PooledCopy(HashSet<T> set)
    {
        Count = set.Count;
        _items = Count == 0 ? [] : ArrayPool<T>.Shared.Rent(Count);
        set.CopyTo(_items);
    }

    public int Count { get; }

    public T this[int i] => _items[i];

    public void Dispose()
    {
        // Cleared, so that the pool keeps nothing alive.
        if (_items.Length > 0) ArrayPool<T>.Shared.Return(_items, clearArray: true);
    }
}
