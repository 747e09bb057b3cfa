namespace CityDrive.Engine;

/// <summary>
/// Static triangle geometry from an engine mesh, placed by the object's transform. Triangles are solid from their
/// front side (normal (b − a) × (c − a)), as the mesh is drawn. On a rigid body it is ignored with a warning:
/// moving bodies use boxes.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? sharedMesh { get => _mesh; set { _mesh = value; Changed(); } }
}
