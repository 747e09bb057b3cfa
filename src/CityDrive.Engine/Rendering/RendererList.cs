namespace CityDrive.Engine;

/// <summary>
/// The renderers that are enabled now, in the order they were enabled. Lamps, indicators and signal heads switch
/// many times a second in a city of thousands of renderers, so taking one out leaves a hole (no search, no shift);
/// the holes close, keeping the order, the next time the list is read.
/// </summary>
public sealed class RendererList
{
    private readonly SlotList<Renderer> _items = new(static r => ref r.listSlot);
    private readonly List<Renderer> _changed = new();

    /// <summary>
    /// Off until a backend turns it on. Then every renderer enabled, disabled, moved (itself or an ancestor),
    /// given another mesh or put on another layer is noted, once, until <see cref="TakeChanged"/> takes it:
    /// a backend can then keep still renderers sorted by place and skip whole places out of view.
    /// </summary>
    public bool trackChanges { get; set; }

    internal void Changed(Renderer r)
    {
        if (!trackChanges || r.changeNoted) return;
        r.changeNoted = true;
        _changed.Add(r);
    }

    /// <summary>Moves the renderers noted since the last call into <paramref name="into"/>.</summary>
    public void TakeChanged(List<Renderer> into)
    {
        foreach (var r in _changed) { r.changeNoted = false; into.Add(r); }
        _changed.Clear();
    }

    public int Count => _items.Compacted().Count;

    public Renderer this[int index] => _items.Compacted()[index];

    internal void Add(Renderer r)
    {
        if (_items.Add(r)) Changed(r);
    }

    internal void Remove(Renderer r)
    {
        if (_items.Remove(r)) Changed(r);
    }

    public Enumerator GetEnumerator() { _items.Compact(); return new(_items); }

    /// <summary>Walks the list as it stands when the walk begins (no renderer is switched while one draws).</summary>
    public struct Enumerator
    {
        private readonly SlotList<Renderer> _items;
        private int _i;
        internal Enumerator(SlotList<Renderer> items) { _items = items; _i = -1; }
        public readonly Renderer Current => _items.RawAt(_i)!;
        public bool MoveNext() => ++_i < _items.RawCount;
    }
}
