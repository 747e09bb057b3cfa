namespace CityDrive.Engine;

/// <summary>Holds the mesh a renderer draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;

    /// <summary>The mesh drawn; a new one is told to the renderer list like a move.</summary>
    public Mesh? sharedMesh
    {
        get => _mesh;
        set { if (ReferenceEquals(_mesh, value)) return; _mesh = value; gameObject?.RenderersChanged(); }
    }

    /// <summary>A renderer already on the object now has something to draw.</summary>
    internal override void OnAttached() => gameObject.RenderersChanged();

    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>Base of everything drawn with materials.</summary>
public abstract class Renderer : Component
{
    private Material[] _shared = Array.Empty<Material>();
    private Material[]? _own;

    /// <summary>Shared materials: changing one changes every renderer that uses it (the paint materials work so).</summary>
    public Material[] sharedMaterials { get => _shared; set { _shared = value; _own = null; } }
    public Material? sharedMaterial { get => _shared.Length > 0 ? _shared[0] : null; set { _shared = value == null ? Array.Empty<Material>() : new[] { value }; _own = null; } }

    /// <summary>This renderer's own copies, named "NAME (Instance)", made on first use.</summary>
    public Material[] materials
    {
        get
        {
            if (_own == null)
            {
                _own = new Material[_shared.Length];
                for (int i = 0; i < _shared.Length; i++) _own[i] = new Material(_shared[i]) { name = _shared[i].name + " (Instance)" };
                _shared = _own;
            }
            return _own;
        }
    }

    public Material? material => materials.Length > 0 ? materials[0] : null;
    public bool castShadows = true;
    /// <summary>Where the runtime's list of enabled renderers holds this one (-1: not in it).</summary>
    internal int listSlot = -1;
    /// <summary>Waiting in the renderer list's changes to be taken.</summary>
    internal bool changeNoted;

    /// <summary>In the runtime's list of enabled renderers: what a camera can draw.</summary>
    public bool inRendererList => listSlot >= 0;

    /// <summary>What the drawing backend keeps for this renderer between frames (its own type; game code leaves it alone).</summary>
    public object? drawCache;

    protected internal override void OnEnable()
    {
        gameObject.hasRenderers = true;
        gameObject.runtime?.renderers.Add(this);
    }
    protected internal override void OnDisable() { gameObject.runtime?.renderers.Remove(this); }
}

/// <summary>Draws the <see cref="MeshFilter"/> of its object.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;
    public MeshFilter? filter => _filter ??= GetComponent<MeshFilter>();
}
