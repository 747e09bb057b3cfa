namespace CityDrive.Engine;

public static class MeshDrawing
{
    /// <summary>Makes the object draw <paramref name="mesh"/> with one material (a mesh filter and a mesh renderer).</summary>
    public static MeshRenderer AddMeshRenderer(this GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>(f => f.sharedMesh = mesh);
        return go.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
    }
}
