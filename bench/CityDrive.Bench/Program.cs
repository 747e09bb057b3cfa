
namespace CityDrive.Bench;

/// <summary>A benchmark prints its figures and ends with one summary line "NAME: VALUE UNIT ...".</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name).ToList();
        var bench = args.Length > 0 ? all.FirstOrDefault(b => b.Name == args[0]) : null;
        if (bench == null)
        {
            Console.Error.WriteLine("usage: CityDrive.Bench NAME [args]");
            foreach (var b in all) Console.Error.WriteLine($"  {b.Name,-10} {b.Description}");
            return 2;
        }
        return bench.Run(args.Skip(1).ToArray());
    }

    /// <summary>Runs <paramref name="rounds"/> rounds of <paramref name="frames"/> headless frames: microseconds per frame of each round, and bytes allocated per frame over all.</summary>
    public static (List<double> microsPerFrame, double bytesPerFrame) MeasureFrames(CityDrive.Engine.Runtime rt, int rounds, int frames)
    {
        var samples = new List<double>();
        long allocated = 0;
        for (int round = 0; round < rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) rt.Frame(1f / 60f);
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            samples.Add(sw.Elapsed.TotalMilliseconds * 1000.0 / frames);
        }
        return (samples, allocated / ((double)rounds * frames));
    }

    /// <summary>
    /// Times the cases in turn, round by round, in one runtime, so that the JIT and the machine's load weigh on all
    /// alike: <paramref name="use"/> sets a case up before each of its rounds of <paramref name="frames"/> frames.
    /// Per case: microseconds per frame of each round, and bytes allocated per frame over all its rounds.
    /// </summary>
    public static (Dictionary<T, List<double>> samples, Dictionary<T, double> bytes) MeasureInTurn<T>(
        CityDrive.Engine.Runtime rt, IReadOnlyList<T> cases, Action<T> use, int rounds, int frames) where T : notnull
    {
        var samples = cases.ToDictionary(c => c, _ => new List<double>());
        var bytes = cases.ToDictionary(c => c, _ => 0.0);
        for (int round = 0; round < rounds; round++)
            foreach (var c in cases)
            {
                use(c);
                var (s, b) = MeasureFrames(rt, 1, frames);
                samples[c].Add(s[0]);
                bytes[c] += b / rounds;
            }
        return (samples, bytes);
    }

    /// <summary>
    /// Runs rounds of every case until the JIT has settled (it recompiles hot methods in the background for a while):
    /// at least two seconds, then until each case took the same time within 15 % in three rounds in a row, for at most
    /// 10 seconds. <paramref name="cases"/> are run in turn, each timed.
    /// </summary>
    public static void WarmUp(params Action[] cases)
    {
        var total = System.Diagnostics.Stopwatch.StartNew();
        var last = cases.Select(_ => new Queue<double>()).ToArray();
        while (total.Elapsed.TotalSeconds < 10)
        {
            for (int i = 0; i < cases.Length; i++)
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                cases[i]();
                last[i].Enqueue(sw.Elapsed.TotalMilliseconds);
                if (last[i].Count > 3) last[i].Dequeue();
            }
            if (total.Elapsed.TotalSeconds >= 2 && last.All(q => q.Count == 3 && q.Max() <= q.Min() * 1.15)) break;
        }
        Console.WriteLine($"warm-up: {total.Elapsed.TotalSeconds:F1} s");
    }

    /// <summary>Median of a list of samples.</summary>
    public static double Median(IEnumerable<double> samples)
    {
        var s = samples.OrderBy(x => x).ToArray();
        if (s.Length == 0) return double.NaN;
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
