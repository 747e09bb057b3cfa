using System.Globalization;

namespace CityDrive.Bench;

/// <summary>
/// How the six cars drive, from headless manoeuvres on the proving ground at 30, 60 and 120 frames per second:
/// launch, top speed and stop, coast-down, keyboard lane changes, braking in a gentle bend, a handbrake turn, the
/// turn under power, a key tap at 80 km/h, a kerb met at 5°, braking by the trigger and locked wheels in a full stop.
/// It prints one row per car (the worst figure over the frame rates) and a summary line. `--car N` runs one car,
/// `--fps 30,60` chooses the rates, `--detail` prints every rate, `--kerb DEG KMH` measures only the kerb.
/// </summary>
public sealed class FeelBench : IBenchmark
{
    public string Name => "feel";
    public string Description => "driving feel per car at 30/60/120 fps: launch, stops, coast, lane change, bend, handbrake, turn, tap, kerb, trigger, lock (--car N, --fps L, --detail, --kerb DEG KMH)";

    public int Run(string[] args)
    {
        int only = (int)CarRig.ArgFloat(args, "--car", -1);
        int i = Array.IndexOf(args, "--fps");
        var rates = i >= 0 && i + 1 < args.Length ? args[i + 1].Split(',').Select(int.Parse).ToArray() : new[] { 30, 60, 120 };
        bool detail = args.Contains("--detail");
        int k = Array.IndexOf(args, "--kerb");
        if (k >= 0)
        {
            foreach (var fps in rates) Console.WriteLine($"kerb {args[k + 1]} deg {args[k + 2]} km/h at {fps} fps: lost {FeelManoeuvres.Kerb(Math.Max(0, only), 1f / fps, float.Parse(args[k + 1], CultureInfo.InvariantCulture), float.Parse(args[k + 2], CultureInfo.InvariantCulture)):F1} km/h");
            return 0;
        }

        var all = new List<FeelFigures>();
        var spreads = FeelFigures.Spreadable.ToDictionary(x => x.name, _ => 0f);
        Console.WriteLine(FeelFigures.Header);
        for (int car = 0; car < 6; car++)
        {
            if (only >= 0 && car != only) continue;
            var perRate = rates.Select(fps => FeelManoeuvres.Measure(car, 1f / fps)).ToList();
            if (detail) foreach (var (f, fps) in perRate.Zip(rates)) Console.WriteLine(f.Row($"  {fps} fps"));
            var worst = FeelFigures.Worst(perRate, true);
            foreach (var (name, get) in FeelFigures.Spreadable) spreads[name] = MathF.Max(spreads[name], FeelFigures.Spread(perRate, get));
            Console.WriteLine(worst.Row($"car {car}"));
            all.AddRange(perRate.Select(f => f with { spread = worst.spread, flips = worst.flips }));
        }
        var w = FeelFigures.Worst(all, false);
        Console.WriteLine("spread between frame rates, worst car: " + string.Join(", ",
            spreads.Select(kv => string.Format(CultureInfo.InvariantCulture, "{0} {1:F1} %", kv.Key, kv.Value))));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "feel: lane change {0:F1} deg, bend braking {1:F1} deg, straight braking {2:F1} deg, coast-down {3:F1}-{4:F1} km/h, handbrake {5:F0}-{6:F0} deg, spread {7:F1} %, kerb {8:F1} km/h, trigger {9:F2}, lock {10:F1} %",
            w.lane, w.bend, w.straight, all.Min(f => f.coast), all.Max(f => f.coast), all.Min(f => f.handbrake), all.Max(f => f.handbrake), w.spread,
            w.kerb, w.trigger, w.locked));
        return 0;
    }
}
