/*
 * Measures how long the Raylib backend takes to draw a fixed scene of boxes as layout, lamp count
 * and quality level vary. Run sets two locals that the scene's lambda captures, loads the scene so
 * that Build sees them, and has Measure drive the frames by hand. Timings gather in dictionaries
 * keyed by level, layout and lamp count, and are reduced to medians once all rounds are done.
 * Build takes its positions from PlaceBoxes in both layouts, and either bakes them into one mesh
 * with Merge or gives each box an object of its own.
 */
using System.Diagnostics;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Raylib;

namespace CityDrive.Bench;

/// <summary>
/// Median frame time of 2,000 lit boxes, merged into one mesh or drawn one by one, with 0, 4 or 8
/// lamps, at every quality level. Needs a display (run it under xvfb-run).
/// </summary>
public sealed class RenderBench : IBenchmark
{
    public string Name => "render";
    public string Description => "frame time of 2,000 boxes (merged / separate) with 0/4/8 lamps per quality level; args: [frames] [--shots DIR]";

    /// <summary>
    /// PlaceBoxes puts 50 boxes in a row, so 2,000 fills 40 rows; another count changes the number
    /// of rows, not their width.
    /// </summary>
    private const int Boxes = 2000;

    public int Run(string[] args)
    {
        // Checked before the backend is created, because that opens the window. Only Linux is
        // tested, and either variable is enough to go on.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("render: needs a display; run it as xvfb-run -a dotnet run --project bench/CityDrive.Bench -c Release -- render");
            return 2;
        }
        // The frame count must come first. With "--shots out" alone, args[0] fails to parse and
        // the count stays 20, while the search for "--shots" still finds the directory.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 20;
        // "--shots DIR" saves one frame of every case there, to look at.
        int shotsAt = Array.IndexOf(args, "--shots");
        // A trailing "--shots" with no directory after it leaves this null, and no pictures are
        // saved.
        string? shots = shotsAt >= 0 && shotsAt + 1 < args.Length ? args[shotsAt + 1] : null;
        if (shots != null) Directory.CreateDirectory(shots);

        using var backend = new RaylibBackend(1280, 720, false, antiAliasing: true, audio: false);
        var platform = new DesktopPlatform(Path.GetTempPath(), () => (backend.Width, backend.Height)) { OpenLinks = false };
        // The scene's lambda captures these two variables, not their values, so each load builds
        // whatever they hold at that moment. They must be set before LoadSceneNow.
        bool merged = false;
        int lamps = 0;
        var runtime = new Runtime(new[] { new SceneDefinition("boxes", () => Build(merged, lamps)) }, platform, new NullInput());

        // The machine may be busy: every case is measured in several rounds, interleaved, and the median taken.
        const int rounds = 3;
        int[] lampCounts = { 0, 4, 8 };
        var samples = new Dictionary<(int level, bool merged, int lamps), List<double>>();
        var draws = new Dictionary<(int, bool, int), int>();
        var sceneSamples = new Dictionary<(int level, bool merged, int lamps), List<double>>();
        // Rounds are the outer loop so that a case's samples are spread over the whole run: a
        // short burst of load then spoils one round of some cases, not all samples of one case.
        for (int round = 0; round < rounds; round++)
            for (int level = 0; level < QualitySettings.names.Length; level++)
            {
                platform.QualityLevel = level;
                foreach (bool m in new[] { true, false })
                    foreach (int l in lampCounts)
                    {
                        merged = m; lamps = l;
                        runtime.LoadSceneNow(0);
                        var key = (level, m, l);
                        // The list is made in the first round and extended in later ones, so with
                        // the default 20 frames each case ends with 3 x 20 = 60 samples.
                        if (!samples.TryGetValue(key, out var list)) samples[key] = list = new List<double>();
                        if (!sceneSamples.TryGetValue(key, out var slist)) sceneSamples[key] = slist = new List<double>();
                        // Pictures are taken in the first round only, since later rounds would
                        // write the same names again, such as render-3-merged-4.png.
                        string? shot = shots != null && round == 0 ? Path.Combine(shots, $"render-{level}-{(m ? "merged" : "separate")}-{l}.png") : null;
                        Measure(backend, runtime, frames, list, slist, shot);
                        // Overwritten in each round: the table shows the count read after the
                        // case's last round, not a median.
                        draws[key] = backend.drawCalls;
                    }
            }

        Console.WriteLine($"{Boxes} lit boxes at 1280x720: median frame time in ms of {rounds} x {frames} frames (draw calls)");
        Console.WriteLine("and, after the slash, the part of it spent issuing the scene's drawing (the rest is rasterising, GUI and swap)");
        Console.WriteLine($"{"level",-10} {"layout",-9} {"0 lamps",18} {"4 lamps",18} {"8 lamps",18}");
        for (int level = 0; level < QualitySettings.names.Length; level++)
            foreach (bool m in new[] { true, false })
            {
                var cells = lampCounts.Select(l => $"{Program.Median(samples[(level, m, l)]),5:F1}/{Program.Median(sceneSamples[(level, m, l)]),4:F1} ({draws[(level, m, l)]})");
                Console.WriteLine($"{QualitySettings.names[level],-10} {(m ? "merged" : "separate"),-9} {string.Join(" ", cells.Select(c => $"{c,18}"))}");
            }
        // The summary needs the key (3, true, 4), so there must be at least four quality levels
        // and lampCounts must keep the 4. The word "Good" is fixed text and does not follow
        // QualitySettings.names.
        Console.WriteLine($"render: {Program.Median(samples[(3, true, 4)]):F1} ms per frame (Good, merged, 4 lamps)");
        return 0;
    }

    /// <summary>
    /// Runs frames + 5 frames and records all but the first five, so 20 frames take 25 passes. Each
    /// recorded pass adds its full time to samples and the RenderScene part alone to sceneSamples.
    /// </summary>
    private static void Measure(RaylibBackend backend, Runtime runtime, int frames, List<double> samples, List<double>? sceneSamples, string? shot)
    {
        var sw = new Stopwatch();
        for (int i = 0; i < frames + 5; i++)
        {
            sw.Restart();
            backend.BeginFrame();
            runtime.Simulate(1f / 60f);
            // Read after Simulate, so that the difference taken below covers RenderScene and
            // leaves the simulation out.
            var t0 = sw.Elapsed.TotalMilliseconds;
            backend.RenderScene(runtime);
            if (i >= 5) sceneSamples?.Add(sw.Elapsed.TotalMilliseconds - t0);
            runtime.RunGui();
            backend.RenderGui(runtime.lastGui);
            // Frame 4 is the last one not recorded: the scene has had four frames to settle, and
            // the time spent writing the file reaches no sample. The picture is taken after the
            // GUI is drawn and before EndFrame.
            if (i == 4 && shot != null) backend.SaveScreenshot(shot);
            backend.EndFrame(0);
            runtime.EndFrame();
            // The first frames upload the meshes.
            if (i >= 5) samples.Add(sw.Elapsed.TotalMilliseconds);
        }
    }

    /// <summary>A night street of boxes: 50 x 40 on a 4 m grid, seen from above one end.</summary>
    private static void Build(bool merged, int lamps)
    {
        AddCameraAndMoon();
        var materials = new[]
        {
            new Material("a") { color = new Color(0.8f, 0.75f, 0.7f) },
            new Material("b") { color = new Color(0.5f, 0.6f, 0.8f) },
            new Material("c") { color = new Color(0.7f, 0.4f, 0.3f) },
        };
        var box = BoxMesh();
        var placed = PlaceBoxes();
        if (merged)
        {
            var go = new GameObject("city");
            go.AddComponent<MeshFilter>().sharedMesh = Merge(box, placed);
            // The merged mesh has one renderer and so one material, while the separate boxes below
            // cycle through three. The two layouts therefore differ in colours as well as in
            // object count.
            go.AddComponent<MeshRenderer>().sharedMaterial = materials[0];
        }
        else
        {
            for (int i = 0; i < placed.Count; i++)
            {
                var go = new GameObject("box");
                // A unit box scaled and then moved lands exactly where Merge puts its vertices, so
                // both layouts fill the same space.
                go.transform.position = placed[i].pos;
                go.transform.localScale = placed[i].size;
                go.AddComponent<MeshFilter>().sharedMesh = box;
                go.AddComponent<MeshRenderer>().sharedMaterial = materials[i % materials.Length];
            }
        }
        AddLamps(lamps);
    }

    private static void AddCameraAndMoon()
    {
        var camGo = new GameObject("camera");
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.05f, 0.06f, 0.1f);
        // The farthest boxes stand some 213 m from the camera, so 400 m clips none of them.
        cam.farClipPlane = 400f;
        camGo.transform.position = new Vector3(0f, 25f, -30f);
        camGo.transform.LookAt(new Vector3(0f, 0f, 60f));
        RenderSettings.ambientLight = new Color(0.15f, 0.15f, 0.2f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.05f, 0.06f, 0.1f);
        RenderSettings.fogDensity = 0.005f;
        var sunGo = new GameObject("moon");
        var moon = sunGo.AddComponent<Light>();
        moon.type = LightType.Directional;
        moon.intensity = 0.3f;
        moon.shadows = true;
        sunGo.transform.eulerAngles = new Vector3(50f, 30f, 0f);
    }

    /// <summary>Box positions and sizes, the same every run (fixed seed) so that runs compare.</summary>
    private static List<(Vector3 pos, Vector3 size)> PlaceBoxes()
    {
        // One number is drawn per box, in index order. An extra draw in the loop would change the
        // heights and make figures incomparable with earlier runs.
        var rnd = new System.Random(7);
        var placed = new List<(Vector3 pos, Vector3 size)>();
        for (int i = 0; i < Boxes; i++)
        {
            // Column and row of the grid: box 123 has gx 23 and gz 2, which puts it at x = -8, z =
            // 8.
            int gx = i % 50, gz = i / 50;
            var size = new Vector3(2.5f, 1f + (float)rnd.NextDouble() * 6f, 2.5f);
            // The box mesh is centred on its origin, so half the height as y stands its base on y
            // = 0.
            placed.Add((new Vector3((gx - 25) * 4f, size.Y / 2f, gz * 4f), size));
        }
        return placed;
    }

    /// <summary>Street lamps in four rows along the street.</summary>
    private static void AddLamps(int lamps)
    {
        for (int i = 0; i < lamps; i++)
        {
            var lg = new GameObject("lamp");
            var l = lg.AddComponent<Light>();
            l.type = LightType.Point;
            l.range = 25f;
            l.intensity = 1.5f;
            l.color = new Color(1f, 0.8f, 0.5f);
            // The division i / 4 is between integers and picks the row across the street. Lamp 5
            // gives x = (1 - 1.5) * 14 = -7 and z = 10 + 1 * 25 = 35.
            lg.transform.position = new Vector3((i % 4 - 1.5f) * 14f, 6f, 10f + i / 4 * 25f);
        }
    }

    private static Mesh Merge(Mesh box, List<(Vector3 pos, Vector3 size)> placed)
    {
        // A box has 24 vertices and 36 indices, so 2,000 of them make 48,000 vertices and 72,000
        // indices.
        int nv = box.vertices.Length, nt = box.triangles.Length;
        var m = new Mesh
        {
            name = "city",
            vertices = new Vector3[nv * placed.Count],
            normals = new Vector3[nv * placed.Count],
            uv = new Vector2[nv * placed.Count],
            triangles = new int[nt * placed.Count],
        };
        for (int i = 0; i < placed.Count; i++)
        {
            for (int v = 0; v < nv; v++)
            {
                m.vertices[i * nv + v] = box.vertices[v] * placed[i].size + placed[i].pos;
                // Normals are copied unscaled: the faces lie along the axes and the sizes are
                // positive, so scaling does not turn them.
                m.normals[i * nv + v] = box.normals[v];
                m.uv[i * nv + v] = box.uv[v];
            }
            // Each box's indices are shifted past the vertices of the boxes before it: index 3 of
            // box 2 becomes 2 * 24 + 3 = 51.
            for (int t = 0; t < nt; t++) m.triangles[i * nt + t] = box.triangles[t] + i * nv;
        }
        // Called after the last write, as the arrays were filled in place after being assigned.
        m.MarkChanged();
        return m;
    }

    /// <summary>A unit box with outward faces wound clockwise seen from outside.</summary>
    private static Mesh BoxMesh()
    {
        // In each row of the table below, right x up points against the normal. The corner order
        // relies on this to wind clockwise from outside, so a new or edited row must keep it.
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        (Vector3 normal, Vector3 right, Vector3 up)[] faces =
        {
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        };
        foreach (var (normal, right, up) in faces)
        {
            // Faces do not share vertices, because each corner needs a different normal on each
            // face it touches. This is the index of the face's first vertex, read before its four
            // are added.
            int b = v.Count;
            var c = normal * 0.5f; var r = right * 0.5f; var u = up * 0.5f;
            v.Add(c - r - u); v.Add(c - r + u); v.Add(c + r + u); v.Add(c + r - u);
            for (int i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new Vector2(0f, 0f)); uv.Add(new Vector2(0f, 1f)); uv.Add(new Vector2(1f, 1f)); uv.Add(new Vector2(1f, 0f));
            // Two triangles split the quad along the diagonal from b to b + 2, both wound the same
            // way.
            t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        var m = new Mesh { name = "box", vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = t.ToArray() };
        m.MarkChanged();
        return m;
    }
}
