using System.Diagnostics;

namespace CityDrive.Engine;

/// <summary>
/// The one frame loop: the window, the headless program and the tests all run their frames through
/// <see cref="RunFrame"/>, so a test sees the order a player gets (cameras by depth included).
/// </summary>
public sealed class Host
{
    private readonly IBackend _backend;
    private readonly Runtime _runtime;
    private readonly DesktopPlatform? _platform;

    public Host(IBackend backend, Runtime runtime, DesktopPlatform? platform = null)
    {
        _backend = backend; _runtime = runtime; _platform = platform ?? runtime.platform as DesktopPlatform;
        _saveScreenshot = backend.SaveScreenshot;
    }

    // Made once: a method group passed each frame would be a new delegate each frame.
    private readonly Func<string, bool> _saveScreenshot;

    /// <summary>Every frame advances exactly this many seconds (deterministic runs); null uses the real clock.</summary>
    public float? fixedDelta { get; set; }
    /// <summary>Stop after this many frames (0: no limit).</summary>
    public int maxFrames { get; set; }
    /// <summary>Called after the frame is drawn and before it is shown; return false to stop.</summary>
    public Func<int, bool>? afterDraw { get; set; }
    /// <summary>Called after the end of each frame (destroys and scene loads done).</summary>
    public Action<int>? afterFrame { get; set; }
    /// <summary>Writes the mixed sound of every frame to a file (--sound-out), window or not.</summary>
    public SoundCapture? soundCapture { get; set; }
    public int framesRun { get; private set; }

    /// <summary>Runs frames until the game quits, the window closes or the frame limit is reached.</summary>
    public void Run()
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (true)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = fixedDelta ?? (float)(now - last);
            last = now;
            if (framesRun == 0 && fixedDelta == null) dt = 1f / 60f;
            if (!RunFrame(dt)) break;
        }
    }

    /// <summary>
    /// One frame of <paramref name="dt"/> seconds: simulation, the cameras by depth, the GUI, screenshots, sound,
    /// showing the frame, then the end of the frame (destroys, a scene load). False when the loop should stop.
    /// </summary>
    public bool RunFrame(float dt)
    {
        _backend.BeginFrame();
        _runtime.Simulate(dt);
        _backend.RenderScene(_runtime);
        _runtime.RunGui();
        _backend.RenderGui(_runtime.lastGui);
        _platform?.SaveScreenshots(_saveScreenshot);
        // Before the backend's sound: that plays the one-shots and clears their queue.
        soundCapture?.Capture(_runtime, Time.unscaledDeltaTime);
        _backend.UpdateAudio(_runtime);
        framesRun++;
        bool go = afterDraw?.Invoke(Time.frameCount) ?? true;
        // A fixed clock runs as fast as it can: pacing would only slow deterministic runs.
        _backend.EndFrame(fixedDelta != null ? 0 : _runtime.platform.TargetFrameRate);
        _runtime.EndFrame();
        afterFrame?.Invoke(Time.frameCount);
        if (!go || (_platform?.QuitRequested ?? false) || _backend.CloseRequested || Input.quitRequested) return false;
        return maxFrames <= 0 || framesRun < maxFrames;
    }
}
