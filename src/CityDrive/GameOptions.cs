using System.CommandLine;
using System.Globalization;

namespace CityDrive;

/// <summary>Everything the command line can set.</summary>
public sealed class GameOptions
{
    public string? DataDir;
    public int Width = 1280, Height = 720;
    public bool Fullscreen;
    public bool Headless;
    public int? Scene;
    public int? Car;
    public string? Script;
    public float? FixedDt;
    public int Frames;
    public int Seed = 12345;
    public readonly List<(int frame, string file)> Screenshots = new();
    public string? Telemetry;
    public string? LogFile;
    public string? SoundOut;
    public string Ads = "on";
    public string Consent = "auto";

    public const string ScriptHelp =
        "Script lines ('#' starts a comment):\n" +
        "  wait 2.5 | wait 30f            seconds of game time, or frames\n" +
        "  key W down|up|press            hold, release, or press for one frame\n" +
        "  tap \"Day\" | tap X Y            press and release on a control (by caption) or a GUI point\n" +
        "  touch ID begin|move X Y        finger ID at a GUI point; touch ID end\n" +
        "  pad connect|disconnect         plug a stand-in gamepad in or pull it out\n" +
        "  pad BUTTON down|up|press       e.g. pad South press; pad AXIS VALUE, e.g. pad RightTrigger 0.8\n" +
        "  screenshot FILE | dump FILE    save the frame as PNG | the shared state as JSON\n" +
        "  expect scene N | expect text \"C\" | expect no-text \"C\"\n" +
        "  quit\n" +
        "A failed expect exits with code 3, a script error with code 2.\n\n" +
        "Keys: W/S or Up/Down throttle and brake, A/D or Left/Right steer, Space handbrake, L headlights,\n" +
        "C camera, Q/E/F indicators and hazard, Z/X tilt the virtual device, Escape back / pause,\n" +
        "F1 the controls, F11 full screen, F12 screenshot (keys and gamepad buttons are set in controls.json).";

    /// <summary>Parses the command line; null with a message when it is wrong, or when help was printed (message empty).</summary>
    public static (GameOptions? options, string? error, int exitCode) Parse(string[] args)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for the option, paint and log files (default: the per-user data folder)", HelpName = "DIR" };
        var window = new Option<string>("--window") { Description = "Window size, e.g. 1280x720 (resizable)", HelpName = "WxH" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen" };
        var headless = new Option<bool>("--headless") { Description = "No window and no sound: simulation only" };
        var scene = new Option<int?>("--scene") { Description = "Once the garage has run its first frame, go to scene N (0 splash, 1 garage, 2 day, 3 night)", HelpName = "N" };
        var car = new Option<int?>("--car") { Description = "With --scene: the car to drive (0-5)", HelpName = "N" };
        var script = new Option<string>("--script") { Description = "Drive the game from a script file (see below)", HelpName = "FILE" };
        var fixedDt = new Option<string>("--fixed-dt") { Description = "Every frame advances exactly S seconds (deterministic runs)", HelpName = "S" };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames", HelpName = "N" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random numbers", HelpName = "N" };
        var shot = new Option<string[]>("--screenshot") { Description = "Save frame N as PNG (repeatable)", HelpName = "N:FILE", AllowMultipleArgumentsPerToken = false };
        var telemetry = new Option<string>("--telemetry") { Description = "CSV of the player car's values, one row per frame", HelpName = "FILE" };
        var soundOut = new Option<string>("--sound-out") { Description = "Write the game's mixed sound to a WAV file (with or without a window)", HelpName = "FILE.wav" };
        var log = new Option<string>("--log") { Description = "Log file (default: citydrive.log in the data folder)", HelpName = "FILE" };
        var ads = new Option<string>("--ads") { Description = "House adverts: on, off, or fail (every load fails)", HelpName = "on|off|fail" };
        ads.AcceptOnlyFromAmong("on", "off", "fail");
        var consent = new Option<string>("--consent") { Description = "Whether the advertising consent rules apply", HelpName = "auto|applies|not-applies" };
        consent.AcceptOnlyFromAmong("auto", "applies", "not-applies");

        var root = new RootCommand("CityDrive: drive freely through a city by day or by night.\n\n" + ScriptHelp)
        {
            dataDir, window, fullscreen, headless, scene, car, script, fixedDt, frames, seed, shot, telemetry, soundOut, log, ads, consent,
        };
        if (MissingValue(args, root) is { } missing) return (null, missing, Program.BadUsage);
        var result = root.Parse(args);
        // One clear line: the first mistake, with the bad input cut short.
        if (result.Errors.Count > 0) return (null, Echo.Cut(result.Errors[0].Message), Program.BadUsage);
        // Help and the version are printed and nothing else happens: no folder is made, no file is touched.
        if (result.Action is System.CommandLine.Help.HelpAction || args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
        {
            result.Invoke();
            return (null, "", 0);
        }

        var o = new GameOptions
        {
            DataDir = result.GetValue(dataDir),
            Fullscreen = result.GetValue(fullscreen),
            Headless = result.GetValue(headless),
            Scene = result.GetValue(scene),
            Car = result.GetValue(car),
            Script = result.GetValue(script),
            Frames = result.GetValue(frames) ?? 0,
            Seed = result.GetValue(seed) ?? 12345,
            Telemetry = result.GetValue(telemetry),
            LogFile = result.GetValue(log),
            SoundOut = result.GetValue(soundOut),
            Ads = result.GetValue(ads) ?? "on",
            Consent = result.GetValue(consent) ?? "auto",
        };
        if (CheckPaths(o) is { } pathError) return (null, pathError, Program.BadUsage);
        if (result.GetValue(window) is { } w)
        {
            var parts = w.ToLowerInvariant().Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.Width)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.Height)
                || o.Width < 64 || o.Height < 64 || o.Width > 16384 || o.Height > 16384)
                return (null, $"--window: expected WIDTHxHEIGHT between 64 and 16384, got '{Echo.Cut(w)}'", 2);
        }
        if (result.GetValue(fixedDt) is { } f)
        {
            if (!float.TryParse(f, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !(dt > 0f) || dt > 1f)
                return (null, $"--fixed-dt: expected seconds between 0 and 1, got '{Echo.Cut(f)}'", 2);
            o.FixedDt = dt;
        }
        if (o.Frames < 0) return (null, "--frames: expected a number of frames of 0 or more", 2);
        if (o.Scene is < 0 or > 3) return (null, "--scene: expected 0, 1, 2 or 3", 2);
        if (o.Car is < 0 or > 5) return (null, "--car: expected 0 to 5", 2);
        foreach (var s in result.GetValue(shot) ?? Array.Empty<string>())
        {
            int colon = s.IndexOf(':');
            if (colon <= 0 || colon == s.Length - 1 || !int.TryParse(s[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                return (null, $"--screenshot: expected N:FILE with N a frame number from 1, got '{Echo.Cut(s)}'", 2);
            string file = s[(colon + 1)..];
            if (OutputFileProblem(file) is { } problem) return (null, $"--screenshot: {problem}", 2);
            o.Screenshots.Add((n, file));
        }
        return (o, null, 0);
    }

    /// <summary>
    /// An option that takes a value, given with none (last on the line, or followed by another option). The
    /// parser would let a repeated one pass silently, keeping the earlier value.
    /// </summary>
    private static string? MissingValue(string[] args, RootCommand root)
    {
        var takesValue = root.Options.Where(opt => opt.ValueType != typeof(bool) && opt is not System.CommandLine.Help.HelpOption and not VersionOption)
            .SelectMany(opt => opt.Aliases.Prepend(opt.Name)).ToHashSet(StringComparer.Ordinal);
        var optionNames = root.Options.SelectMany(opt => opt.Aliases.Prepend(opt.Name)).ToHashSet(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--") break;
            if (takesValue.Contains(args[i]) && (i + 1 == args.Length || optionNames.Contains(args[i + 1])))
                return $"{args[i]}: a value is expected after it";
        }
        return null;
    }

    /// <summary>Empty values, and files or folders named where they cannot be used; null when all are fine.</summary>
    private static string? CheckPaths(GameOptions o)
    {
        if (o.DataDir != null)
        {
            if (o.DataDir.Trim().Length == 0) return "--data-dir: the folder name is empty";
            if (PathProblem(o.DataDir) is { } bad) return $"--data-dir: {bad}";
            if (File.Exists(o.DataDir) && !Directory.Exists(o.DataDir)) return $"--data-dir: {Echo.Cut(o.DataDir)} is a file, not a folder";
        }
        if (o.Script != null)
        {
            if (o.Script.Trim().Length == 0) return "--script: the file name is empty";
            if (PathProblem(o.Script) is { } bad) return $"--script: {bad}";
            if (Directory.Exists(o.Script)) return $"--script: {Echo.Cut(o.Script)} is a folder, not a file";
        }
        if (o.Telemetry != null && OutputFileProblem(o.Telemetry) is { } t) return $"--telemetry: {t}";
        if (o.LogFile != null && OutputFileProblem(o.LogFile) is { } l) return $"--log: {l}";
        if (o.SoundOut != null && OutputFileProblem(o.SoundOut) is { } w) return $"--sound-out: {w}";
        return null;
    }

    /// <summary>Why a file cannot be written at this path (empty, a folder, in a folder that does not exist); null when it can be tried.</summary>
    internal static string? OutputFileProblem(string path)
    {
        if (path.Trim().Length == 0) return "the file name is empty";
        if (PathProblem(path) is { } bad) return bad;
        if (Directory.Exists(path)) return $"{Echo.Cut(path)} is a folder, not a file";
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) return $"the folder {Echo.Cut(folder)} does not exist";
        return null;
    }

    private static string? PathProblem(string path)
    {
        if (path.Contains('\0')) return $"'{Echo.Cut(path)}' is not a valid path";
        try { Path.GetFullPath(path); return null; }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"'{Echo.Cut(path)}' is not a valid path"; }
    }
}
