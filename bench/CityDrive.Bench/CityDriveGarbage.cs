using System.Diagnostics;
using System.Globalization;
using CityDrive.Engine;
using CityDrive.Engine.Raylib;
using CityDrive.Game.State;

namespace CityDrive.Bench;

/// <summary>
/// The garbage of driving as a player drives (`city --variants drive [--minutes N]`): in the window, the game's chase
/// camera behind the player's car, which the autopilot drives at city speeds on a long route through the city; fifteen
/// bots around it; the game's default options ("Simple", reflection 2, water 1, sound on). Every frame runs through the
/// engine's host with the simulation at a fixed 1/60 s, so ten minutes are 36,000 frames, by day and then by night.
/// It counts the bytes allocated by the whole process (sound and worker threads included) and by the game's thread in
/// each frame, and the collections of each generation, over the drive after a few seconds' run-in; the memory is the
/// process's working set at the end of each drive.
/// </summary>
public sealed class CityDriveGarbage
{
    private const int FramesPerMinute = 3600, RunIn = 300;

    private readonly RaylibBackend _backend;
    private readonly Runtime _runtime;
    private readonly ScriptedInput _pad = new() { gamepadConnected = true };
    private readonly List<(bool night, double perFrame, int gen0, int gen1, int gen2, double memory)> _drives = new();

    public CityDriveGarbage(RaylibBackend backend, Runtime runtime)
    {
        _backend = backend;
        _runtime = runtime;
    }

    public void Run(int minutes)
    {
        var input = _runtime.input;
        _runtime.input = _pad;
        try
        {
            foreach (bool night in new[] { false, true }) Drive(night, minutes * FramesPerMinute);
        }
        finally
        {
            _runtime.input = input;
            menuoptions.bots = 0; menuoptions.reflect = 0; menuoptions.water = 0;
        }
        var day = _drives[0];
        var dark = _drives[1];
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "drive: {0:F0} B per frame by day, {1:F0} B by night (goal 256); in {2} minutes generation-1 collections {3} by day, {4} by night, generation-2 {5}, {6} (goal 0); memory {7:F0} MB at night (goal 400)",
            day.perFrame, dark.perFrame, minutes, day.gen1, dark.gen1, day.gen2, dark.gen2, dark.memory));
    }

    private void Drive(bool night, int frames)
    {
        // The options a new player starts with, traffic on "High".
        menuoptions.bots = 3; menuoptions.reflect = 2; menuoptions.water = 1;
        QualitySettings.SetQualityLevel(2);
        var host = new Host(_backend, _runtime) { fixedDelta = 1f / 60f };
        // From the garage, where every player starts.
        _runtime.LoadSceneNow(1);
        for (int i = 0; i < 60; i++) host.RunFrame(1f / 60f);
        _runtime.LoadSceneNow(night ? 3 : 2);
        // The player's car comes in the first frame.
        host.RunFrame(1f / 60f);
        var pilot = new Autopilot(_runtime, _pad, Autopilot.LongRoute);
        for (int i = 0; i < RunIn; i++) { pilot.Drive(); host.RunFrame(1f / 60f); }

        // Filled in place, so that the benchmark itself adds nothing to the heap while it drives.
        var thread = new long[frames];
        float start = pilot.driven;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long process = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            pilot.Drive();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame(1f / 60f);
            thread[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        double perFrame = (GC.GetTotalAllocatedBytes(precise: true) - process) / (double)frames;
        gen0 = GC.CollectionCount(0) - gen0; gen1 = GC.CollectionCount(1) - gen1; gen2 = GC.CollectionCount(2) - gen2;
        double seconds = clock.Elapsed.TotalSeconds;
        double memory = Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024.0);
        _drives.Add((night, perFrame, gen0, gen1, gen2, memory));

        Array.Sort(thread);
        double mean = thread.Average();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} frames ({2:F1} min of game time, {3:F0} s in the window), {4:F0} m driven, {5}",
            night ? "night" : "day", frames, frames / (double)FramesPerMinute, seconds, pilot.driven - start, pilot.Summary));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  allocated per frame: process {0:F0} B; game thread mean {1:F0} B, median {2} B, 99th percentile {3} B, most {4} B; frames with none {5:F1} %",
            perFrame, mean, thread[frames / 2], thread[Math.Min(frames - 1, frames * 99 / 100)], thread[^1], 100.0 * thread.Count(b => b == 0) / frames));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  collections: generation 0 {0}, generation 1 {1}, generation 2 {2}; working set {3:F0} MB, managed heap {4:F0} MB",
            gen0, gen1, gen2, memory, GC.GetTotalMemory(false) / (1024.0 * 1024.0)));
    }
}
