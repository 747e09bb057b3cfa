namespace CityDrive.Engine;

/// <summary>Static ground from a terrain's height grid; takes the <see cref="Terrain"/> of its object when no data is set.</summary>
public sealed class TerrainCollider : Collider
{
    private TerrainData? _data;

    public TerrainData? terrainData
    {
        get => _data ?? GetComponent<Terrain>()?.terrainData;
        set { _data = value; Changed(); }
    }
}
