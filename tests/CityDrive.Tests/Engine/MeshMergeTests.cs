/*
 * Builds a small car from triangle parts, merges it with MeshMerge and checks the resulting
 * meshes, colours and renderer switches. Triangle and Part make the pieces. Merge receives the
 * renderers together with a function that names, for each material, the material to draw with and
 * the colour to write into the vertices. Parts that end up with the same material share one mesh
 * under the root, and the merged flag switches between that mesh and the parts.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Engine;

public class MeshMergeTests
{
    /// <summary>A triangle of white vertices facing up, around the part's origin.</summary>
    private static Mesh Triangle() => new()
    {
        vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1) },
        normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
        colors = new[] { new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255) },
        triangles = new[] { 0, 1, 2 },
    };

    private static MeshRenderer Part(GameObject root, string name, Material m, Vector3 at, Quaternion turn)
    {
        var go = new GameObject(name);
        // With false the part keeps its local values, so the position and rotation set next are
        // relative to the root.
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        go.transform.localRotation = turn;
        return go.AddMeshRenderer(Triangle(), m);
    }

    [Fact]
    public void Parts_merge_per_material_in_the_root_s_space_with_folded_colours_in_the_vertices_and_switch_back()
    {
        using var w = new TestWorld(scene: () => { });
        w.Load();
        var root = new GameObject("car");
        // The root is moved and turned so that vertices left in world space would differ from
        // vertices in the root's space.
        root.transform.position = new Vector3(10, 0, 0);
        root.transform.rotation = Rot.Euler(0, 90, 0);
        var paint = new Material("paint");
        var (plain, grey, red) = (new Material("plain"), new Material("grey") { color = new Color(0.5f, 0.5f, 0.5f) }, new Material("red") { color = Color.red });
        var glass = new Material("glass", "Transparent");
        var a = Part(root, "a", paint, Vector3.Zero, Quaternion.Identity);
        var b = Part(root, "b", paint, new Vector3(0, 1, 0), Rot.Euler(0, 0, 90));
        var c = Part(root, "c", grey, new Vector3(0, 0, 2), Quaternion.Identity);
        var d = Part(root, "d", red, new Vector3(0, 0, 3), Quaternion.Identity);
        var e = Part(root, "e", glass, Vector3.Zero, Quaternion.Identity);

        // Grey and red fold into plain and hand over their colour as a tint; other materials stay
        // themselves with white, which leaves vertex colours unchanged.
        var merged = MeshMerge.Merge(root, new[] { a, b, c, d, e }, m => m == grey || m == red ? (plain, m.color) : (m, Color.white));

        // Paint (two parts) and the folded plain colours each become one renderer; the glass, alone, stays as it is.
        Assert.Equal(2, merged.count);
        Assert.True(e.enabled);
        Assert.All(new[] { a, b, c, d }, p => Assert.False(p.enabled));
        // The merged objects are children of the root, named after their material. ToDictionary
        // throws on a repeated name, so this also proves one object per material.
        var byName = root.transform.children.Select(t => t.gameObject).Where(g => g.name.StartsWith("merged", StringComparison.Ordinal))
            .ToDictionary(g => g.name, g => g.GetComponent<MeshFilter>()!.sharedMesh!);
        var paintMesh = byName["merged paint"];
        Assert.Equal(6, paintMesh.vertices.Length);
        // Part b's triangle, turned 90° about z and lifted 1 m, lies as it did against the root.
        for (int i = 0; i < 3; i++)
        {
            // Vertices follow the order of the parts passed in: a fills 0 … 2 and b fills 3 … 5.
            var world = root.transform.TransformPoint(paintMesh.vertices[3 + i]);
            var expected = b.transform.TransformPoint(b.GetComponent<MeshFilter>()!.sharedMesh!.vertices[i]);
            Assert.True(Vector3.Distance(world, expected) < 1e-4f, $"vertex {i}: {world} against {expected}");
            Assert.True(Vector3.Distance(root.transform.TransformDirection(paintMesh.normals[3 + i]), b.transform.TransformDirection(Vector3.UnitY)) < 1e-4f);
        }
        var plainMesh = byName["merged plain"];
        // White times 0.5 is 127.5, stored as 128. Index 0 is the grey part's first vertex and
        // index 3 the red part's.
        Assert.Equal(new Color32(128, 128, 128, 255), plainMesh.colors[0]);
        Assert.Equal(new Color32(255, 0, 0, 255), plainMesh.colors[3]);
        Assert.Same(plain, root.transform.Find("merged plain")!.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial);

        // Switching off enables the parts again and hides the merged renderers, which stay in the
        // tree so that they can be switched back on.
        merged.merged = false;
        Assert.All(new[] { a, b, c, d, e }, p => Assert.True(p.enabled));
        Assert.All(byName.Keys, n => Assert.False(root.transform.Find(n)!.gameObject.GetComponent<MeshRenderer>()!.enabled));
        merged.merged = true;
        Assert.All(new[] { a, b, c, d }, p => Assert.False(p.enabled));
    }
}
