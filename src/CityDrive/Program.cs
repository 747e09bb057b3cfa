using System.Text.Json;
using CityDrive.Engine;
using CityDrive.Game;

namespace CityDrive;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error, code) = GameOptions.Parse(args);
        if (options == null)
        {
            if (!string.IsNullOrEmpty(error)) Console.Error.WriteLine($"citydrive: {error}\nTry --help.");
            return code;
        }
        return Run(options);
    }

    /// <summary>Runs the game until it quits; returns the process exit code.</summary>
    public static int Run(GameOptions o)
    {
        var dataDir = Path.GetFullPath(o.DataDir ?? DesktopPlatform.DefaultDataDirectory());
        bool dataDirOk = TryCreate(dataDir, out var dataDirError);
        using var log = new LogFile(o.LogFile ?? (dataDirOk ? Path.Combine(dataDir, "citydrive.log") : null));
        if (!dataDirOk) Log.Error($"Cannot create the data folder {dataDir}: {dataDirError}. Settings are kept in memory only.");

        List<ScriptCommand>? script = null;
        if (o.Script != null)
        {
            try { script = ScriptParser.Parse(File.ReadAllText(o.Script), o.Script); }
            catch (ScriptException e) { Console.Error.WriteLine(e.Message); return e.ExitCode; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"citydrive: cannot read the script {o.Script}: {e.Message}");
                return 2;
            }
        }

        if (!o.Headless && OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("citydrive: no display found (DISPLAY is not set). Run under a desktop session, with xvfb-run, or use --headless.");
            return 1;
        }

        GameStatics.ResetAll();
        GameSetup.Apply(o);

        IBackend? window = o.Headless ? new HeadlessBackend(o.Width, o.Height) : WindowBackend.Create(o.Width, o.Height, o.Fullscreen);
        if (window == null) { Console.Error.WriteLine("citydrive: the window could not be opened; try --headless."); return 1; }
        using IBackend backend = window;
        var platform = new DesktopPlatform(dataDir, () => (backend.Width, backend.Height));
        var scripted = new ScriptedInput();
        var services = new RuntimeServices { seed = o.Seed, measureText = CityDrive.Engine.Raylib.TextMeasure.Measure };
        using var runtime = new Runtime(CityDriveGame.Scenes(), platform, new CombinedInput(backend.LiveInput, scripted), services);
        using var telemetry = o.Telemetry != null ? new Telemetry(o.Telemetry) : null;
        SoundCapture? sound = null;
        try { if (o.SoundOut != null) sound = new SoundCapture(o.SoundOut); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"citydrive: cannot write the sound to {o.SoundOut}: {e.Message}");
            return 2;
        }
        using var _ = sound;

        ScriptRunner? runner = null;
        if (script != null)
            runner = new ScriptRunner(script, o.Script!, scripted, runtime, path => Screenshot(backend, path), path => Dump(path));

        int exitCode = 0;
        bool sceneRequested = o.Scene == null;
        int garageFramesDrawn = 0;
        var host = new Host(backend, runtime, platform)
        {
            fixedDelta = o.FixedDt,
            maxFrames = o.Frames,
            soundCapture = sound,
            afterDraw = frame =>
            {
                if (runtime.loadedSceneIndex == 1 && ++garageFramesDrawn == 1)
                {
                    var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                    Log.Info($"First garage frame {since.TotalMilliseconds:F0} ms after the process started.");
                }
                foreach (var (n, file) in o.Screenshots) if (n == frame) Screenshot(backend, file);
                if (runner?.pendingScreenshot is { } s) { runner.pendingScreenshot = null; Screenshot(backend, s); }
                telemetry?.Row();
                return true;
            },
        };
        host.afterFrame = frame =>
        {
            if (!sceneRequested && garageFramesDrawn >= 1)
            {
                sceneRequested = true;
                if (o.Car is { } car) CityDriveGame.ChooseCar(car);
                if (o.Scene != 1) CityDriveGame.RequestScene(o.Scene!.Value);
            }
            if (runner == null || exitCode != 0) return;
            try
            {
                runner.Step();
                if (runner.quit) platform.Quit();
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine(e.Message);
                Log.Error(e.Message);
                exitCode = e.ExitCode;
                platform.Quit();
            }
        };

        runtime.LoadSceneNow(0);
        try
        {
            host.Run();
        }
        catch (Exception e)
        {
            Log.Exception(e, "main loop");
            return 1;
        }
        Log.Info($"Stopped after {host.framesRun} frames.");
        return exitCode;
    }

    private static bool TryCreate(string dir, out string error)
    {
        error = "";
        try { Directory.CreateDirectory(dir); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    private static bool Screenshot(IBackend backend, string path)
    {
        if (backend.SaveScreenshot(path)) return true;
        Log.WarningOnce("screenshot", $"No screenshot saved to {path} (there is no window to take it from).");
        return false;
    }

    // A value that is not a number (a NaN speed) is written as "NaN" rather than failing the whole dump.
    private static readonly JsonSerializerOptions DumpJson = new()
    {
        WriteIndented = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private static void Dump(string path)
    {
        try
        {
            File.WriteAllText(path, JsonSerializer.Serialize(CityDriveGame.Dump(), DumpJson));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Cannot write the dump {path}: {e.Message}");
        }
    }
}
