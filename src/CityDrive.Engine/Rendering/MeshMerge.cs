using System.Numerics;

namespace CityDrive.Engine;

/// <summary>
/// Bakes parts that never move against one another into one mesh per material: a software rasteriser pays
/// for every draw far more than for the few hundred triangles of a car's trim.
/// </summary>
public static class MeshMerge
{
    /// <summary>Where a part's material goes: the material it is drawn with once merged, and the tint its colour leaves in the vertices.</summary>
    public delegate (Material into, Color tint) Fold(Material m);

    /// <summary>
    /// Merges the meshes of <paramref name="parts"/> (each one material) into a child of <paramref name="root"/> per
    /// material that <paramref name="fold"/> gives, in the root's space, and switches the parts' renderers off. A
    /// material only one part draws with keeps that part as it is. The root gets a <see cref="MergedMeshes"/> that
    /// switches between the two for a comparison. With <paramref name="shared"/>, objects built alike (every bot of
    /// one kind) share their merged meshes under <paramref name="key"/>, so the renderer can still draw them instanced.
    /// </summary>
    public static MergedMeshes Merge(GameObject root, IEnumerable<MeshRenderer> parts, Fold? fold = null, IDictionary<string, Mesh>? shared = null, string key = "")
    {
        fold ??= static m => (m, Color.white);
        var groups = new Dictionary<Material, List<(MeshRenderer r, Color tint)>>(ReferenceEqualityComparer.Instance);
        foreach (var r in parts)
        {
            if (r.filter?.sharedMesh == null || r.sharedMaterials.Length != 1) continue;
            var (into, tint) = fold(r.sharedMaterial!);
            if (!groups.TryGetValue(into, out var list)) groups[into] = list = new();
            list.Add((r, tint));
        }
        var merged = root.GetComponent<MergedMeshes>() ?? root.AddComponent<MergedMeshes>();
        var toRoot = Inverse(root.transform.localToWorldMatrix);
        foreach (var (material, list) in groups)
        {
            if (list.Count < 2 && list[0].tint == Color.white && ReferenceEquals(list[0].r.sharedMaterial, material)) continue;
            var go = new GameObject("merged " + material.name) { layer = root.layer };
            go.transform.SetParent(root.transform, false);
            string name = "merged " + material.name;
            if (shared == null || !shared.TryGetValue(key + "/" + name, out var mesh))
            {
                mesh = Bake(list, toRoot, name);
                if (shared != null) shared[key + "/" + name] = mesh;
            }
            var renderer = go.AddMeshRenderer(mesh, material);
            renderer.castShadows = list.Exists(p => p.r.castShadows);
            merged.Add(renderer, list.Select(p => p.r));
        }
        return merged;
    }

    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>One mesh of all the parts, their vertices taken into the root's space and their colours times their tints.</summary>
    private static Mesh Bake(List<(MeshRenderer r, Color tint)> parts, Matrix4x4 toRoot, string name)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var c = new List<Color32>(); var t = new List<int>();
        foreach (var (r, tint) in parts)
        {
            var mesh = r.filter!.sharedMesh!;
            var m = r.transform.localToWorldMatrix * toRoot;
            var nm = NormalMatrix(m);
            int offset = v.Count, count = mesh.vertices.Length;
            for (int i = 0; i < count; i++)
            {
                v.Add(Vector3.Transform(mesh.vertices[i], m));
                n.Add(i < mesh.normals.Length ? SafeNormal(Vector3.TransformNormal(mesh.normals[i], nm)) : Vector3.UnitY);
                uv.Add(i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero);
                c.Add((Color32)((i < mesh.colors.Length ? (Color)mesh.colors[i] : Color.white) * tint));
            }
            foreach (int i in mesh.triangles) t.Add(i + offset);
        }
        return new Mesh { name = name, vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), colors = c.ToArray(), triangles = t.ToArray() };
    }

    /// <summary>The inverse transpose: normals stay square to their surfaces under a scale that is not uniform.</summary>
    private static Matrix4x4 NormalMatrix(Matrix4x4 m) => Matrix4x4.Transpose(Inverse(m));

    private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
}
