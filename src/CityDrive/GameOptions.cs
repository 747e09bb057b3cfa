/*
 * Turns the command-line arguments into one settings object, or into a message with an exit code
 * when they cannot be used. Parse builds the option table, looks for options left without a value,
 * lets System.CommandLine read the rest, and then copies the plain values into a new GameOptions.
 * The checks that follow share that object: some only inspect it, others fill in the window size,
 * the frame step and the screenshots. Each check returns null on success or one message, and the
 * first message ends the work, so a half-filled object never leaves Parse. Paths are only examined
 * here; no check creates or opens a file for writing.
 */
using System.CommandLine;
using System.Globalization;
using CityDrive.Engine;

namespace CityDrive;

/// <summary>Everything the command line can set.</summary>
public sealed class GameOptions
{
    public string? DataDir;
    /// <summary>
    /// Stay at 1280 by 720 unless --window is given, when ReadWindow parses straight into them.
    /// </summary>
    public int Width = 1280, Height = 720;
    public bool Fullscreen;
    public bool Headless;
    /// <summary>
    /// Null means the option was not given, which has to differ from 0, the splash scene. GameRun
    /// requests a start scene only when this is set.
    /// </summary>
    public int? Scene;
    /// <summary>
    /// Read by GameRun only while it requests the start scene, so it takes effect together with
    /// Scene.
    /// </summary>
    public int? Car;
    public string? Script;
    /// <summary>
    /// Above 0 and at most 1 when set; null when --fixed-dt is absent.
    /// </summary>
    public float? FixedDt;
    /// <summary>
    /// 0 stands for "not given": the parser refuses anything below 1, so a user cannot enter 0.
    /// </summary>
    public int Frames;
    /// <summary>
    /// Values assigns its own fallback over this initial value, so the default 12345 is written in
    /// both places and must be changed in both. The same goes for the defaults of Ads and Consent.
    /// </summary>
    public int Seed = 12345;
    /// <summary>
    /// Pairs in command-line order. Two entries may name the same frame, and GameRun then saves
    /// both.
    /// </summary>
    public readonly List<(int frame, string file)> Screenshots = new();
    public string? Telemetry;
    public string? LogFile;
    public string? SoundOut;
    public string Ads = "on";
    public string Consent = "auto";

    /// <summary>
    /// Joined to the root command's description, so --help prints it with the options.
    /// </summary>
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
        var syntax = new Syntax();
        // Runs on the raw arguments before the parser does, because the parsed result no longer
        // shows that a repeated option lacked its value.
        if (MissingValue(args, syntax.root) is { } missing) return (null, missing, Program.BadUsage);
        var result = syntax.root.Parse(args);
        // One clear line: the first mistake, with the bad input cut short.
        if (result.Errors.Count > 0) return (null, Echo.Cut(result.Errors[0].Message), Program.BadUsage);
        // Help and the version are printed and nothing else happens: no folder is made, no file is touched.
        if (result.Action is System.CommandLine.Help.HelpAction || args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
        {
            // Invoking the result is what prints the help or the version. The empty message with
            // code 0 then lets the caller tell this from a mistake.
            result.Invoke();
            return (null, "", 0);
        }
        var o = syntax.Values(result);
        // The ?? chain stops at the first check that returns a message, so later checks do not run
        // and one mistake is reported at a time. ReadWindow, ReadFixedDt and ReadScreenshots also
        // store what they read in the object.
        string? error = CheckPaths(o) ?? ReadWindow(o, result.GetValue(syntax.window)) ?? ReadFixedDt(o, result.GetValue(syntax.fixedDt))
            ?? CheckRanges(o) ?? ReadScreenshots(o, result.GetValue(syntax.shot));
        return error == null ? (o, null, 0) : (null, error, Program.BadUsage);
    }

    /// <summary>The options as the parser knows them, with their help texts.</summary>
    private sealed class Syntax
    {
        public readonly Option<string> dataDir = new("--data-dir") { Description = "Folder for the option, paint and log files (default: the per-user data folder)", HelpName = "DIR" };
        /// <summary>
        /// Taken as text, like --fixed-dt, so that ReadWindow can split it and word its own error.
        /// </summary>
        public readonly Option<string> window = new("--window") { Description = "Window size, e.g. 1280x720 (resizable)", HelpName = "WxH" };
        public readonly Option<bool> fullscreen = new("--fullscreen") { Description = "Start in full screen" };
        public readonly Option<bool> headless = new("--headless") { Description = "No window and no sound: simulation only" };
        public readonly Option<int?> scene = new("--scene") { Description = "Once the garage has run its first frame, go to scene N (0 splash, 1 garage, 2 day, 3 night)", HelpName = "N" };
        public readonly Option<int?> car = new("--car") { Description = "With --scene: the car to drive (0-5)", HelpName = "N" };
        public readonly Option<string> script = new("--script") { Description = "Drive the game from a script file (see below)", HelpName = "FILE" };
        public readonly Option<string> fixedDt = new("--fixed-dt") { Description = "Every frame advances exactly S seconds (deterministic runs)", HelpName = "S" };
        public readonly Option<int?> frames = new("--frames") { Description = "Quit after N frames", HelpName = "N" };
        public readonly Option<int?> seed = new("--seed") { Description = "Seed of the game's random numbers", HelpName = "N" };
        /// <summary>
        /// Each --screenshot takes one value: "--screenshot 1:a.png --screenshot 2:b.png" gives two
        /// entries, while a second value after a single --screenshot is not accepted as part of it.
        /// </summary>
        public readonly Option<string[]> shot = new("--screenshot") { Description = "Save frame N as PNG (repeatable)", HelpName = "N:FILE", AllowMultipleArgumentsPerToken = false };
        public readonly Option<string> telemetry = new("--telemetry") { Description = "CSV of the player car's values, one row per frame", HelpName = "FILE" };
        public readonly Option<string> soundOut = new("--sound-out") { Description = "Write the game's mixed sound to a WAV file (with or without a window)", HelpName = "FILE.wav" };
        public readonly Option<string> log = new("--log") { Description = "Log file (default: citydrive.log in the data folder)", HelpName = "FILE" };
        public readonly Option<string> ads = new("--ads") { Description = "House adverts: on, off, or fail (every load fails)", HelpName = "on|off|fail" };
        public readonly Option<string> consent = new("--consent") { Description = "Whether the advertising consent rules apply", HelpName = "auto|applies|not-applies" };
        public readonly RootCommand root;

        public Syntax()
        {
            // int.MinValue means no lower limit. Scene and car get their real ranges later, in
            // CheckRanges, whereas a seed may be any int, negative ones included.
            WholeNumber(scene, int.MinValue); WholeNumber(car, int.MinValue); WholeNumber(seed, int.MinValue);
            WholeNumber(frames, 1);
            ads.AcceptOnlyFromAmong("on", "off", "fail");
            consent.AcceptOnlyFromAmong("auto", "applies", "not-applies");
            // Only options listed here are recognised. A new one needs its field, a place in this
            // list, and a line in Values or a reader called from Parse.
            root = new RootCommand("CityDrive: drive freely through a city by day or by night.\n\n" + ScriptHelp)
            {
                dataDir, window, fullscreen, headless, scene, car, script, fixedDt, frames, seed, shot, telemetry, soundOut, log, ads, consent,
            };
        }

        /// <summary>A whole-number option read as such, with a plain message (the parser's own names .NET types).</summary>
        private static void WholeNumber(Option<int?> option, int min)
        {
            option.CustomParser = r =>
            {
                string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // A leading sign is allowed, but no spaces or separators. A number too large for
                // an int, such as 99999999999, fails to parse and gets the same message as plain
                // text.
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v >= min) return v;
                r.AddError(min == int.MinValue
                    ? $"{option.Name}: expected a whole number, got '{Echo.Cut(text)}'"
                    : $"{option.Name}: expected a whole number of {min} or more, got '{Echo.Cut(text)}'");
                // The null is not taken for "not given", since the error just added makes Parse
                // stop before it reads any values.
                return null;
            };
        }

        /// <summary>The values that need no further reading.</summary>
        public GameOptions Values(ParseResult r) => new()
        {
            DataDir = r.GetValue(dataDir),
            Fullscreen = r.GetValue(fullscreen),
            Headless = r.GetValue(headless),
            Scene = r.GetValue(scene),
            Car = r.GetValue(car),
            Script = r.GetValue(script),
            Frames = r.GetValue(frames) ?? 0,
            Seed = r.GetValue(seed) ?? 12345,
            Telemetry = r.GetValue(telemetry),
            LogFile = r.GetValue(log),
            SoundOut = r.GetValue(soundOut),
            Ads = r.GetValue(ads) ?? "on",
            Consent = r.GetValue(consent) ?? "auto",
        };
    }

    /// <summary>
    /// Accepts "1280x720" and "1280X720" alike. "1280x720x2" fails on its three parts, and "32x720"
    /// on the minimum of 64. A failed parse may leave 0 in a size field, which does no harm because
    /// Parse then drops the object.
    /// </summary>
    private static string? ReadWindow(GameOptions o, string? w)
    {
        if (w == null) return null;
        var parts = w.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.Width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.Height)
            && o.Width >= 64 && o.Height >= 64 && o.Width <= 16384 && o.Height <= 16384)
            return null;
        return $"--window: expected WIDTHxHEIGHT between 64 and 16384, got '{Echo.Cut(w)}'";
    }

    private static string? ReadFixedDt(GameOptions o, string? f)
    {
        if (f == null) return null;
        // Written as !(dt > 0f) rather than dt <= 0f so that NaN, for which every comparison is
        // false, is refused too. Infinity falls to the upper limit, and exactly 1 is accepted.
        if (!float.TryParse(f, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !(dt > 0f) || dt > 1f)
            return $"--fixed-dt: expected seconds between 0 and 1, got '{Echo.Cut(f)}'";
        o.FixedDt = dt;
        return null;
    }

    private static string? CheckRanges(GameOptions o)
    {
        // A null value matches neither pattern, so an option that was not given passes.
        if (o.Scene is < 0 or > 3) return "--scene: expected 0, 1, 2 or 3";
        if (o.Car is < 0 or > 5) return "--car: expected 0 to 5";
        return null;
    }

    private static string? ReadScreenshots(GameOptions o, string[]? shots)
    {
        foreach (var s in shots ?? Array.Empty<string>())
        {
            // Splits at the first colon only, so a path may hold more of them: "120:C:\a.png"
            // gives frame 120 and the file "C:\a.png". A position of -1 (no colon) or 0 (no
            // number) is refused below.
            int colon = s.IndexOf(':');
            if (colon <= 0 || colon == s.Length - 1 || !int.TryParse(s[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                return $"--screenshot: expected N:FILE with N a frame number from 1, got '{Echo.Cut(s)}'";
            string file = s[(colon + 1)..];
            if (OutputFileProblem(file) is { } problem) return $"--screenshot: {problem}";
            o.Screenshots.Add((n, file));
        }
        return null;
    }

    /// <summary>
    /// An option that takes a value, given with none (last on the line, or followed by another option). The
    /// parser would let a repeated one pass silently, keeping the earlier value.
    /// </summary>
    private static string? MissingValue(string[] args, RootCommand root)
    {
        // Flags such as --headless are left out, since they may stand alone, as are help and
        // version. Aliases count as well as names.
        var takesValue = root.Options.Where(opt => opt.ValueType != typeof(bool) && opt is not System.CommandLine.Help.HelpOption and not VersionOption)
            .SelectMany(opt => opt.Aliases.Prepend(opt.Name)).ToHashSet(StringComparer.Ordinal);
        var optionNames = root.Options.SelectMany(opt => opt.Aliases.Prepend(opt.Name)).ToHashSet(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--") break;
            // "--seed --car 2" is caught because --car is an option name, while "--seed -5" passes
            // because -5 is not. The form "--seed=5" matches no name here and is left to the
            // parser.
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
            // A folder that does not exist yet passes; only an existing file in its place is
            // refused.
            if (File.Exists(o.DataDir) && !Directory.Exists(o.DataDir)) return $"--data-dir: {Echo.Cut(o.DataDir)} is a file, not a folder";
        }
        if (o.Script != null)
        {
            // A script is read rather than written, so it gets these lighter checks instead of
            // OutputFileProblem. A missing file is not reported here.
            if (o.Script.Trim().Length == 0) return "--script: the file name is empty";
            if (PathProblem(o.Script) is { } bad) return $"--script: {bad}";
            if (Directory.Exists(o.Script)) return $"--script: {Echo.Cut(o.Script)} is a folder, not a file";
        }
        if (o.Telemetry != null && OutputFileProblem(o.Telemetry) is { } t) return $"--telemetry: {t}";
        if (o.LogFile != null && OutputFileProblem(o.LogFile) is { } l) return $"--log: {l}";
        if (o.SoundOut != null && OutputFileProblem(o.SoundOut) is { } w) return $"--sound-out: {w}";
        return null;
    }

    /// <summary>
    /// Why a file cannot be written at this path (empty, a folder, a pipe or a device, in a folder that does not
    /// exist); null when it can be tried. Writing to a pipe or a device could block or never end, so they are refused.
    /// </summary>
    internal static string? OutputFileProblem(string path)
    {
        if (path.Trim().Length == 0) return "the file name is empty";
        // Must come before the GetFullPath call below, which would throw on a path this one
        // rejects.
        if (PathProblem(path) is { } bad) return bad;
        if (Directory.Exists(path)) return $"{Echo.Cut(path)} is a folder, not a file";
        if (SafeFile.NotAFile(path) is { } notAFile) return $"{Echo.Cut(path)} is not a regular file: {notAFile}";
        // Made absolute first, so a bare "a.png" is checked against the current folder and
        // "shots/a.png" needs an existing shots folder under it.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) return $"the folder {Echo.Cut(folder)} does not exist";
        return null;
    }

    private static string? PathProblem(string path)
    {
        if (path.Contains('\0')) return $"'{Echo.Cut(path)}' is not a valid path";
        // Called only to see whether it throws; the result is dropped, and whether anything exists
        // at the path does not matter.
        try { Path.GetFullPath(path); return null; }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"'{Echo.Cut(path)}' is not a valid path"; }
    }
}
