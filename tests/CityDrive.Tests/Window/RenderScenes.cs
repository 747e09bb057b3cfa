using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Tests.Window;

/// <summary>Window scenes of the renderer's own: lamps at night, and props drawn instanced or one by one.</summary>
public static class RenderScenes
{
    public static Action? Find(string name) => name switch
    {
        "night-lamps" => NightLamps,
        "props-shared" => () => Props(shared: true),
        "props-own" => () => Props(shared: false),
        "changes" => Changes,
        "settled-changes" => () => SettledChanges(sun: false),
        // The sun's shadow pass looks the renderers over before the camera's pass does.
        "settled-changes-sunlit" => () => SettledChanges(sun: true),
        "switched-back" => SwitchedBack,
        "destroyed-let-go" => DestroyedLetGo,
        "dipped-beam" => DippedBeam,
        "glowing-cells" => () => GlowingCells(0f),
        // Facades start thousands of cells along their texture: the cells must still be told apart there.
        "glowing-cells-far" => () => GlowingCells(4090f),
        "waters-apart" => WatersApart,
        _ => null,
    };

    /// <summary>The frame saved: lamps need a few frames standing still before they join the pool map.</summary>
    public static int ShotFrame(string name) => name switch { "night-lamps" => 24, "changes" => 6, "settled-changes" or "settled-changes-sunlit" => 44, "switched-back" => 120, "destroyed-let-go" => 732, _ => 3 };

    /// <summary>Looking straight down from 60 m: floor point (x, z) lands at pixel (640 + x·10.39, 360 − (z − 25)·10.39).</summary>
    private static Camera TopDown()
    {
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0f, 60f, 25f);
        cam.transform.rotation = Rot.Euler(90f, 0f, 0f);
        return cam;
    }

    /// <summary>
    /// A grey floor of one large quad at night: a still street lamp at (−20, 6, 25), a second at
    /// (−20, 6, 50) that goes out at frame 16 after joining the map, and a headlight at (10, 0.6, 0)
    /// aimed 5° down along +z, as a car carries it.
    /// </summary>
    private static void NightLamps()
    {
        TopDown();
        RenderSettings.ambientLight = new Color(0.02f, 0.02f, 0.03f);
        Floor(new Color(0.5f, 0.5f, 0.5f));
        Lamp(new Vector3(-20f, 6f, 25f));
        Lamp(new Vector3(-20f, 6f, 50f)).gameObject.AddComponent<SwitchOff>();
        var beam = new GameObject("beam");
        beam.transform.position = new Vector3(10f, 0.6f, 0f);
        beam.transform.rotation = Rot.Euler(5f, 0f, 0f);
        beam.AddComponent<Light>(l => { l.type = LightType.Spot; l.range = 60f; l.spotAngle = 60f; l.intensity = 6f; });
    }

    /// <summary>
    /// A grey wall across z = 20 at night, seen from (0, 1, 0) along +z, under a spot from the camera's
    /// place aimed at it level, whose beam stops at the horizontal: wall point (0, y) lands at pixel
    /// (640, 360 − (y − 1)·31.2).
    /// </summary>
    private static void DippedBeam()
    {
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0f, 1f, 0f);
        RenderSettings.ambientLight = new Color(0.02f, 0.02f, 0.03f);
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(-10f, -4f, 20f), new Vector3(-10f, 6f, 20f), new Vector3(10f, 6f, 20f), new Vector3(10f, -4f, 20f) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        mesh.RecalculateNormals();
        new GameObject("wall").AddMeshRenderer(mesh, new Material("wall") { color = new Color(0.8f, 0.8f, 0.8f) });
        var beam = new GameObject("beam");
        beam.transform.position = new Vector3(0f, 1f, 0f);
        beam.AddComponent<Light>(l => { l.type = LightType.Spot; l.range = 60f; l.spotAngle = 60f; l.intensity = 6f; l.beamTop = 0f; });
    }

    private static Light Lamp(Vector3 at)
    {
        var go = new GameObject("lamp");
        go.transform.position = at;
        return go.AddComponent<Light>(l => { l.range = 15f; l.intensity = 1.5f; });
    }

    private sealed class SwitchOff : Component
    {
        protected override void Update() { if (Time.frameCount == 16) GetComponent<Light>()!.enabled = false; }
    }

    /// <summary>
    /// Three unlit squares seen from above, drawn for a few frames; at frame 4 the one at (−20, 25) turns
    /// from red to green, the one at (20, 25) moves 15 m north (with its parent), and the still one at
    /// (0, 25) is given another mesh, 15 m further south, and another material, blue. What the renderer
    /// keeps between frames must follow all of them.
    /// </summary>
    private static void Changes()
    {
        TopDown();
        var red = new Material("changing", "Unlit") { color = Color.red };
        var a = Square(new Vector3(-20f, 0f, 25f), red);
        var parent = new GameObject("mover");
        var white = new Material("still", "Unlit") { color = Color.white };
        var b = Square(new Vector3(20f, 0f, 25f), white);
        b.transform.SetParent(parent.transform, true);
        var swapped = Square(new Vector3(0f, 0f, 25f), white);
        a.AddComponent<Changer>(c => { c.material = red; c.mover = parent.transform; c.swapped = swapped.GetComponent<MeshRenderer>(); });
    }

    /// <summary>
    /// Squares that stand still for 40 frames, long enough to be set aside as still, out of view or on a
    /// layer the camera does not see; at frame 40 each changes its own way into view, and one in view goes.
    /// </summary>
    private static void SettledChanges(bool sun)
    {
        var cam = TopDown();
        if (sun)
        {
            var light = new GameObject("sun");
            light.transform.rotation = Rot.Euler(60f, 30f, 0f);
            light.AddComponent<Light>(l => { l.type = LightType.Directional; l.shadows = true; });
        }
        cam.cullingMask = ~(1 << 5);
        Material Unlit(Color c) => new("settled", "Unlit") { color = c };
        var moved = Square(new Vector3(-40f, 0f, 300f), Unlit(Color.red));
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(0f, 0f, 300f);
        Square(new Vector3(0f, 0f, 300f), Unlit(Color.green)).transform.SetParent(parent.transform, true);
        var edited = Square(new Vector3(0f, 0f, 300f), Unlit(Color.blue));
        var swapped = Square(new Vector3(20f, 0f, 300f), Unlit(Color.yellow));
        var hidden = Square(new Vector3(40f, 0f, 25f), Unlit(Color.white));
        hidden.layer = 5;
        var gone = Square(new Vector3(0f, 0f, 45f), Unlit(new Color(1f, 0f, 1f)));
        // A renderer with nothing to draw yet, as the city's collider-only renderers are.
        var late = new GameObject("late");
        late.transform.position = new Vector3(-40f, 0f, 45f);
        late.AddComponent<MeshRenderer>(r => r.sharedMaterial = Unlit(new Color(0f, 1f, 1f)));
        moved.AddComponent<SettledChanger>(c => { c.moved = moved.transform; c.parent = parent.transform; c.edited = edited; c.swapped = swapped; c.hidden = hidden; c.gone = gone; c.late = late; });
    }

    private sealed class SettledChanger : Component
    {
        public Transform? moved, parent;
        public GameObject? edited, swapped, hidden, gone, late;

        protected override void Update()
        {
            if (Time.frameCount != 40) return;
            moved!.position = new Vector3(-40f, 0f, 25f);
            parent!.position = new Vector3(-20f, 0f, 25f);
            // In place: the same mesh object, its corners moved 275 m nearer.
            var mesh = edited!.GetComponent<MeshFilter>()!.sharedMesh!;
            var v = mesh.vertices;
            for (int i = 0; i < v.Length; i++) v[i] += new Vector3(0f, 0f, -275f);
            mesh.MarkChanged();
            var near = new Mesh { vertices = (Vector3[])v.Clone(), triangles = (int[])mesh.triangles.Clone() };
            near.RecalculateNormals();
            swapped!.GetComponent<MeshFilter>()!.sharedMesh = near;
            hidden!.layer = 0;
            gone!.GetComponent<MeshRenderer>()!.enabled = false;
            late!.AddComponent<MeshFilter>(f => f.sharedMesh = SquareMesh());
        }
    }

    /// <summary>
    /// A faint glow standing still, switched off and on again twice, 40 frames apart (as a signal head is),
    /// so that it is set aside as still again each time in the same place.
    /// </summary>
    private static void SwitchedBack()
    {
        TopDown();
        var glow = Square(new Vector3(0f, 0f, 25f), new Material("glow", "Particles/Additive") { color = new Color(0.25f, 0.25f, 0.25f) });
        new GameObject("switch").AddComponent<Switcher>(s => s.target = glow);
    }

    private sealed class Switcher : Component
    {
        public GameObject? target;

        protected override void Update()
        {
            if (Time.frameCount is 40 or 80) target!.SetActive(false);
            if (Time.frameCount is 41 or 81) target!.SetActive(true);
        }
    }

    /// <summary>
    /// Two squares, each alone in its part of the ground, that stand still long enough to be set aside as
    /// still, then are destroyed (as a scene load destroys every object): a glow out of view, and an opaque
    /// square in view. Once the renderer has had time to forget what it kept for drawing them, a marker for
    /// each shows whether anything still holds it: green when it is let go, red when it is kept.
    /// </summary>
    private static void DestroyedLetGo()
    {
        TopDown();
        var glow = Square(new Vector3(0f, 0f, 100f), new Material("glow", "Particles/Additive") { color = new Color(0.25f, 0.25f, 0.25f) });
        var opaque = Square(new Vector3(-30f, 0f, 25f), new Material("opaque", "Unlit") { color = Color.blue });
        MeshRenderer Marker(float x) => Square(new Vector3(x, 0f, 25f), new Material("marker", "Unlit") { color = Color.black }).GetComponent<MeshRenderer>()!;
        var watched = new[] { (new WeakReference(glow), Marker(10f)), (new WeakReference(opaque), Marker(30f)) };
        new GameObject("destroyer").AddComponent<Destroyer>(d => d.watched = watched);
    }

    private sealed class Destroyer : Component
    {
        public (WeakReference target, MeshRenderer marker)[] watched = Array.Empty<(WeakReference, MeshRenderer)>();

        protected override void Update()
        {
            if (Time.frameCount == 40)
                foreach (var (target, _) in watched)
                    if (target.Target is GameObject go) GameObject.Destroy(go);
            if (Time.frameCount != 730) return;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            foreach (var (target, marker) in watched) marker.sharedMaterial!.color = target.IsAlive ? Color.red : Color.green;
        }
    }

    private sealed class Changer : Component
    {
        public Material? material;
        public Transform? mover;
        public MeshRenderer? swapped;

        protected override void Update()
        {
            if (Time.frameCount != 4) return;
            material!.color = Color.green;
            mover!.position += new Vector3(0f, 0f, 15f);
            var south = new Mesh
            {
                vertices = new[] { new Vector3(-3f, 0f, -18f), new Vector3(-3f, 0f, -12f), new Vector3(3f, 0f, -12f), new Vector3(3f, 0f, -18f) },
                triangles = new[] { 0, 1, 2, 0, 2, 3 },
            };
            south.RecalculateNormals();
            swapped!.GetComponent<MeshFilter>()!.sharedMesh = south;
            swapped.sharedMaterial = new Material("swapped", "Unlit") { color = Color.blue };
        }
    }

    /// <summary>
    /// Two dark 30 m squares from above, their texture repeated 15 times each way (2 m cells): the one at
    /// x −30..0 lets 30 % of its cells glow in the middle half of the cell, the one at x 5..35 has the glow black.
    /// The texture coordinates start at <paramref name="first"/> each way.
    /// </summary>
    private static void GlowingCells(float first)
    {
        TopDown();
        foreach (var (x0, on) in new[] { (-30f, true), (5f, false) })
        {
            var m = new Material("cells") { color = Color.black };
            m.SetColor("_CellGlow", on ? new Color(1f, 0.8f, 0.5f) : Color.black);
            m.SetColor("_CellGlowRect", new Color(0.25f, 0.25f, 0.75f, 0.75f));
            m.SetFloat("_CellGlowShare", 0.3f);
            var mesh = new Mesh
            {
                vertices = new[] { new Vector3(x0, 0f, 10f), new Vector3(x0, 0f, 40f), new Vector3(x0 + 30f, 0f, 40f), new Vector3(x0 + 30f, 0f, 10f) },
                uv = new[] { new Vector2(first, first), new Vector2(first, first + 15f), new Vector2(first + 15f, first + 15f), new Vector2(first + 15f, first) },
                triangles = new[] { 0, 1, 2, 0, 2, 3 },
            };
            mesh.RecalculateNormals();
            new GameObject("cells").AddMeshRenderer(mesh, m);
        }
    }

    /// <summary>
    /// Two mirroring water squares 12 m wide, at (−20, 0.5, 25) and (20, 0.5, 25), over a black floor, with a white
    /// background for their mirrors to show: the first one's mirror reaches only 20 m, short of the second square.
    /// </summary>
    private static void WatersApart()
    {
        TopDown().backgroundColor = Color.white;
        Floor(Color.black);
        foreach (var (x, reach) in new[] { (-20f, 20f), (20f, 250f) })
        {
            var go = Square(new Vector3(x, 0.5f, 25f), new Material("water", "Water") { color = new Color(0f, 0f, 0f, 0.5f) });
            go.transform.localScale = new Vector3(2f, 1f, 2f);
            go.AddComponent<Water>(w => { w.waterMode = Water.Reflective; w.reflectDistance = reach; });
        }
    }

    private static GameObject Square(Vector3 at, Material m)
    {
        var go = new GameObject("square");
        go.transform.position = at;
        go.AddMeshRenderer(SquareMesh(), m);
        return go;
    }

    /// <summary>A 6 m square lying flat about its middle.</summary>
    private static Mesh SquareMesh()
    {
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(-3f, 0f, -3f), new Vector3(-3f, 0f, 3f), new Vector3(3f, 0f, 3f), new Vector3(3f, 0f, -3f) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        mesh.RecalculateNormals();
        return mesh;
    }

    private static void Floor(Color c)
    {
        float s = 100f;
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(-s, 0f, -s), new Vector3(-s, 0f, s), new Vector3(s, 0f, s), new Vector3(s, 0f, -s) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        mesh.RecalculateNormals();
        new GameObject("floor").AddMeshRenderer(mesh, new Material("floor") { color = c });
    }

    /// <summary>
    /// Six boxes in the sun, turned and stretched each its own way, from above: sharing one mesh and
    /// material (drawn instanced) or each with a material of its own (drawn one by one).
    /// </summary>
    private static void Props(bool shared)
    {
        TopDown();
        var sun = new GameObject("sun");
        sun.transform.rotation = Rot.Euler(60f, 30f, 0f);
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1f; });
        var box = Box();
        var common = new Material("box") { color = new Color(0.9f, 0.4f, 0.2f) };
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject("box");
            go.transform.position = new Vector3(-40f + i * 16f, 0f, 25f + (i % 2 == 0 ? -8f : 8f));
            go.transform.rotation = Rot.Euler(i * 20f, i * 35f, i * 10f);
            go.transform.localScale = new Vector3(4f + i, 3f, 6f - i * 0.5f);
            go.AddMeshRenderer(box, shared ? common : new Material("box " + i) { color = common.color });
        }
    }

    private static Mesh Box()
    {
        var v = new List<Vector3>(); var t = new List<int>();
        foreach (var (n, r, u) in new[] { (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
                                         (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ) })
        {
            int b = v.Count;
            var c = n * 0.5f; var rr = r * 0.5f; var uu = u * 0.5f;
            v.AddRange(new[] { c - rr - uu, c - rr + uu, c + rr + uu, c + rr - uu });
            t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        // Flat faces: each face has its own four vertices, so the normals come out square to it.
        var mesh = new Mesh { vertices = v.ToArray(), triangles = t.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }
}
