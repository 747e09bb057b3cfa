using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Car;

/// <summary>The bodies fit their wheels, measured on the meshes as drawn: paint over every tyre, liners on the paint.</summary>
public class CarBodyFitTests
{
    public static TheoryData<int> Cars => new() { 0, 1, 2, 3, 4, 5 };

    [Theory, MemberData(nameof(Cars))]
    public void Paint_covers_each_tyre_at_full_bump_and_the_arch_liners_lie_on_the_paint(int index)
    {
        using var w = new TestWorld();
        w.Load();
        var car = GameObject.Instantiate(CarTemplates.showroom[index], Vector3.Zero, Quaternion.Identity);
        var paint = Triangles(car, r => r.sharedMaterial == CarMaterials.mat1 || r.sharedMaterial == CarMaterials.mat2);
        var s = CarCatalog.All[index];

        // The top of each tread, the wheel risen to the top of its suspension: straight above it there must be paint.
        var bare = new List<string>();
        foreach (var name in CarTemplates.WheelNames)
        {
            var c = car.transform.Find(name)!.position;
            for (int a = -40; a <= 40; a += 10)
                for (float x = -0.4f; x <= 0.41f; x += 0.2f)
                {
                    float rad = a * MathF.PI / 180f;
                    var p = c + new Vector3(x * s.tyreWidth, MathF.Cos(rad) * s.radius, MathF.Sin(rad) * s.radius);
                    if (Hit(paint, p, Vector3.UnitY) == null) bare.Add($"{name} at {a}° {x:+0.0;-0.0} width");
                }
        }
        Assert.True(bare.Count == 0, $"car {index}: tyre showing through the body from above: {string.Join(", ", bare.Take(6))}");

        // Every liner corner lies on the paint: a short way in toward the middle of the car meets it.
        var liners = car.transform.Find("arches")!.gameObject.GetComponent<MeshFilter>()!.sharedMesh!.vertices;
        Assert.NotEmpty(liners);
        var off = liners.Select(v => (v, d: Hit(paint, v, new Vector3(-MathF.Sign(v.X), 0f, 0f)))).Where(x => x.d is not < 0.01f).ToList();
        Assert.True(off.Count == 0, $"car {index}: {off.Count} of {liners.Length} liner corners stand off the paint, e.g. at {off.FirstOrDefault().v} ({off.FirstOrDefault().d?.ToString("F3") ?? "nothing"} in)");
    }

    private static List<(Vector3 a, Vector3 b, Vector3 c)> Triangles(GameObject root, Func<MeshRenderer, bool> pick)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true).Where(pick))
        {
            var mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
            var v = mesh.vertices.Select(p => r.transform.TransformPoint(p)).ToArray();
            var t = mesh.triangles;
            for (int i = 0; i < t.Length; i += 3) list.Add((v[t[i]], v[t[i + 1]], v[t[i + 2]]));
        }
        return list;
    }

    /// <summary>Distance along the ray to the nearest triangle it crosses (either side), or null.</summary>
    private static float? Hit(List<(Vector3 a, Vector3 b, Vector3 c)> tris, Vector3 o, Vector3 d)
    {
        float? best = null;
        foreach (var (a, b, c) in tris)
        {
            Vector3 e1 = b - a, e2 = c - a, p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-9f) continue;
            var s = o - a;
            float u = Vector3.Dot(s, p) / det;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(d, q) / det;
            if (v < 0f || u + v > 1f) continue;
            float t = Vector3.Dot(e2, q) / det;
            if (t >= -1e-4f && (best == null || t < best)) best = t;
        }
        return best;
    }
}
