using System.Numerics;

namespace CityDrive.Engine;

/// <summary>A terrain placed at its object's position (the corner with the smallest x and z); its collider is a <see cref="TerrainCollider"/>.</summary>
public sealed class Terrain : Component
{
    public TerrainData? terrainData;

    /// <summary>The terrain's origin in world space.</summary>
    public Vector3 GetPosition() => transform.position;

    /// <summary>Height of the terrain surface in world space under a world point (outside the terrain: its nearest edge).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (terrainData == null) return transform.position.Y;
        var p = transform.position;
        return p.Y + terrainData.GetInterpolatedHeight(worldPosition.X - p.X, worldPosition.Z - p.Z);
    }
}
