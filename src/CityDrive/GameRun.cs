using System.Text.Json;
using CityDrive.Engine;
using CityDrive.Game;

namespace CityDrive;

/// <summary>
/// One run of the game: the backend, the runtime and the host that drives them, with what the command line
/// adds after each frame (the start scene, screenshots, telemetry, sound capture, the script).
/// </summary>
public sealed class GameRun : IDisposable
{
    private readonly GameOptions _o;
    private readonly IBackend _backend;
    private readonly DesktopPlatform _platform;
    private readonly Runtime _runtime;
    private readonly Host _host;
    private readonly Telemetry? _telemetry;
    private readonly ScriptRunner? _runner;
    private int _exitCode;
    private bool _sceneRequested;
    private int _garageFramesDrawn;
    private volatile int _stopSignal;

    private GameRun(GameOptions o, IBackend backend, string dataDir, List<ScriptCommand>? script, Telemetry? telemetry, SoundCapture? sound)
    {
        _o = o;
        _backend = backend;
        _telemetry = telemetry;
        _platform = new DesktopPlatform(dataDir, () => (backend.Width, backend.Height)) { display = backend };
        var scripted = new ScriptedInput();
        var services = new RuntimeServices { seed = o.Seed, measureText = CityDrive.Engine.Raylib.TextMeasure.Measure, prepare = CityDriveGame.Prepare };
        _runtime = new Runtime(CityDriveGame.Scenes(), _platform, new CombinedInput(backend.LiveInput, scripted), services);
        GameSetup.Apply(o);
        if (script != null)
            _runner = new ScriptRunner(script, o.Script!, scripted, _runtime, Dump);
        _sceneRequested = o.Scene == null;
        _host = new Host(backend, _runtime, _platform) { fixedDelta = o.FixedDt, maxFrames = o.Frames, soundCapture = sound, afterDraw = AfterDraw, afterFrame = AfterFrame };
    }

    /// <summary>Opens the backend and builds the runtime with the command line's settings; null when the window cannot be opened.</summary>
    public static GameRun? Open(GameOptions o, string dataDir, List<ScriptCommand>? script, Telemetry? telemetry, SoundCapture? sound)
    {
        IBackend? backend = o.Headless ? new HeadlessBackend(o.Width, o.Height) : WindowBackend.Create(o.Width, o.Height, o.Fullscreen);
        return backend == null ? null : new GameRun(o, backend, dataDir, script, telemetry, sound);
    }

    /// <summary>Asks the game to stop at the end of this frame (from a signal handler's thread); the exit code tells which signal.</summary>
    public void Stop(int exitCode) => _stopSignal = exitCode;

    /// <summary>Runs frames until the game quits; returns the exit code.</summary>
    public int Run()
    {
        _runtime.LoadSceneNow(0);
        try
        {
            _host.Run();
        }
        catch (Exception e)
        {
            Log.Exception(e, "main loop");
            return 1;
        }
        Log.Info($"Stopped after {_host.framesRun} frames.");
        return _stopSignal != 0 ? _stopSignal : _exitCode;
    }

    private bool AfterDraw(int frame)
    {
        if (_runtime.loadedSceneIndex == 1 && ++_garageFramesDrawn == 1)
        {
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Log.Info($"First garage frame {since.TotalMilliseconds:F0} ms after the process started.");
            // With the garage on screen, the city's code compiles in the background before the player drives off.
            if (!_o.Headless) CodeWarmup.Start();
        }
        foreach (var (n, file) in _o.Screenshots) if (n == frame) Screenshot(file);
        if (_runner?.pendingScreenshot is { } s) { _runner.pendingScreenshot = null; Screenshot(s); }
        _telemetry?.Row();
        return _stopSignal == 0;
    }

    private void AfterFrame(int frame)
    {
        if (!_sceneRequested && _garageFramesDrawn >= 1) RequestStartScene();
        if (_runner != null && _exitCode == 0) StepScript();
    }

    /// <summary>--scene and --car, once the garage has drawn its first frame.</summary>
    private void RequestStartScene()
    {
        _sceneRequested = true;
        if (_o.Car is { } car) CityDriveGame.ChooseCar(car);
        if (_o.Scene != 1) CityDriveGame.RequestScene(_o.Scene!.Value);
    }

    private void StepScript()
    {
        try
        {
            _runner!.Step();
            if (_runner.quit) _platform.Quit();
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine(e.Message);
            Log.Error(e.Message);
            _exitCode = e.ExitCode;
            _platform.Quit();
        }
    }

    /// <summary>A screenshot the command line or the script names: written whole, replacing the file there (a link there is followed).</summary>
    private bool Screenshot(string path)
    {
        if (_o.Headless)
        {
            Log.WarningOnce("screenshot", $"No screenshot saved to {Echo.Cut(path)} (there is no window to take it from).");
            return false;
        }
        if (SafeFile.NotAFile(path) is { } problem)
        {
            Log.Error($"No screenshot saved to {Echo.Cut(path)}: {problem}.");
            return false;
        }
        return _backend.SaveScreenshot(SafeFile.FinalTarget(path));
    }

    // A value that is not a number (a NaN speed) is written as "NaN" rather than failing the whole dump.
    private static readonly JsonSerializerOptions DumpJson = new()
    {
        WriteIndented = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>The script's dump: written whole beside the file and renamed over it, so a failure leaves the old one (a link there is followed).</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification =
        "Packages trim only the framework (TrimMode partial), so the game's values keep every member; JSON by reflection is switched on for them.")]
    private static void Dump(string path)
    {
        try
        {
            // Something put there since the script was read (a pipe would block the game) is refused, not opened.
            if (SafeFile.NotAFile(path) is { } problem) throw new IOException(problem);
            SafeFile.WriteAtomic(SafeFile.FinalTarget(path), JsonSerializer.Serialize(CityDriveGame.Dump(), DumpJson));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Cannot write the dump {Echo.Cut(path)}: {Echo.Cut(e.Message)}");
        }
    }

    public void Dispose()
    {
        _runtime.Dispose();
        _backend.Dispose();
    }
}
