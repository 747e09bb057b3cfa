namespace CityDrive.Engine;

/// <summary>
/// The merged renderers <see cref="MeshMerge"/> made under this object and the parts they stand for, which are
/// kept, switched off. <see cref="merged"/> switches back to the parts, to measure what the merge saves.
/// </summary>
public sealed class MergedMeshes : Component
{
    private readonly List<(MeshRenderer merged, MeshRenderer[] parts)> _pairs = new();
    private bool _merged = true;

    /// <summary>Draws with the merged meshes (true, the game's way) or with the parts they were made of.</summary>
    public bool merged
    {
        get => _merged;
        set
        {
            if (_merged == value) return;
            _merged = value;
            foreach (var (m, parts) in _pairs) Apply(m, parts);
        }
    }

    public int count => _pairs.Count;

    /// <summary>Adds a merged renderer and the parts it stands for, and switches the one that is not in use off.</summary>
    public void Add(MeshRenderer merged, IEnumerable<MeshRenderer> parts)
    {
        var pair = (merged, parts.ToArray());
        _pairs.Add(pair);
        Apply(pair.merged, pair.Item2);
    }

    private void Apply(MeshRenderer m, MeshRenderer[] parts)
    {
        m.enabled = _merged;
        foreach (var p in parts) p.enabled = !_merged;
    }
}
