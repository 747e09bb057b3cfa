using System.Numerics;

namespace CityDrive.Engine.Raylib;

/// <summary>A renderer's matrices in the layouts the shader takes, and its bounds in the world (kept by <see cref="DrawItems"/>).</summary>
internal sealed class DrawItem
{
    public DrawItems? owner;
    public Matrix4x4 world;
    public GpuMesh? gpu;
    public Mesh? mesh;
    public int meshVersion = -1, transformVersion = -1;
    /// <summary>The model matrix in OpenGL's space (ours, row vectors), and the normal matrix as the shader takes it.</summary>
    public Matrix4x4 glModel, glModelRl, normalRl;
    public Vector3 center, extent;
    /// <summary>A slab lying flat (roads, ground, markings): it shadows nothing that shows.</summary>
    public bool flat;
    public int lastUsed;
    /// <summary>The first material's state and instancing bucket when last drawn.</summary>
    public Material? material0;
    public MaterialState? state0;
    public DrawQueue.Bucket? bucket0;
    /// <summary>The cell it stands in while still; null while loose.</summary>
    public RendererCells.Cell? cell;
    /// <summary>Its mesh's version when it joined the cell (the item's own is brought up to date by any pass).</summary>
    public int cellMeshVersion;

    /// <summary>Back to a new item's values, for another renderer (a field added above is put back here too).</summary>
    public void Reset()
    {
        owner = null;
        world = glModel = glModelRl = normalRl = default;
        gpu = null; mesh = null;
        meshVersion = -1; transformVersion = -1;
        center = extent = default;
        flat = false;
        lastUsed = 0;
        material0 = null; state0 = null; bucket0 = null;
        cell = null; cellMeshVersion = 0;
    }
}
