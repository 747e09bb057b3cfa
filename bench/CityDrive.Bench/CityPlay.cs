using System.Diagnostics;
using System.Globalization;
using CityDrive.Engine;
using CityDrive.Engine.Raylib;
using CityDrive.Game.World;
using RL = Raylib_cs.Raylib;
using CityDrive.Game.Sky;
using CityDrive.Game.State;

namespace CityDrive.Bench;

/// <summary>
/// The frame as a player gets it (`city --variants play`): the game's chase camera behind the player's car, which an
/// autopilot drives at city speeds up the avenue, over the bridge and on through side streets and crossings with
/// lights; fifteen bots in the ring around the car; the game's default options (reflection 2, water 1). Blocks of
/// "Simple", "Fastest" and the bare window take turns along the drive, by day and then by night, so that each
/// figure is set against the bare window of the same minutes. Every frame runs through the engine's host, as in
/// the game, with the simulation at a fixed 1/60 s. Each lever named with `--ab` adds blocks of "Simple" with that
/// lever switched off, in the same turns, so that what it saves is measured against the same minutes.
/// </summary>
public sealed class CityPlay
{
    private const int Block = 90, Settle = 15, RunIn = 120;

    /// <summary>One kind of block: a quality level, with one lever switched off or none.</summary>
    private sealed record Case(string name, int level, string? leverOff);

    private readonly List<Case> _cases = new() { new("simple", 2, null), new("fastest", 0, null) };

    private readonly RaylibBackend _backend;
    private readonly Runtime _runtime;
    private readonly ScriptedInput _pad = new() { gamepadConnected = true };
    private readonly Dictionary<string, List<double>> _times = new();
    private readonly Dictionary<bool, List<double>> _bare = new() { [false] = new(), [true] = new() };
    private readonly List<double> _draws = new();
    private readonly List<double> _alloc = new();
    private readonly List<double> _firstFrame = new();
    private double _driven;
    private long _memory;

    private readonly string? _shots;

    /// <param name="shots">A folder for one screenshot of each case, taken in its first block.</param>
    /// <param name="levers">Levers to measure by switching each off in blocks of its own (see <see cref="SetLever"/>).</param>
    /// <param name="warmup">False leaves out the code warm-up, to measure what it saves the first city frame.</param>
    /// <param name="phases">Time each part of a frame, finishing the GL after each (see <see cref="PhaseTimer"/>).</param>
    /// <param name="cap">The game's frame-rate cap, 30, 60, 90 or 120 (0: none): the frames then wait for it as the
    /// game's do, and the dynamic resolution holds it.</param>
    public CityPlay(RaylibBackend backend, Runtime runtime, string? shots, IEnumerable<string> levers, bool warmup = true, bool phases = false, int cap = 0)
    {
        _capOption = cap == 0 ? -1 : Array.IndexOf(Caps, cap);
        if (cap != 0 && _capOption < 0) throw new ArgumentException($"--cap takes one of the game's caps: {string.Join(", ", Caps)}");
        _cap = cap;
        _warmup = warmup;
        _phases = phases ? new PhaseTimer(backend) : null;
        _backend = backend;
        _runtime = runtime;
        _shots = shots;
        foreach (var lever in levers)
        {
            if (!Levers.Contains(lever)) throw new ArgumentException($"unknown lever {lever}; known: {string.Join(", ", Levers)}");
            _cases.Insert(_cases.Count - 1, new Case("simple", 2, lever));
        }
        // The tiles' own meshes are kept beside their blocks only to be switched to.
        CityTiles.keepTiles = _cases.Exists(c => c.leverOff == "blocks");
    }

    private readonly bool _warmup;
    /// <summary>The caps of the game's option, by its value.</summary>
    private static readonly int[] Caps = { 30, 60, 90, 120 };
    private readonly int _cap, _capOption;
    private readonly Dictionary<string, List<double>> _scales = new();
    /// <summary>Processor time per frame: the main thread's and the whole process's.</summary>
    private readonly Dictionary<string, (List<double> main, List<double> all)> _cpu = new();
    private readonly PhaseTimer? _phases;
    private static readonly string[] Levers = { "scale", "cube", "instancing", "flush", "carmerge", "blocks", "dynres", "stretch" };

    /// <summary>Switches one of the renderer's or the game's savings on or off.</summary>
    private void SetLever(string lever, bool on)
    {
        switch (lever)
        {
            case "scale": _backend.levers.renderScale = on; break;
            case "instancing": _backend.levers.instancing = on; break;
            case "flush": _backend.levers.flushRuns = on; break;
            case "dynres": _backend.levers.dynamicResolution = on; break;
            case "stretch": _backend.levers.plainStretch = on; break;
            case "carmerge":
            case "blocks":
                // The city's blocks of tiles, or the cars' merged bodies.
                foreach (var m in _runtime.FindObjectsOfType<MergedMeshes>())
                    if ((m.GetComponent<CityScenery>() != null) == (lever == "blocks")) m.merged = on;
                break;
            case "cube":
                // Off: a face of the car's reflection every frame, as the level did before.
                foreach (var c in _runtime.FindObjectsOfType<RenderCubemapReflection>())
                {
                    if (!on && c.framesPerFace > 1) _cubeEvery = c.framesPerFace;
                    c.framesPerFace = on ? _cubeEvery : 1;
                }
                break;
        }
    }

    private int _cubeEvery = 1;

    /// <summary>Drives <paramref name="frames"/> measured frames by day and as many by night, then prints the rows and the `play:` line.</summary>
    public void Run(int frames)
    {
        var input = _runtime.input;
        _runtime.input = _pad;
        try
        {
            foreach (bool night in new[] { false, true }) Drive(night, frames);
        }
        finally
        {
            _runtime.input = input;
            menuoptions.bots = 0; menuoptions.reflect = 0; menuoptions.water = 0; menuoptions.limitfps = 0;
        }
        Report();
    }

    private void Drive(bool night, int frames)
    {
        // The options a new player starts with, traffic on "High".
        menuoptions.bots = 3; menuoptions.reflect = 2; menuoptions.water = 1;
        if (_capOption >= 0) menuoptions.limitfps = _capOption;
        QualitySettings.SetQualityLevel(2);
        // A screenshot is read back after the drawing and before the frame is shown. The simulation steps 1/60 s a
        // frame either way; without a fixed clock the frames wait for the game's cap.
        var host = new Host(_phases ?? (IBackend)_backend, _runtime)
        {
            fixedDelta = _cap > 0 ? null : 1f / 60f, afterDraw = _ => { TakePendingShot(); return true; },
        };
        if (!night) ShowGarage(host);
        var sw = Stopwatch.StartNew();
        _runtime.LoadSceneNow(night ? 3 : 2);
        host.RunFrame(1f / 60f);
        _firstFrame.Add(sw.Elapsed.TotalSeconds);

        var pilot = new Autopilot(_runtime, _pad);
        for (int i = 0; i < RunIn; i++) { pilot.Drive(); host.RunFrame(1f / 60f); }
        var start = pilot.position;
        for (int block = 0, measured = 0; measured < frames; block++)
        {
            int kind = block % (_cases.Count + 1);
            if (kind == _cases.Count) { BareBlock(night); continue; }
            var c = _cases[kind];
            QualitySettings.SetQualityLevel(c.level);
            if (c.leverOff != null) SetLever(c.leverOff, false);
            DriveBlock(host, pilot, Key(c, night), kind == 0 && night);
            if (c.leverOff != null) SetLever(c.leverOff, true);
            // The levers' blocks are extra: the measured frames count the plain cases' blocks.
            if (c.leverOff == null) measured += Block - Settle;
        }
        _driven += System.Numerics.Vector3.Distance(start, pilot.position);
        _memory = Math.Max(_memory, Process.GetCurrentProcess().WorkingSet64);
        Console.WriteLine($"{(night ? "night" : "day")}: autopilot {pilot.Summary}");
    }

    private static string Key(Case c, bool night) => $"{c.name} {(night ? "night" : "day")}{(c.leverOff != null ? " -" + c.leverOff : "")}";

    /// <summary>
    /// A second of the garage, where every player starts, with the code warm-up the program starts at its first
    /// frame: the first city frame is then timed as a player meets it, from the garage.
    /// </summary>
    private void ShowGarage(Host host)
    {
        _runtime.LoadSceneNow(1);
        host.RunFrame(1f / 60f);
        if (_warmup) CodeWarmup.Start();
        for (int i = 0; i < 59; i++) host.RunFrame(1f / 60f);
    }

    private void DriveBlock(Host host, Autopilot pilot, string key, bool countDraws)
    {
        string? shot = null;
        if (!_times.TryGetValue(key, out var list))
        {
            _times[key] = list = new List<double>();
            _scales[key] = new List<double>();
            _cpu[key] = (new List<double>(), new List<double>());
            if (_shots != null) shot = Path.Combine(_shots, $"play-{key.Replace(' ', '-')}.png");
        }
        var sw = new Stopwatch();
        for (int i = 0; i < Block; i++)
        {
            pilot.Drive();
            if (_phases != null) _phases.key = i < Settle ? null : key;
            long before = GC.GetAllocatedBytesForCurrentThread();
            double main0 = CpuClock.ThreadMs, all0 = CpuClock.ProcessMs;
            sw.Restart();
            host.RunFrame(1f / 60f);
            double ms = sw.Elapsed.TotalMilliseconds;
            double main = CpuClock.ThreadMs - main0, all = CpuClock.ProcessMs - all0;
            // The first frames after a change of level settle its buffers and shaders.
            if (i < Settle) continue;
            list.Add(ms);
            _scales[key].Add(_backend.renderScale);
            _cpu[key].main.Add(main);
            _cpu[key].all.Add(all);
            _alloc.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (countDraws) _draws.Add(_backend.drawCalls);
            if (shot != null && i == Block - 2) _pendingShot = shot;
        }
        if (_phases != null) _phases.key = null;
    }

    private string? _pendingShot;

    private void TakePendingShot()
    {
        if (_pendingShot == null) return;
        _backend.SaveScreenshot(_pendingShot);
        _pendingShot = null;
    }

    /// <summary>Clear and swap only, while the drive waits: the floor of this machine at this moment.</summary>
    private void BareBlock(bool night)
    {
        var sw = new Stopwatch();
        for (int i = 0; i < Block; i++)
        {
            sw.Restart();
            _backend.BeginFrame();
            RL.ClearBackground(new Raylib_cs.Color(40, 60, 90, 255));
            _backend.EndFrame(0);
            if (i >= Settle) _bare[night].Add(sw.Elapsed.TotalMilliseconds);
        }
    }

    private void Report()
    {
        Console.WriteLine($"{_backend.Width}x{_backend.Height}, chase camera, 15 bots, reflection 2, water 1; {_driven:F0} m driven");
        Console.WriteLine($"{"case",-26} {"median ms",9} {"p95 ms",7} {"fps",6} {"x bare",7} {"main cpu",8} {"all cpu",8}");
        foreach (var (key, list) in _times)
        {
            double bare = Program.Median(_bare[key.Contains(" night", StringComparison.Ordinal)]);
            double median = Program.Median(list);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-26} {1,9:F2} {2,7:F2} {3,6:F0} {4,7:F2} {5,8:F2} {6,8:F2}",
                key, median, Percentile(list, 0.95), 1000 / median, median / bare, Program.Median(_cpu[key].main), Program.Median(_cpu[key].all)));
        }
        Console.WriteLine("(main cpu, all cpu: median processor time per frame of the main thread and of the whole process, rasteriser included)");
        foreach (var line in _phases?.Lines() ?? []) Console.WriteLine(line);
        if (_cap > 0)
            foreach (var (key, list) in _times)
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "cap {0}: {1} held it in {2:F0} % of frames, scene at {3:F2} of the window (median; least {4:F2})",
                    _cap, key, 100.0 * list.Count(ms => ms <= 1000.0 / _cap * 1.05) / list.Count, Program.Median(_scales[key]), _scales[key].Min()));
        foreach (var lever in _cases.Select(c => c.leverOff).OfType<string>())
            Console.WriteLine($"lever {lever}: saves {Saving(lever, "day")} by day, {Saving(lever, "night")} by night (Simple, against its blocks switched off)");
        double allBare = Program.Median(_bare[false].Concat(_bare[true]));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "bare {0:F2} ms; first city frame day {1:F2} s, night {2:F2} s; draws (Simple, night) {3:F0}; allocated {4:F0} B per frame (median); memory {5:F0} MB",
            allBare, _firstFrame[0], _firstFrame[1], Program.Median(_draws), Program.Median(_alloc), _memory / (1024.0 * 1024.0)));
        double Fps(string key) => _times.TryGetValue(key, out var l) ? 1000 / Program.Median(l) : double.NaN;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "play: simple day {0:F0} fps, simple night {1:F0} fps, fastest day {2:F0} fps, fastest night {3:F0} fps, bare {4:F0} fps, first city frame {5:F2} s, draws {6:F0}",
            Fps("simple day"), Fps("simple night"), Fps("fastest day"), Fps("fastest night"), 1000 / allBare, _firstFrame.Max(), Program.Median(_draws)));
    }

    private string Saving(string lever, string time)
    {
        string k = $"simple {time}", off = $"{k} -{lever}";
        double on = Program.Median(_times[k]), offMs = Program.Median(_times[off]);
        double cpuOn = Program.Median(_cpu[k].all), cpuOff = Program.Median(_cpu[off].all);
        double mainOn = Program.Median(_cpu[k].main), mainOff = Program.Median(_cpu[off].main);
        return string.Format(CultureInfo.InvariantCulture, "{0:F2} ms ({1:F0} %; processor {2:F0} %, main thread {3:F0} %)",
            offMs - on, 100 * (offMs - on) / offMs, 100 * (cpuOff - cpuOn) / cpuOff, 100 * (mainOff - mainOn) / mainOff);
    }

    private static double Percentile(List<double> samples, double p)
    {
        var s = samples.OrderBy(x => x).ToArray();
        return s.Length == 0 ? double.NaN : s[Math.Clamp((int)Math.Ceiling(p * s.Length) - 1, 0, s.Length - 1)];
    }
}
