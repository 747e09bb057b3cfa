using System.Diagnostics;
using System.Globalization;
using CityDrive.Engine;
using CityDrive.Engine.Raylib;

namespace CityDrive.Bench;

/// <summary>
/// The window's backend with each part of a frame timed: the simulation, handing the scene to OpenGL, rasterising
/// it, the GUI and the swap. The GL is finished after each part, so the frame loses its overlap and each part is
/// timed alone (`city --variants play --phases`).
/// </summary>
public sealed class PhaseTimer(RaylibBackend inner) : IBackend
{
    private static readonly string[] Names = { "simulate", "issue", "raster", "gui", "swap" };
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double[] _marks = new double[6], _cpuMarks = new double[6];
    private readonly Dictionary<string, List<double>[]> _parts = new(), _cpu = new();

    /// <summary>The case the frames are counted to; null keeps none (run-ins, settling frames).</summary>
    public string? key { get; set; }

    public int Width => inner.Width;
    public int Height => inner.Height;
    public IInputSource LiveInput => inner.LiveInput;
    public bool CloseRequested => inner.CloseRequested;
    public bool FullScreen { get => inner.FullScreen; set => inner.FullScreen = value; }

    public void BeginFrame()
    {
        inner.BeginFrame();
        RaylibBackend.Finish();
        Mark(0);
    }

    public void RenderScene(Runtime runtime)
    {
        Mark(1);
        inner.RenderScene(runtime);
        Mark(2);
        RaylibBackend.Finish();
        Mark(3);
    }

    public void RenderGui(GuiRecord record)
    {
        inner.RenderGui(record);
        RaylibBackend.Finish();
        Mark(4);
    }

    public void UpdateAudio(Runtime runtime) => inner.UpdateAudio(runtime);
    public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);

    public void EndFrame(int targetFrameRate)
    {
        inner.EndFrame(targetFrameRate);
        Mark(5);
        if (key == null) return;
        if (!_parts.TryGetValue(key, out var lists)) _parts[key] = lists = Names.Select(_ => new List<double>()).ToArray();
        if (!_cpu.TryGetValue(key, out var cpu)) _cpu[key] = cpu = Names.Select(_ => new List<double>()).ToArray();
        for (int i = 0; i < Names.Length; i++)
        {
            lists[i].Add(_marks[i + 1] - _marks[i]);
            cpu[i].Add(_cpuMarks[i + 1] - _cpuMarks[i]);
        }
    }

    private void Mark(int at)
    {
        _marks[at] = _clock.Elapsed.TotalMilliseconds;
        _cpuMarks[at] = CpuClock.ProcessMs;
    }

    /// <summary>One line per case: the median of each part, and of the processor time it took (the rasteriser's threads included).</summary>
    public IEnumerable<string> Lines() => _parts.Select(kv => $"phases {kv.Key}: " +
        string.Join(", ", Names.Select((n, i) => string.Create(CultureInfo.InvariantCulture,
            $"{n} {Program.Median(kv.Value[i]):F2} ms (processor {Program.Median(_cpu[kv.Key][i]):F2} ms)"))));

    public void Dispose() { }
}
