using CityDrive.Engine;

namespace CityDrive;

public static class Program
{
    /// <summary>Exit code of a bad command line, a bad script or a path that cannot be used.</summary>
    public const int BadUsage = 2;

    /// <summary>The game's own log, in its data folder.</summary>
    public const string LogFileName = "citydrive.log";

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
        // Everything that can refuse the command line is checked before any file is touched.
        if (!TryLoadScript(o, out var script)) return BadUsage;
        if (!TryDataDir(o, out var dataDir, out var dataDirError)) return BadUsage;
        using var log = new LogFile(o.LogFile ?? (dataDirError == null ? Path.Combine(dataDir, LogFileName) : null), ownFile: o.LogFile == null);
        Log.Info($"CityDrive {CityDrive.Game.GameVersion.full} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}).");
        if (dataDirError != null) Log.Error($"Cannot create the data folder {Echo.Cut(dataDir)}: {Echo.Cut(dataDirError)}. Settings are kept in memory only.");
        if (!HasDisplay(o)) return 1;
        if (!TryOpen(o.Telemetry, "--telemetry", p => new Telemetry(p), out var telemetry)) return BadUsage;
        using var _ = telemetry;
        if (!TryOpen(o.SoundOut, "--sound-out", p => new SoundCapture(p), out var sound)) return BadUsage;
        using var __ = sound;

        using var run = GameRun.Open(o, dataDir, script, telemetry, sound);
        if (run == null)
        {
            Console.Error.WriteLine("citydrive: the window could not be opened; try --headless.");
            return 1;
        }
        using var signals = new StopSignals(run.Stop);
        return run.Run();
    }

    /// <summary>Reads and parses --script; false (with one line on stderr) when it cannot be used.</summary>
    private static bool TryLoadScript(GameOptions o, out List<ScriptCommand>? script)
    {
        script = null;
        if (o.Script == null) return true;
        var file = SafeFile.ReadText(o.Script, ScriptParser.MaxBytes);
        string? problem = file.status switch
        {
            FileReadStatus.Missing => "there is no such file",
            FileReadStatus.Read => null,
            _ => file.problem,
        };
        if (problem != null)
        {
            Console.Error.WriteLine($"citydrive: cannot read the script {Echo.Cut(o.Script)}: {problem}");
            return false;
        }
        try
        {
            script = ScriptParser.Parse(file.text!, o.Script);
            return true;
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine(e.Message);
            return false;
        }
    }

    /// <summary>
    /// The data folder, created if need be. A folder named with --data-dir that cannot be created is an
    /// error; the default one that cannot be is logged, and the game keeps its settings in memory.
    /// </summary>
    private static bool TryDataDir(GameOptions o, out string dataDir, out string? error)
    {
        dataDir = Path.GetFullPath(o.DataDir ?? DesktopPlatform.DefaultDataDirectory(CityDrive.Game.CityDriveGame.DataFolderName));
        error = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            if (o.DataDir == null) return true;
            Console.Error.WriteLine($"citydrive: --data-dir: cannot create the folder {Echo.Cut(dataDir)}: {Echo.Cut(e.Message)}");
            return false;
        }
    }

    private static bool HasDisplay(GameOptions o)
    {
        if (o.Headless || !OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        Console.Error.WriteLine("citydrive: no display found (DISPLAY is not set). Run under a desktop session, with xvfb-run, or use --headless.");
        return false;
    }

    /// <summary>Opens the file an output option names; false, with the reason on stderr, when it cannot be written.</summary>
    private static bool TryOpen<T>(string? path, string option, Func<string, T> open, out T? opened) where T : class
    {
        opened = null;
        if (path == null) return true;
        try
        {
            opened = open(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"citydrive: {option}: cannot write {Echo.Cut(path)}: {Echo.Cut(e.Message)}");
            return false;
        }
    }
}
