using System.Diagnostics;

namespace CityDrive.Engine;

/// <summary>Runs frames on a backend until the game quits, the window closes or a frame limit is reached.</summary>
public sealed class Host
{
    private readonly IBackend _backend;
    private readonly Runtime _runtime;
    private readonly DesktopPlatform _platform;

    public Host(IBackend backend, Runtime runtime, DesktopPlatform platform)
    {
        _backend = backend; _runtime = runtime; _platform = platform;
    }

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

            _backend.BeginFrame();
            _runtime.Simulate(dt);
            _backend.RenderScene(_runtime);
            _runtime.RunGui();
            _backend.RenderGui(_runtime.lastGui);
            _platform.SaveScreenshots(_backend.SaveScreenshot);
            // Before the backend's sound: that plays the one-shots and clears their queue.
            soundCapture?.Capture(_runtime, Time.unscaledDeltaTime);
            _backend.UpdateAudio(_runtime);
            framesRun++;
            bool go = afterDraw?.Invoke(Time.frameCount) ?? true;
            // A fixed clock runs as fast as it can: pacing would only slow deterministic runs.
            _backend.EndFrame(fixedDelta != null ? 0 : _platform.TargetFrameRate);
            _runtime.EndFrame();
            afterFrame?.Invoke(Time.frameCount);
            if (!go || _platform.QuitRequested || _backend.CloseRequested || Input.quitRequested) break;
            if (maxFrames > 0 && framesRun >= maxFrames) break;
        }
    }
}
