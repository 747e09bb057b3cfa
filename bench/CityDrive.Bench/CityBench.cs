using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Raylib;
using CityDrive.Game;
using RL = Raylib_cs.Raylib;
using CityDrive.Game.Garage;
using CityDrive.Game.State;
using CityDrive.Game.Traffic;
using CityDrive.Game.World;

namespace CityDrive.Bench;

/// <summary>
/// Frame times of the city in the window: the camera moves along a fixed route, by day and by night,
/// at every quality level; each figure is also given as a ratio to a bare window's clear-and-swap
/// measured in the same run. Needs a display (run it under xvfb-run at 1280x720).
/// </summary>
public sealed class CityBench : IBenchmark
{
    public string Name => "city";
    public string Description => "city frame times per quality level by day and night, as ratios to a bare window; args: [frames] [--scene city|stress|both] [--levels 0,2,5] [--variants NAMES] [--shots DIR] [--phases] [--window WxH] [--play-frames N] [--ab LEVERS] [--no-warmup] [--minutes N] [--cap 30|60|90|120]; --variants play: the frame as played (chase camera, autopilot, 15 bots, default options), --ab adds blocks of Simple with each named lever switched off (scale, cube, instancing, flush, carmerge, blocks, dynres, stretch), --cap waits for the game's frame-rate cap, as the game does; --variants drive: the garbage and collections of N minutes' driving as played (10 by default), by day and by night";

    /// <summary>
    /// One way of running a scene: the default, or with a reflection level, a water level...
    /// <paramref name="before"/> runs before the scene is (re)loaded for it when <paramref name="reload"/>
    /// is set, <paramref name="setup"/> after the load and before each quality level, <paramref name="after"/>
    /// once its rows are measured (put the statics back). Its rows carry its name.
    /// </summary>
    public sealed record Variant(string name, bool reload, Action before, Action<Runtime> setup, Action after);

    /// <summary>The variants `--variants a,b` can ask for, by name; the default always runs first.</summary>
    public static readonly Dictionary<string, Variant> Variants = new()
    {
        [""] = new Variant("", false, () => { }, _ => { }, () => { }),
        ["refl0"] = Reflection(0), ["refl1"] = Reflection(1), ["refl2"] = Reflection(2), ["refl3"] = Reflection(3), ["refl4"] = Reflection(4),
        ["water0"] = WaterLevel(0), ["water1"] = WaterLevel(1), ["water2"] = WaterLevel(2),
    };

    /// <summary>The sky's options: every reflection level and water level (run with --levels 2 --variants sky).</summary>
    private static readonly string[] SkyVariants = { "refl0", "refl1", "refl2", "refl3", "refl4", "water0", "water1", "water2" };

    /// <summary>The car's paint reflection at an option level; the reflection follows the option on the next frame.</summary>
    private static Variant Reflection(int level) =>
        new("refl" + level, false, () => { }, _ => menuoptions.reflect = level, () => menuoptions.reflect = 0);

    /// <summary>The water option as the scene's water chooser applies it: plain, or mirroring water in the simple or refractive mode.</summary>
    private static Variant WaterLevel(int level) =>
        new("water" + level, false, () => { }, _ => CityScenery.Current?.SetWater(level != 0, level == 1 ? Water.Simple : Water.Refractive),
            () => CityScenery.Current?.SetWater(false));

    private sealed record Row(string scene, bool night, int level, string variant, double median, double p95, double ratio, double issue, double draws, double tris, double allocKb);

    private const int WarmUp = 20;
    private string _size = "";
    private readonly List<double> _bare = new();
    private readonly List<Row> _rows = new();

    /// <summary>What to measure: frames per case, the scene ("city", "stress" or "both"), quality levels and screenshots.</summary>
    private sealed record Options(int frames, string which, int[] levels, string? shots, List<Variant> variants, bool phases, bool play, int playFrames, string[] levers, int width, int height, int driveMinutes);

    public int Run(string[] args)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("city: needs a display; run it as xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project bench/CityDrive.Bench -c Release -- city");
            return 2;
        }
        var o = ParseOptions(args);
        if (o.shots != null) Directory.CreateDirectory(o.shots);

        var dir = Path.Combine(Path.GetTempPath(), "citydrive-citybench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The drive's garbage is measured with the sound on, as played (the sound's thread allocates too).
            using var backend = new RaylibBackend(o.width, o.height, false, antiAliasing: false, audio: o.driveMinutes > 0);
            _size = $"{backend.Width}x{backend.Height}";
            var platform = new DesktopPlatform(dir, () => (backend.Width, backend.Height)) { OpenLinks = false };
            var scenes = CityDriveGame.Scenes().ToList();
            scenes.Add(new SceneDefinition("stress day", () => StressCity.Build(false)));
            scenes.Add(new SceneDefinition("stress night", () => StressCity.Build(true)));
            using var runtime = new Runtime(scenes, platform, new NullInput(), new RuntimeServices { prepare = CityDriveGame.Prepare });
            if (o.driveMinutes > 0)
            {
                new CityDriveGarbage(backend, runtime).Run(o.driveMinutes);
                if (o.variants.Count == 1 && !o.play) return 0;
            }
            if (o.play)
            {
                new CityPlay(backend, runtime, o.shots, o.levers, !args.Contains("--no-warmup"), o.phases,
                    int.TryParse(Arg(args, "--cap"), NumberStyles.None, CultureInfo.InvariantCulture, out var cap) ? cap : 0).Run(o.playFrames);
                // Asked for alone, the frame as played is the whole run.
                if (o.variants.Count == 1) return 0;
            }
            Bare(backend, o.frames / 2);
            var builds = new Dictionary<string, double>();
            foreach (var scene in o.which == "both" ? new[] { "city", "stress" } : new[] { o.which })
                foreach (bool night in new[] { false, true })
                    MeasureScene(backend, runtime, o, scene, night, builds);
            Report(builds, o.which);
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static Options ParseOptions(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 240;
        string which = Arg(args, "--scene") ?? "city";
        var levels = (Arg(args, "--levels") ?? "0,1,2,3,4,5").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var variants = new List<Variant> { Variants[""] };
        var names = (Arg(args, "--variants") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
        bool play = names.Remove("play");
        int minutes = !names.Remove("drive") ? 0
            : int.TryParse(Arg(args, "--minutes"), NumberStyles.None, CultureInfo.InvariantCulture, out var dm) && dm > 0 ? dm : 10;
        foreach (var name in names.SelectMany(n => n == "sky" ? SkyVariants : new[] { n }))
            variants.Add(Variants.TryGetValue(name, out var v) ? v : throw new ArgumentException($"unknown variant {name}; known: play, drive, {string.Join(", ", Variants.Keys.Where(k => k != ""))}"));
        int playFrames = int.TryParse(Arg(args, "--play-frames"), NumberStyles.None, CultureInfo.InvariantCulture, out var pf) && pf > 0 ? pf : 3000;
        var levers = (Arg(args, "--ab") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        // The window, 1280x720 unless --window WxH says otherwise (run Xvfb with a screen at least as large).
        var size = (Arg(args, "--window") ?? "1280x720").Split('x');
        int width = size.Length == 2 && int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w > 0 ? w : 1280;
        int height = size.Length == 2 && int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h > 0 ? h : 720;
        return new Options(frames, which, levels, Arg(args, "--shots"), variants, args.Contains("--phases"), play, playFrames, levers, width, height, minutes);
    }

    /// <summary>One scene by day or night: its build time, then every variant at every quality level.</summary>
    private void MeasureScene(RaylibBackend backend, Runtime runtime, Options o, string scene, bool night, Dictionary<string, double> builds)
    {
        int index = scene == "city" ? (night ? 3 : 2) : (night ? 5 : 4);
        string key = $"{scene} {(night ? "night" : "day")}";
        bool reloaded = false;
        foreach (var v in o.variants)
        {
            // A variant that reloaded the scene leaves it changed: the next one loads it afresh.
            if (v == o.variants[0] || v.reload || reloaded)
            {
                reloaded = v.reload;
                v.before();
                // The build and the first frame, in which templates replace their placeholders.
                var sw = Stopwatch.StartNew();
                runtime.LoadSceneNow(index);
                runtime.Frame(1f / 60f);
                if (v == o.variants[0])
                {
                    builds[key] = sw.Elapsed.TotalSeconds;
                    _holds[key] = $"{runtime.renderers.Count} renderers, {runtime.lights.Count} lights, {runtime.objects.Count} objects";
                }
            }
            foreach (int level in o.levels)
            {
                v.setup(runtime);
                QualitySettings.SetQualityLevel(level);
                string? shot = o.shots == null ? null : Path.Combine(o.shots, $"city-{scene}-{(night ? "night" : "day")}-{level}{v.name}.png");
                Measure(backend, runtime, scene, night, level, v.name, o.frames, shot, o.phases);
                Bare(backend, o.frames / 3);
            }
            v.after();
        }
    }

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Clear and swap only: the floor under every frame of this machine, at this moment.</summary>
    /// <returns>The median of this block, which the case measured just before it is compared with.</returns>
    private double Bare(RaylibBackend backend, int frames)
    {
        var block = new List<double>(frames);
        var sw = new Stopwatch();
        for (int i = 0; i < frames + WarmUp; i++)
        {
            sw.Restart();
            backend.BeginFrame();
            RL.ClearBackground(new Raylib_cs.Color(40, 60, 90, 255));
            backend.EndFrame(0);
            if (i >= WarmUp) block.Add(sw.Elapsed.TotalMilliseconds);
        }
        _bare.AddRange(block);
        double median = Program.Median(block);
        // The load on a shared machine drifts: each case is set against the bare blocks on either side of it.
        if (_rows.Count > 0 && double.IsNaN(_rows[^1].ratio))
            _rows[^1] = _rows[^1] with { ratio = _rows[^1].median / ((_lastBare + median) / 2) };
        _lastBare = median;
        return median;
    }

    private void Measure(RaylibBackend backend, Runtime runtime, string scene, bool night, int level, string variant, int frames, string? shot, bool phases)
    {
        // With phases on, the GL finishes after each phase: the frame loses its overlap, but each part is timed alone.
        var split = phases ? new Phases(frames) : null;
        var route = Route.For(runtime, scene);
        var times = new List<double>(frames);
        double draws = 0, tris = 0;
        var issue = new List<double>(frames);
        var sw = new Stopwatch();
        long allocated = 0;
        for (int i = 0; i < frames + WarmUp; i++)
        {
            // The warm-up frames stand at the start; then the route is covered once over the measured frames.
            float s = i < WarmUp ? 0f : (i - WarmUp) / (float)Math.Max(1, frames - 1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            backend.BeginFrame();
            if (split != null) RaylibBackend.Finish();
            split?.Mark(sw, 0);
            runtime.Simulate(1f / 60f);
            route.Place(s);
            double t0 = sw.Elapsed.TotalMilliseconds;
            split?.Mark(sw, 1);
            backend.RenderScene(runtime);
            if (i >= WarmUp) issue.Add(sw.Elapsed.TotalMilliseconds - t0);
            split?.Mark(sw, 2);
            if (split != null) RaylibBackend.Finish();
            split?.Mark(sw, 3);
            runtime.RunGui();
            backend.RenderGui(runtime.lastGui);
            if (split != null) RaylibBackend.Finish();
            split?.Mark(sw, 4);
            if (shot != null && i == WarmUp + frames / 3) backend.SaveScreenshot(shot);
            backend.EndFrame(0);
            split?.Mark(sw, 5);
            if (i >= WarmUp) split?.Keep();
            runtime.EndFrame();
            if (i < WarmUp) continue;
            times.Add(sw.Elapsed.TotalMilliseconds);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            draws += backend.drawCalls;
            tris += backend.triangles;
        }
        _memory = Math.Max(_memory, Process.GetCurrentProcess().WorkingSet64);
        double median = Program.Median(times);
        _rows.Add(new Row(scene, night, level, variant, median, Percentile(times, 0.95), double.NaN, Program.Median(issue), draws / frames, tris / frames, allocated / 1024.0 / frames));
        if (split != null)
            Console.WriteLine($"phases {scene} {(night ? "night" : "day")} {QualitySettings.names[level]} {variant}: {split}");
    }

    /// <summary>Medians of a frame's parts, each timed up to a finished GL: simulation, scene issue, scene raster, GUI, swap.</summary>
    private sealed class Phases(int frames)
    {
        private static readonly string[] Names = { "simulate", "issue", "raster", "gui", "swap" };
        private readonly double[] _marks = new double[6];
        private readonly List<double>[] _parts = Names.Select(_ => new List<double>(frames)).ToArray();

        public void Mark(Stopwatch sw, int at) => _marks[at] = sw.Elapsed.TotalMilliseconds;

        public void Keep()
        {
            // Mark 1 to 2 is the issue; 0 to 1 the simulation (the route's move included).
            for (int i = 0; i < Names.Length; i++) _parts[i].Add(_marks[i + 1] - _marks[i]);
        }

        public override string ToString() =>
            string.Join(", ", Names.Select((n, i) => string.Create(CultureInfo.InvariantCulture, $"{n} {Program.Median(_parts[i]):F2} ms")));
    }

    private long _memory;
    private double _lastBare;
    private readonly Dictionary<string, string> _holds = new();

    private static double Percentile(List<double> samples, double p)
    {
        var s = samples.OrderBy(x => x).ToArray();
        return s.Length == 0 ? double.NaN : s[Math.Clamp((int)Math.Ceiling(p * s.Length) - 1, 0, s.Length - 1)];
    }

    private void Report(Dictionary<string, double> builds, string which)
    {
        double bare = Program.Median(_bare);
        Console.WriteLine($"{_size}; bare window (clear and swap): median {bare:F2} ms ({1000 / bare:F0} fps) over {_bare.Count} frames");
        Console.WriteLine($"{"scene",-7} {"time",-5} {"level",-10} {"variant",-8} {"median ms",9} {"p95 ms",7} {"x bare",7} {"fps",6} {"issue ms",8} {"draws",7} {"triangles",10} {"KB/frame",9}");
        foreach (var r in _rows)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-7} {1,-5} {2,-10} {3,-8} {4,9:F2} {5,7:F2} {6,7:F2} {7,6:F0} {8,8:F2} {9,7:F0} {10,10:F0} {11,9:F1}",
                r.scene, r.night ? "night" : "day", QualitySettings.names[r.level], r.variant, r.median, r.p95, r.ratio, 1000 / r.median, r.issue, r.draws, r.tris, r.allocKb));
        Console.WriteLine("(x bare: the median frame over the bare window's median in the blocks measured just before and after the case)");
        Console.WriteLine("(KB/frame: managed memory allocated per frame by the game and the renderer together)");
        Console.WriteLine("(issue ms: the median time spent handing the scene to OpenGL; the rest of a frame is rasterising, GUI and swap)");
        foreach (var kv in builds) Console.WriteLine($"build {kv.Key}: {kv.Value:F2} s; it holds {_holds[kv.Key]}");
        double mb = _memory / (1024.0 * 1024.0);
        Console.WriteLine($"memory (largest working set after a case): {mb:F0} MB, of it the managed heap {GC.GetTotalMemory(false) / (1024.0 * 1024.0):F0} MB");

        string main = which == "both" ? "city" : which;
        SkyCosts(main);
        double Fps(bool night, int level) => _rows.FirstOrDefault(r => r.scene == main && r.night == night && r.level == level && r.variant == "") is { } r ? 1000 / r.median : double.NaN;
        double build = builds.TryGetValue($"{main} day", out var b) ? b : double.NaN;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "city: simple day {0:F0} fps, simple night {1:F0} fps, fastest day {2:F0} fps, bare {3:F0} fps, build {4:F2} s, memory {5:F0} MB",
            Fps(false, 2), Fps(true, 2), Fps(false, 0), 1000 / bare, build, mb));
    }

    /// <summary>
    /// Extra frame time of each reflection and water level over the plain "Simple" day. The basis is the two
    /// cases that run the scene's own settings (reflection 0 and plain water), measured later than the first case,
    /// which still carries the scene's settling. Medians: on a loaded machine the figures drift, so measure quietly.
    /// </summary>
    private void SkyCosts(string scene)
    {
        double Median(string variant) => _rows.FirstOrDefault(r => r.scene == scene && !r.night && r.level == 2 && r.variant == variant) is { } r ? r.median : double.NaN;
        double basis = (Median("refl0") + Median("water0")) / 2;
        if (double.IsNaN(basis)) return;
        string Extra(string prefix, int count) => string.Join(" / ", Enumerable.Range(0, count).Select(i => (Median(prefix + i) - basis).ToString("+0.00;-0.00", CultureInfo.InvariantCulture)));
        Console.WriteLine($"sky (Simple, day, ms over the scene's own settings at {basis.ToString("F2", CultureInfo.InvariantCulture)} ms): reflection 0-4 {Extra("refl", 5)}, water 0-2 {Extra("water", 3)}");
    }

    /// <summary>The camera's fixed path through a scene: a polyline at eye height, looking along it.</summary>
    private sealed class Route
    {
        private readonly Camera? _camera;
        private readonly Vector3[] _points;

        private Route(Camera? camera, Vector3[] points) { _camera = camera; _points = points; }

        public static Route For(Runtime runtime, string scene)
        {
            var cam = runtime.FindByTag("MainCamera")?.GetComponent<Camera>();
            if (scene == "stress")
                return new Route(cam, new[] { new Vector3(StressCity.RouteX + 3f, 2.5f, -50f), new Vector3(StressCity.RouteX + 3f, 2.5f, 1000f) });
            var sp = runtime.FindObjectOfType<spawn>()?.spawnpoint?.transform;
            var start = sp?.position ?? Vector3.Zero;
            var dir = sp == null ? Vector3.UnitZ : sp.forward with { Y = 0f };
            if (dir.LengthSquared() < 1e-6f) dir = Vector3.UnitZ;
            dir = Vector3.Normalize(dir);
            var lift = new Vector3(0f, 2.5f, 0f);
            var streets = ThroughStreets(runtime, start, dir);
            if (streets.Count >= 2) return new Route(cam, streets.Select(p => p + lift).ToArray());
            // No traffic network: along the street the player starts on, 600 m ahead.
            var eye = start + lift - dir * 6f;
            return new Route(cam, new[] { eye, eye + dir * 600f });
        }

        /// <summary>
        /// From the waypoint nearest the player's start, 1,500 m along the lanes: straight on at most
        /// crossings, right at every third, so that the route sees avenues, side streets and crossings.
        /// </summary>
        private static List<Vector3> ThroughStreets(Runtime runtime, Vector3 start, Vector3 dir)
        {
            var path = new List<Vector3>();
            pointNext? cur = null;
            float best = 30f;
            foreach (var p in runtime.FindObjectsOfType<pointNext>())
            {
                float d = Vector3.Distance(p.transform.position, start);
                var next = p.NextPoint.FirstOrDefault(n => n != null);
                if (d >= best || next == null || Vector3.Dot(Vector3.Normalize(next.transform.position - p.transform.position), dir) < 0.7f) continue;
                best = d; cur = p;
            }
            float length = 0f;
            int choices = 0;
            while (cur != null && length < 1500f && path.Count < 2000)
            {
                var at = cur.transform.position;
                if (path.Count > 0) { length += Vector3.Distance(path[^1], at); dir = Vector3.Normalize((at - path[^1]) with { Y = 0f }); }
                path.Add(at);
                var options = cur.NextPoint.Where(n => n != null && n.GetComponent<pointNext>() != null).ToArray();
                if (options.Length == 0) break;
                var right = new Vector3(dir.Z, 0f, -dir.X);
                bool turn = options.Length > 1 && ++choices % 3 == 0;
                var pick = options.OrderByDescending(n => Vector3.Dot(Vector3.Normalize((n.transform.position - at) with { Y = 0f }), turn ? right : dir)).First();
                cur = pick.GetComponent<pointNext>();
            }
            return path;
        }

        /// <summary>Puts the camera at fraction <paramref name="s"/> of the route, looking 20 m ahead along it and a little down.</summary>
        public void Place(float s)
        {
            if (_camera == null) return;
            var (at, ahead) = (At(s), At(Math.Min(1f, s + 0.02f)));
            var dir = ahead - at;
            if (dir.LengthSquared() < 1e-6f) dir = _points[^1] - _points[^2];
            dir = Vector3.Normalize(dir with { Y = 0f });
            _camera.transform.position = at;
            _camera.transform.LookAt(at + dir * 20f - new Vector3(0f, 2f, 0f));
        }

        private Vector3 At(float s)
        {
            float total = 0f;
            for (int i = 1; i < _points.Length; i++) total += Vector3.Distance(_points[i - 1], _points[i]);
            float d = Math.Clamp(s, 0f, 1f) * total;
            for (int i = 1; i < _points.Length; i++)
            {
                float len = Vector3.Distance(_points[i - 1], _points[i]);
                if (d <= len || i == _points.Length - 1) return Vector3.Lerp(_points[i - 1], _points[i], len <= 0f ? 0f : Math.Min(1f, d / len));
                d -= len;
            }
            return _points[0];
        }
    }
}
