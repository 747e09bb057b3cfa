using System.Numerics;

namespace CityDrive.Engine.Raylib;

/// <summary>A material's drawing state, read once per change of the material (kept by <see cref="DrawItems"/>).</summary>
internal sealed class MaterialState
{
    /// <summary>Opaque draws go material by material: the GL state changes least that way.</summary>
    public int id;
    public int version = -1;
    public string shader = "";
    public int renderQueue;
    public Surface surface;
    public Vector4 color, emission, reflect;
    public object? texture, cube;
    /// <summary>Glowing cells (lit windows): colour, the glowing part of a cell, the share of cells; off when the colour is black.</summary>
    public Vector4 cellGlow, cellGlowRect;
    public float cellGlowShare;
    /// <summary>Adds or blends nothing at all (stars by day): not drawn.</summary>
    public bool invisible;

    public bool IsCurrent(Material m) => version == m.version && ReferenceEquals(shader, m.shader) && renderQueue == m.renderQueue;
}
