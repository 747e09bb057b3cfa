/*
 * Measures how fast city or test-town traffic simulates and counts its failures, with one process
 * acting as parent and others as children. The parent pairs every seed with every way of moving
 * the ring's centre and starts this program again for each pair. A child first checks that the
 * seed replays, then times the scene without traffic, then runs it with traffic while a watch and
 * a rule checker look on. It ends with a "run:" line and, in the city, has a "rules-run:" line
 * before it; the parent reads both by position and sums them up. The runtimes of a child share
 * static state, so each is disposed before the next starts.
 */
using System.Diagnostics;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Assets;
using CityDrive.Game.Traffic;
using CityDrive.Game.Car;
using CityDrive.Game.Garage;
using CityDrive.Game.State;

namespace CityDrive.Bench;

/// <summary>
/// Traffic at the highest density, headless, for ten simulated minutes while the ring's centre (a marker) tours the
/// town, so that bots are recycled. Counts what must never happen and checks that a seed replays the same traffic.
/// </summary>
public sealed class TrafficBench : IBenchmark
{
    public string Name => "traffic";
    public string Description => "15 bots for 30 simulated minutes per seed, ring centre touring and parked: speed against real time, failures, frozen bots, longest stand";

    /// <summary>
    /// Fifty frames make one simulated second. Frame counts written out below rest on this step:
    /// 250 frames are 5 s, 500 are 10 s and 3000 are 60 s, so changing it changes those durations
    /// too.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>Moves the ring's centre around a closed route at a steady speed.</summary>
    private sealed class RouteMarker : Component
    {
        public Vector3[] route = Array.Empty<Vector3>();
        public float speed = 9f;
        private int _leg;
        protected override void Update()
        {
            float step = speed * Engine.Time.deltaTime;
            // One frame may cross a corner: what is left of the step after reaching a point is
            // spent on the next leg, which keeps the speed steady. At speed 9 the step is 0.18;
            // with 0.05 left to the corner, the marker goes on 0.13 along the next leg. A route of
            // fewer than two points leaves it standing.
            while (step > 0f && route.Length > 1)
            {
                var to = route[(_leg + 1) % route.Length];
                var d = to - transform.position;
                // The distance is taken from d, computed before the move, so setting the position
                // first does no harm. A leg of zero length also ends here and never reaches
                // Normalize, which would give NaN for it.
                if (d.Length() <= step) { transform.position = to; step -= d.Length(); _leg = (_leg + 1) % route.Length; }
                else { transform.position += Vector3.Normalize(d) * step; step = 0f; }
            }
        }
    }

    /// <summary>
    /// Set once at the start of Run, in the parent and in each child, and read by Start and RunOne.
    /// A child learns of it because StripRunArgs leaves "--town" among the arguments.
    /// </summary>
    private static bool _town;

    /// <summary>How the ring's centre moves: touring the city crossing by crossing, or standing at the player's spawn.</summary>
    private enum Way { Tour, Parked }

    /// <summary>The city's crossings in a serpentine, row by row, and back: a tour of the whole grid.</summary>
    private static Vector3[] CityRoute()
    {
        var plan = Game.World.CityPlan.Main;
        var route = new List<Vector3>();
        // Two rows a turn: row j is crossed from 0 to the last line, row j + 1 back again. With 4
        // lines the points are (0,0), (3,0), (3,1), (0,1), (0,2), (3,2), (3,3), (0,3). The marker
        // closes the loop itself with a straight leg from the last point to the first.
        for (int j = 0; j < Game.World.CityPlan.Lines; j += 2)
        {
            route.Add(plan.Node(0, j).position);
            route.Add(plan.Node(Game.World.CityPlan.Lines - 1, j).position);
            if (j + 1 < Game.World.CityPlan.Lines) { route.Add(plan.Node(Game.World.CityPlan.Lines - 1, j + 1).position); route.Add(plan.Node(0, j + 1).position); }
        }
        return route.ToArray();
    }

    /// <summary>
    /// Builds a runtime with the chosen world, traffic density and ring centre, and loads its
    /// scene. The caller owns the runtime and must dispose it. RunOne passes density 0 for the
    /// empty baseline and 3 for traffic; Replays passes 3 as well, so that it checks the same
    /// traffic that is timed.
    /// </summary>
    private static Runtime Start(int seed, int density, Way way)
    {
        var platform = new DesktopPlatform(Path.GetTempPath(), () => (1280, 720)) { OpenLinks = false };
        var scene = new SceneDefinition(_town ? "traffic town" : "city", () =>
        {
            Vector3[] route;
            if (_town)
            {
                TrafficTown.Build();
                route = new[]
                {
                    TrafficTown.Node(0, 0), TrafficTown.Node(2, 0), TrafficTown.Node(2, 2), TrafficTown.Node(1, 2),
                    TrafficTown.Node(1, 0), TrafficTown.Node(0, 0), TrafficTown.Node(0, 2), TrafficTown.Node(2, 2), TrafficTown.Node(2, 0),
                };
            }
            else
            {
                Game.World.CityBuilder.Build(Game.World.CityPlan.Main);
                route = CityRoute();
            }
            var marker = new GameObject("ring centre");
            marker.transform.position = route[0];
            // The parked city run loads scene 2 instead of this one, so Park is needed only for
            // the test town.
            if (way == Way.Tour) marker.AddComponent<RouteMarker>(m => m.route = route);
            else Park(marker);
            if (_town) new GameObject("traffic").AddComponent<bot_spawn>(s => { s.Player = marker; s.Bot = BotTemplates.bot; s.freeRadius = 25f; });
            else Game.Scenes.CityScene.Traffic(marker, false);
        });
        // The parked player in the city is the game's own city scene (index 2, as in the game): the player's car at its
        // spawn with no key pressed, the chase camera behind it as the ring's centre and the player's view.
        bool game = way == Way.Parked && !_town;
        // The first two entries only fill places, so that the day city gets index 2.
        var scenes = game ? new[] { scene, scene, new SceneDefinition("city by day", () => Game.Scenes.CityScene.Build(false)) } : new[] { scene };
        var rt = new Runtime(scenes, platform, new NullInput(), new RuntimeServices { physics = Engine.Physics.CreateScene, prepare = CityDriveGame.Prepare });
        // Density and seed are static state of the game and the engine. Both are set before the
        // scene loads, so that whatever the loading reads or draws at random already depends on
        // them; seeding later would let runs with one seed differ.
        menuoptions.bots = density;
        Engine.Random.InitState(seed);
        rt.LoadSceneNow(game ? 2 : 0);
        return rt;
    }

    /// <summary>
    /// The parked player in the test town: a player's car stands in a lane past the middle south crossing; the ring's
    /// centre stands where the chase camera looks from, behind it, looking the way the car faces.
    /// </summary>
    private static void Park(GameObject marker)
    {
        // The car starts 0.3 above the node's height and drops onto its wheels, which is why
        // RunOne waits before noting where it stands. The marker goes 8 behind and 3 above it;
        // both keep the identity rotation, so they face along +Z.
        var at = TrafficTown.Node(1, 0) + new Vector3(TrafficTown.Lane, 0.3f, TrafficTown.Pad + 12f);
        var car = new GameObject("parked car spawner");
        car.AddComponent<ParkedCar>(p => p.at = at);
        marker.transform.SetPositionAndRotation(at + new Vector3(0f, 3f, -8f), Quaternion.Identity);
    }

    /// <summary>Puts the player's car at its spawn before the first frame, as the game's car spawner does.</summary>
    private sealed class ParkedCar : Component
    {
        public Vector3 at;
        /// <summary>
        /// Fills the static field that RunOne reads to notice a pushed car and Trace reads to print
        /// the player's position.
        /// </summary>
        protected override void Start() => spawn.player = Instantiate(CarTemplates.car[spawn.numbcar], at, Quaternion.Identity);
    }

    public int Run(string[] args)
    {
        _town = args.Contains("--town");
        int one = Array.IndexOf(args, "--one");
        // "--one" marks a child: it does a single run in this process and starts no others. The
        // way's name must follow it, in upper or lower case.
        if (one >= 0) return RunOne(args, (int)Arg(args, "--seed", 1f), Enum.Parse<Way>(args[one + 1], true));
        // A "--seeds" list wins over a single "--seed"; with neither, seed 1 is run.
        var seeds = Seeds(args.SkipWhile(a => a != "--seeds").Skip(1).FirstOrDefault() ?? Arg(args, "--seed", 1f).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var ways = (args.SkipWhile(a => a != "--ways").Skip(1).FirstOrDefault() ?? "tour,parked").Split(',').Select(w => Enum.Parse<Way>(w, true)).ToArray();
        // By default half the logical processors are used, and at least one, which leaves room for
        // the other threads of each child. More jobs finish sooner but make the runs compete,
        // which lowers their measured speed.
        int jobs = (int)Arg(args, "--jobs", Math.Max(1, Environment.ProcessorCount / 2));
        // Seeds 1-2 with both ways give (1, tour), (1, parked), (2, tour), (2, parked). The index
        // in this list ties together runs, results and outputs.
        var runs = seeds.SelectMany(s => ways.Select(w => (seed: s, way: w))).ToList();
        var rest = StripRunArgs(args);
        var results = new Result?[runs.Count];
        var outputs = new string[runs.Count];
        // Each run is a process of its own, so that its speed is its own (no collector or compiler shared with another run).
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, k =>
        {
            var (seed, way) = runs[k];
            // Each iteration writes only its own index k in the two arrays, so the parallel runs
            // need no lock, and the report below keeps the order of the list whichever child ends
            // first.
            outputs[k] = Child(rest.Concat(new[] { "--one", way.ToString().ToLowerInvariant(), "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) }));
            results[k] = Result.Parse(outputs[k]);
        });
        for (int k = 0; k < runs.Count; k++)
        {
            // A single run shows its child's whole report. Several runs get one line each, and the
            // full output only where no "run:" line was found.
            if (runs.Count == 1) Console.Write(outputs[k]);
            else Console.WriteLine($"seed {runs[k].seed,2} {runs[k].way,-6} {results[k]?.ToString() ?? "FAILED:\n" + outputs[k]}");
        }
        var ok = results.Where(r => r != null).Select(r => r!).ToList();
        // One failed run ends the benchmark with code 1 and without a summary, so the sums below
        // always cover every run asked for.
        if (ok.Count < runs.Count) { Console.WriteLine($"{runs.Count - ok.Count} runs failed"); return 1; }
        var ratios = ok.Select(r => r.ratio).OrderBy(r => r).ToList();
        // For an even count this is the upper of the two middle values: of four runs, the third
        // slowest. The list is ascending, so its first entry is the slowest run.
        double median = ratios[ratios.Count / 2];
        Console.WriteLine($"runs: {ok.Count} ({string.Join(", ", ways.Select(w => w.ToString().ToLowerInvariant()))} x seeds {string.Join(",", seeds)}), {Arg(args, "--minutes", 30f)} simulated minutes each; x real time: median {median:F0}, slowest {ratios[0]:F0}");
        Console.WriteLine($"passes: {ok.Sum(r => r.passes)}; recycled when standing: {ok.Sum(r => r.standRecycled)}; circles broken: {ok.Sum(r => r.circles)}; same seed, same traffic: {(ok.All(r => r.replays) ? "yes" : "NO")}");
        // The test town has no rule checker, so its children print no "rules-run:" line to add up.
        if (!_town) RulesLine(outputs, ok.Sum(r => r.collisions));
        var worst = ok.OrderByDescending(r => r.longest).First();
        Console.WriteLine($"traffic: {median:F0} x real time, stuck {ok.Sum(r => r.stuck)}, collisions {ok.Sum(r => r.collisions)}, red runs {ok.Sum(r => r.redRuns)}, off road {ok.Sum(r => r.offRoad)}, flipped {ok.Sum(r => r.flipped)}, frozen {ok.Sum(r => r.frozen)}, longest stand {worst.longest:F0} s");
        return 0;
    }

    /// <summary>
    /// The rule checker's figures summed over the runs ("rules-run: bot-minutes red speeding wrong-way pavement"), with
    /// the collisions the traffic watch counted.
    /// </summary>
    private static void RulesLine(IEnumerable<string> outputs, int collisions)
    {
        double minutes = 0;
        var counts = new int[4];
        foreach (var o in outputs)
        {
            var line = o.Split('\n').LastOrDefault(l => l.StartsWith("rules-run:", StringComparison.Ordinal));
            if (line == null) continue;
            // The prefix "rules-run:" is 10 characters long. After it come the bot-minutes and
            // then four counts, in the order in which RunOne writes them and the line below names
            // them.
            var v = line[10..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(x => double.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            minutes += v[0];
            for (int k = 0; k < 4; k++) counts[k] += (int)v[k + 1];
        }
        Console.WriteLine($"rules by kind: red lights {counts[0]}, speeding {counts[1]}, wrong way {counts[2]}, pavement {counts[3]}, collisions {collisions} (bots touching, as the watch counts them)");
        // The checker's four kinds hold no collisions, so the watch's count is added here, as
        // RunOne does for a single run.
        Console.WriteLine($"rules: bot violations {counts.Sum() + collisions} over {minutes:F0} bot-minutes");
    }

    /// <summary>"1-24", "2,3,4" or "5".</summary>
    private static int[] Seeds(string text) => text.Split(',').SelectMany(part =>
    {
        // Each part between commas is a range or a single number: "1-3,7" gives Range(1, 3) and
        // Range(7, 1), so 1, 2, 3, 7. A seed named twice is run twice.
        var ends = part.Split('-');
        int a = int.Parse(ends[0], System.Globalization.CultureInfo.InvariantCulture), b = ends.Length > 1 ? int.Parse(ends[1], System.Globalization.CultureInfo.InvariantCulture) : a;
        return Enumerable.Range(a, b - a + 1);
    }).ToArray();

    /// <summary>
    /// Takes out the options the parent deals with itself, each with its value, and passes on the
    /// rest, such as "--town" or "--events". "--seeds 1-4 --town" becomes "--town --minutes 30". An
    /// option added for the parent alone must be listed here, or every child gets it too.
    /// </summary>
    private static string[] StripRunArgs(string[] args)
    {
        var keep = new List<string>();
        for (int k = 0; k < args.Length; k++)
        {
            if (args[k] is "--seeds" or "--seed" or "--ways" or "--jobs") { k++; continue; }
            keep.Add(args[k]);
        }
        // The length is always spelled out for a child, because RunOne's own default is 10
        // minutes. The 30 must agree with the fallback in Run's summary line, which prints the
        // length without asking the children.
        if (!keep.Contains("--minutes")) { keep.Add("--minutes"); keep.Add("30"); }
        return keep.ToArray();
    }

    /// <summary>Runs this benchmark again in a process of its own and returns what it printed.</summary>
    private static string Child(IEnumerable<string> args)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started through the dotnet host, the process path is the host and not this program, so
        // the assembly must come first among the arguments. A program with its own executable
        // needs no such argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(TrafficBench).Assembly.Location);
        // Program.Main picks the benchmark by its first argument, so this must equal Name.
        psi.ArgumentList.Add("traffic");
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // The error stream is read in the background while the output is read to its end. Reading
        // one after the other could hang: a child that fills the error pipe waits for a reader
        // while the parent waits for its output to end.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Errors are put after the output so that a failed run shows its cause. The exit code is
        // not looked at; Result.Parse judges a run by its "run:" line.
        return output + err.Result;
    }

    /// <summary>The figures of one run, on its last line ("run: ...").</summary>
    private sealed record Result(double ratio, int stuck, int collisions, int redRuns, int offRoad, int flipped, int frozen, float longest, int passes, int standRecycled, int circles, bool replays)
    {
        public static Result? Parse(string output)
        {
            // The last match is taken, since the line is printed at the end. The colon matters: it
            // keeps lines such as "rules-run:" and "runs:" from matching.
            var line = output.Split('\n').LastOrDefault(l => l.StartsWith("run:", StringComparison.Ordinal));
            if (line == null) return null;
            var v = line[4..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(x => double.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            // The twelve values are read by position, so the order must match the "run:" line at
            // the end of RunOne. A new figure has to be added in both places. The last value is 1
            // or 0 for the replay check.
            return new Result(v[0], (int)v[1], (int)v[2], (int)v[3], (int)v[4], (int)v[5], (int)v[6], (float)v[7], (int)v[8], (int)v[9], (int)v[10], v[11] > 0);
        }

        public override string ToString() =>
            $"{ratio,4:F0} x, stuck {stuck}, collisions {collisions}, red runs {redRuns}, off road {offRoad}, flipped {flipped}, frozen {frozen}, longest stand {longest:F0} s, passes {passes}, recycled standing {standRecycled}, circles {circles}{(replays ? "" : ", DOES NOT REPLAY")}";
    }

    /// <summary>
    /// Does one run in this process and prints its report. The order counts: replay check, empty
    /// baseline, then the timed traffic, each in a runtime of its own.
    /// </summary>
    private static int RunOne(string[] args, int seed, Way way)
    {
        float minutes = Arg(args, "--minutes", 10f);
        bool trace = args.Contains("--trace");
        float from = Arg(args, "--near-from", -1f);
        int nb = Array.IndexOf(args, "--near-box");
        if (nb >= 0) NearBox = args.Skip(nb + 1).Take(4).Select(a => float.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

        // Baseline in the same run: the town with its lights and zones but no traffic.
        // The replay check runs first: it also warms the JIT up for the timed runs.
        bool replays = Replays(seed, way);
        double emptyUs;
        // The first 1000 frames (20 s) are run and their time dropped; the next 3000 give the
        // mean. If those take 0.15 s, that is 0.15 * 1e6 / 3000 = 50 us per frame.
        using (var empty = Start(seed, 0, way)) { Timed(empty, 1000); emptyUs = Timed(empty, 3000) * 1e6 / 3000; }   // after the lamp posts settle
        using var rt = Start(seed, 3, way);
        var spawner = GameObject.FindObjectOfType<bot_spawn>()!;
        // One frame is run before the bots are handed to the watch and the checker; Replays also
        // fetches the list anew after its first frame. This frame is in neither the frame count
        // nor the timings.
        rt.Frame(Dt);
        var watch = new TrafficWatch(spawner.Bots, GameObject.FindObjectsOfType<Svetofor>());
        // The player's rule checker over every bot (the city's plan holds the limits and stop lines; the test town has none).
        var rules = _town ? null : new Game.Rules.BotRules(Game.World.CityPlan.Main, spawner.Bots, GameObject.FindObjectsOfType<Svetofor>());
        int frames = (int)(minutes * 60f / Dt);
        // Counts all threads of the process, so work done beside the main thread, such as
        // compiling and collecting, is in the processor time too.
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        var judged = new Stopwatch();
        var perMinute = new List<double>();
        long mark = 0;
        Vector3? parkedAt = null;
        string? pushed = null;
        for (int f = 1; f <= frames; f++)
        {
            rt.Frame(Dt);
            // The watch runs while the clock is going, so its cost is part of the time with
            // traffic, unlike the rule checker's.
            watch.Observe(Dt);
            // Frame 250 is 5 s into the run. Where there is no player's car this stays null, and
            // the check below is skipped for the whole run.
            if (f == 250) parkedAt = spawn.player?.transform.position;   // once it has settled on its wheels
            // Only the first push is kept, with the bot nearest at that moment. A shift of up to
            // 0.2 is let pass.
            if (pushed == null && parkedAt is { } at0 && spawn.player != null && Vector3.Distance(spawn.player.transform.position, at0) > 0.2f)
                pushed = $"the player's car was moved at {f * Dt:F1} s; nearest bot: " + Nearest(spawner, spawn.player.transform.position);
            // The checker is the benchmark's own look at the bots, not the game's work: it stays out of the timings.
            sw.Stop(); judged.Start();
            rules?.Observe(Dt);
            judged.Stop(); sw.Start();
            if (trace && f % (int)Arg(args, "--trace-every", 500f) == 0) Trace(f, spawner);
            // "--near-from" opens a window of 12 simulated seconds, printed every fifth frame, so
            // ten times a second. Its default of -1 keeps this off.
            if (from > 0 && f * Dt >= from && f * Dt <= from + 12f && f % 5 == 0) Near(f, spawner);
            // Every 3000 frames the speed of the last simulated minute is noted: 60 s over the
            // wall time since the mark. The mark is in TimeSpan ticks, 1e7 to the second; a minute
            // that took 0.5 s gives 120. A part minute at the end gets no entry.
            if (f % (int)(60f / Dt) == 0) { perMinute.Add(60.0 / (sw.Elapsed.TotalSeconds - mark / 1e7)); mark = sw.Elapsed.Ticks; }
        }
        sw.Stop();
        // Processor time beside wall time: on a shared machine the wall clock also counts waiting for a core.
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds - judged.Elapsed.TotalSeconds;
        double simSeconds = frames * Dt, wall = sw.Elapsed.TotalSeconds;
        double ratio = simSeconds / wall;
        var inv = System.Globalization.CultureInfo.InvariantCulture;

        Console.WriteLine($"world: {(_town ? "test town" : "city")}, ring centre {(way == Way.Tour ? "touring" : "parked at the player's spawn")}; bots: {spawner.numb}, spawn points: {spawner.spawnPoints.Length}, frame {Dt * 1000:F0} ms, seed {seed}, load: {File.ReadAllText("/proc/loadavg").Trim()}");
        // Traffic alone is the difference of the two means shared among the bots: 200 us with and
        // 50 us without traffic make 10 us each for 15 bots. Max keeps the division valid when
        // there are no bots.
        Console.WriteLine($"without traffic: {emptyUs:F1} us/frame; with traffic: {wall * 1e6 / frames:F1} us/frame; traffic alone: {(wall * 1e6 / frames - emptyUs) / Math.Max(1, spawner.numb):F1} us per bot-frame");
        Console.WriteLine($"simulated {simSeconds:F0} s in {wall:F2} s: {ratio:F0} x real time = {ratio * spawner.numb:F0} car-seconds per second; per minute: {string.Join(" ", perMinute.Select(p => p.ToString("F0")))}");
        Console.WriteLine($"processor time: {cpu:F2} s, {simSeconds / cpu:F0} x real time per processor second");
        Console.WriteLine($"recycled: {spawner.recycled / (simSeconds / 60.0):F1} bots per minute; longest standstill: {watch.longestStand:F1} s; frozen (60 s or more): {watch.frozen}; amber crossings (too close to stop): {watch.dilemma}; corner waits (a long vehicle in or waiting): {GameObject.FindObjectsOfType<CornerGuard>().Sum(g => g.waits)}");
        if (pushed != null) Console.WriteLine(pushed);
        foreach (var e in watch.events.Take(args.Contains("--events") ? 200 : 20)) Console.WriteLine("  " + e);
        Console.WriteLine($"same seed, same traffic frame for frame: {(replays ? "yes" : "NO")}");
        if (rules != null)
        {
            foreach (var e in rules.events.Take(args.Contains("--events") ? 200 : 20)) Console.WriteLine("  rules: " + e);
            // Collisions are taken from the watch and not from the checker's own counter, so that
            // this line agrees with the totals below and with the parent's sums.
            Console.WriteLine("rules by kind: " + string.Join(", ", Enum.GetValues<Game.Rules.Violation>().Select(v => $"{v} {(v == Game.Rules.Violation.Collision ? watch.collisions : rules.counts[(int)v])}")) + " (collisions: bots touching, as the watch counts them)");
            Console.WriteLine($"rule checker: {judged.Elapsed.TotalMilliseconds * 1000 / frames:F1} us/frame for all the bots (left out of the timings above)");
            Console.WriteLine($"rules: bot violations {rules.total + watch.collisions} over {rules.botMinutes:F0} bot-minutes");
            // Read by RulesLine in the parent: the minutes, then the first four counts. The
            // invariant culture keeps the decimal point that the parser expects.
            Console.WriteLine(string.Create(inv, $"rules-run: {rules.botMinutes:F1} {string.Join(' ', rules.counts.Take(4))}"));
        }
        Console.WriteLine($"traffic: {ratio:F0} x real time, stuck {watch.stuck}, collisions {watch.collisions}, red runs {watch.redRuns}, off road {watch.offRoad}, flipped {watch.flipped}, frozen {watch.frozen}, longest stand {watch.longestStand:F0} s");
        // Read by Result.Parse in the parent by position, and written in the invariant culture for
        // it. The line above carries part of the same figures for a human reader.
        Console.WriteLine(string.Create(inv, $"run: {ratio:F1} {watch.stuck} {watch.collisions} {watch.redRuns} {watch.offRoad} {watch.flipped} {watch.frozen} {watch.longestStand:F1} {watch.passes} {spawner.standRecycled} {spawner.circles} {(replays ? 1 : 0)}"));
        return 0;
    }

    /// <summary>
    /// The box Near looks into, as lowest x, highest x, lowest z, highest z. "--near-box" replaces
    /// it and must give all four numbers in that order.
    /// </summary>
    private static float[] NearBox = { 0f, 4f, -45f, 0f };

    private static void Near(int f, bot_spawn s)
    {
        foreach (var b in s.Bots)
        {
            var p = b.transform.position;
            if (p.X < NearBox[0] || p.X > NearBox[1] || p.Z < NearBox[2] || p.Z > NearBox[3]) continue;
            var ai = b.GetComponent<bot_AI>()!;
            Console.WriteLine($"{f * Dt:F2} {b.name} {(b.activeSelf ? "" : "off ")}x {p.X:F2} z {p.Z:F2} hd {b.transform.eulerAngles.Y:F0} povor {ai.povor} tgt {ai.target?.transform.position.X:F1},{ai.target?.transform.position.Z:F1} v {b.GetComponent<BotBody>()!.speed:F2} V {ai.Vertic} max {ai.maxSpeed} stop {ai.stopper?.name} ray {ai.RayLength(b.GetComponent<realspeed>()!.spe):F1}");
        }
    }

    /// <summary>
    /// Describes the bot closest to a point, for the message about a pushed car. Bots that are
    /// switched off are considered too, and there must be at least one bot.
    /// </summary>
    private static string Nearest(bot_spawn s, Vector3 to)
    {
        var b = s.Bots.OrderBy(b => Vector3.Distance(b.transform.position, to)).First();
        var ai = b.GetComponent<bot_AI>()!;
        return $"{b.name} at {b.transform.position} heading {b.transform.eulerAngles.Y:F0} speed {b.GetComponent<BotBody>()!.speed:F2} stopper {ai.stopper?.name} passing {ai.passing?.name} goPast {ai.goPast?.name}";
    }

    private static void Trace(int f, bot_spawn s)
    {
        if (spawn.player != null) Console.Write($"player {spawn.player.transform.position.X:F1},{spawn.player.transform.position.Z:F1} ");
        Console.WriteLine($"t={f * Dt:F0}s " + string.Join(" ", s.Bots.Select(b =>
        {
            var ai = b.GetComponent<bot_AI>()!;
            var p = b.transform.position;
            // Written while the line is still being put together, so the marks appear before "t=",
            // one for each bot whose stopper is on the blocker layer, and not beside the bot they
            // belong to.
            if (ai.stopper != null && ai.stopper.layer == TrafficLayers.Blocker) Console.Write("*RED* ");
            return $"[{(b.activeSelf ? "" : "off ")}{p.X:F0},{p.Z:F0} v{ai.GetComponent<realspeed>()!.spe} m{ai.maxSpeed:F0}{(ai.stop ? " S:" + ai.stopper?.name : "")}]";
        })));
    }

    /// <summary>
    /// Returns the wall seconds for all the frames together; the caller divides. Nothing is warmed
    /// up here, so a caller that wants a settled figure runs it once beforehand and drops the
    /// result.
    /// </summary>
    private static double Timed(Runtime rt, int frames)
    {
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) rt.Frame(Dt);
        return sw.Elapsed.TotalSeconds;
    }

    /// <summary>Two runs of 60 s with one seed: every bot's pose on every frame must agree.</summary>
    private static bool Replays(int seed, Way way)
    {
        List<Vector3> Trace()
        {
            // Disposed when the trace is complete, so the first runtime is gone before the second
            // starts and sets the shared static state again.
            using var rt = Start(seed, 3, way);
            var bots = GameObject.FindObjectOfType<bot_spawn>()!.Bots;
            var trace = new List<Vector3>();
            for (int f = 0; f < 3000; f++)
            {
                rt.Frame(Dt);
                if (f == 0) bots = GameObject.FindObjectOfType<bot_spawn>()!.Bots;
                // Position and forward direction are added into one vector, so that a move or a
                // turn on the spot shows in a single value per bot and frame. With 15 bots a trace
                // holds 45,000 vectors.
                foreach (var b in bots) trace.Add(b.transform.position + b.transform.forward);
            }
            return trace;
        }
        // The comparison is exact, with no tolerance, and covers order and length as well: a
        // difference in the last bit of one coordinate counts as not replaying.
        return Trace().SequenceEqual(Trace());
    }

    /// <summary>
    /// Gives the number after the first occurrence of the name, or the fallback if the name is
    /// missing, has nothing after it or is followed by something that is not a number. Numbers use
    /// the decimal point whatever the machine's language.
    /// </summary>
    private static float Arg(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
