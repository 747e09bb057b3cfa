using System.Reflection;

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

    /// <summary>Median of a list of samples.</summary>
    public static double Median(IEnumerable<double> samples)
    {
        var s = samples.OrderBy(x => x).ToArray();
        if (s.Length == 0) return double.NaN;
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
