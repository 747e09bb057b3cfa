using System.Globalization;
using CityDrive.Engine;

namespace CityDrive;

/// <summary>One parsed script line.</summary>
public sealed record ScriptCommand(int line, string verb, string[] args);

/// <summary>A script failed to parse or an expectation failed while running.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message, int exitCode) : base(message) { ExitCode = exitCode; }
    public int ExitCode { get; }
}

/// <summary>Parses script text; every mistake names its line.</summary>
public static class ScriptParser
{
    /// <summary>A longer script is refused: no script of ours comes near it, and /dev/urandom would never end.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    public static List<ScriptCommand> Parse(string text, string source = "script")
    {
        var list = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int n = i + 1;
            var words = Split(lines[i], source, n);
            if (words.Count == 0) continue;
            var cmd = new ScriptCommand(n, words[0].ToLowerInvariant(), words.Skip(1).ToArray());
            Validate(cmd, source);
            list.Add(cmd);
        }
        return list;
    }

    /// <summary>Words separated by blanks; "double quoted" words may hold blanks; '#' outside quotes starts a comment.</summary>
    private static List<string> Split(string line, string source, int n)
    {
        var words = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '#') break;
            if (c == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0) throw Error(source, n, "unterminated quote");
                words.Add(line.Substring(i + 1, end - i - 1));
                i = end + 1;
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            words.Add(line[start..i]);
        }
        return words;
    }

    private static void Validate(ScriptCommand c, string source)
    {
        var a = c.args;
        bool ok = c.verb switch
        {
            "wait" => a.Length == 1 && (TryFrames(a[0], out _) || TrySeconds(a[0], out _)),
            "key" => a.Length == 2 && TryKey(a[0], out _) && a[1] is "down" or "up" or "press",
            "tap" => a.Length == 1 || (a.Length == 2 && TryNumber(a[0], out _) && TryNumber(a[1], out _)),
            "touch" => a.Length >= 2 && int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out _)
                       && ((a[1] is "begin" or "move" && a.Length == 4 && TryNumber(a[2], out _) && TryNumber(a[3], out _)) || (a[1] == "end" && a.Length == 2)),
            "screenshot" or "dump" => a.Length == 1 && FileArgument(c, source),
            "expect" => a.Length == 2 && ((a[0] == "scene" && int.TryParse(a[1], NumberStyles.None, CultureInfo.InvariantCulture, out _)) || a[0] is "text" or "no-text"),
            "pad" => (a.Length == 1 && a[0] is "connect" or "disconnect")
                     || (a.Length == 2 && TryName<GamepadButton>(a[0], out _) && a[1] is "down" or "up" or "press")
                     || (a.Length == 2 && TryName<GamepadAxis>(a[0], out _) && TryNumber(a[1], out var v) && v >= -1f && v <= 1f),
            "quit" => a.Length == 0,
            _ => throw Error(source, c.line, $"unknown command '{Echo.Cut(c.verb)}'"),
        };
        if (!ok) throw Error(source, c.line, $"malformed '{c.verb}' line: {Echo.Cut(string.Join(' ', c.args))}");
        if (c.verb == "wait" && !WaitInRange(a[0]))
            throw Error(source, c.line, $"wait: expected 0 to {MaxWaitFrames}f frames or 0 to {MaxWaitSeconds} seconds, got '{Echo.Cut(a[0])}'");
    }

    /// <summary>The longest wait, in frames or in seconds of game time (about 19 days at 60 frames a second, 11 days).</summary>
    public const int MaxWaitFrames = 100_000_000;
    public const double MaxWaitSeconds = 1_000_000;

    private static bool WaitInRange(string s) =>
        TryFrames(s, out int frames) ? frames <= MaxWaitFrames : TrySeconds(s, out float seconds) && seconds <= MaxWaitSeconds;

    /// <summary>The file of a screenshot or dump line must be writable where it is named.</summary>
    private static bool FileArgument(ScriptCommand c, string source)
    {
        if (GameOptions.OutputFileProblem(c.args[0]) is { } problem) throw Error(source, c.line, $"{c.verb}: {problem}");
        return true;
    }

    internal static ScriptException Error(string source, int line, string what) => new($"{Echo.Cut(source)}:{line}: {what}", 2);

    internal static bool TryFrames(string s, out int frames)
    {
        frames = 0;
        return s.EndsWith('f') && int.TryParse(s[..^1], NumberStyles.None, CultureInfo.InvariantCulture, out frames);
    }

    internal static bool TrySeconds(string s, out float seconds) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0f && float.IsFinite(seconds);

    /// <summary>A gamepad button or axis by its whole name (case aside): never a number or a list.</summary>
    internal static bool TryName<T>(string s, out T value) where T : struct, Enum => InputNames.TryFind(s, out value);

    internal static bool TryNumber(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>Key names, exactly as the key list spells them (case aside), and a few short ones; no numbers, no lists.</summary>
    internal static bool TryKey(string name, out KeyCode key)
    {
        switch (name.ToLowerInvariant())
        {
            case "esc": case "escape": key = KeyCode.Escape; return true;
            case "up": key = KeyCode.UpArrow; return true;
            case "down": key = KeyCode.DownArrow; return true;
            case "left": key = KeyCode.LeftArrow; return true;
            case "right": key = KeyCode.RightArrow; return true;
            case "enter": key = KeyCode.Return; return true;
        }
        if (name.Length == 1 && char.IsDigit(name[0])) { key = KeyCode.Alpha0 + (name[0] - '0'); return true; }
        return InputNames.TryFind(name, out key);
    }
}

/// <summary>
/// Runs a script against the game, one step per frame: commands run until one has to wait.
/// A tap presses on one frame and releases on the next, like a real click.
/// </summary>
public sealed class ScriptRunner
{
    private readonly List<ScriptCommand> _commands;
    private readonly ScriptedInput _input;
    private readonly Runtime _runtime;
    private readonly Action<string> _dump;
    private readonly string _source;
    private int _pc;
    private double _waitUntilTime = double.NaN;
    private long _waitUntilFrame = -1;
    private Action? _release;

    public ScriptRunner(List<ScriptCommand> commands, string source, ScriptedInput input, Runtime runtime, Action<string> dump)
    {
        _commands = commands; _source = source; _input = input; _runtime = runtime; _dump = dump;
    }

    public bool finished => _pc >= _commands.Count && _release == null;
    public bool quit { get; private set; }
    /// <summary>A screenshot asked for by the script, taken after the next frame is drawn.</summary>
    public string? pendingScreenshot { get; set; }

    /// <summary>Called once after each frame (its repaint record is the one taps look in).</summary>
    public void Step()
    {
        if (_release != null) { _release(); _release = null; return; }
        while (_pc < _commands.Count)
        {
            var c = _commands[_pc];
            if (!double.IsNaN(_waitUntilTime)) { if (Time.timeAsDouble < _waitUntilTime) return; _waitUntilTime = double.NaN; _pc++; continue; }
            if (_waitUntilFrame >= 0) { if (Time.frameCount < _waitUntilFrame) return; _waitUntilFrame = -1; _pc++; continue; }
            if (Run(c)) return;
        }
    }

    /// <summary>Runs one command; true when the script must wait for the next frame.</summary>
    private bool Run(ScriptCommand c)
    {
        var a = c.args;
        switch (c.verb)
        {
            case "wait":
                if (ScriptParser.TryFrames(a[0], out int frames)) _waitUntilFrame = (long)Time.frameCount + frames;
                else { ScriptParser.TrySeconds(a[0], out float s); _waitUntilTime = Time.timeAsDouble + s; }
                return false;
            case "key":
                return Key(a);
            case "tap":
                return Tap(c);
            case "pad":
                return Pad(a);
            case "touch":
                Touch(a);
                return false;
            case "screenshot":
                pendingScreenshot = a[0];
                _pc++;
                return true;
            case "dump":
                _dump(a[0]);
                _pc++;
                return false;
            case "expect":
                Expect(c);
                _pc++;
                return false;
            case "quit":
                quit = true;
                _pc = _commands.Count;
                return true;
        }
        _pc++;
        return false;
    }

    /// <summary>A key held, released, or pressed for one frame (true: wait for the release).</summary>
    private bool Key(string[] a)
    {
        ScriptParser.TryKey(a[0], out var key);
        _pc++;
        return Hold(_input.keys, key, a[1]);
    }

    /// <summary>Holds (down), lets go of (up) or presses for one frame (true: wait for the release) a key or button.</summary>
    private bool Hold<T>(HashSet<T> held, T item, string how)
    {
        if (how == "up") { held.Remove(item); return false; }
        held.Add(item);
        if (how == "down") return false;
        _release = () => held.Remove(item);
        return true;
    }

    /// <summary>Presses at a point or on the centre of a drawn control; released on the next frame.</summary>
    private bool Tap(ScriptCommand c)
    {
        var a = c.args;
        System.Numerics.Vector2 p;
        if (a.Length == 2) { ScriptParser.TryNumber(a[0], out var x); ScriptParser.TryNumber(a[1], out var y); p = new(x, y); }
        else
        {
            var d = _runtime.lastGui.FindByCaption(a[0]) ?? throw new ScriptException($"{_source}:{c.line}: no control captioned \"{Echo.Cut(a[0])}\" was drawn", 3);
            p = GuiRecord.ScreenCenter(d);
        }
        _pc++;
        _input.Press(p);
        _release = () => _input.Release();
        return true;
    }

    private void Touch(string[] a)
    {
        int id = int.Parse(a[0], CultureInfo.InvariantCulture);
        if (a[1] == "end") _input.fingers.Remove(id);
        else
        {
            ScriptParser.TryNumber(a[2], out var x); ScriptParser.TryNumber(a[3], out var y);
            _input.fingers[id] = new System.Numerics.Vector2(x, y);
        }
        _pc++;
    }

    /// <summary>The stand-in gamepad: plugged in or out, a button held, released or pressed for a frame, an axis moved.</summary>
    private bool Pad(string[] a)
    {
        _pc++;
        if (a[0] == "connect") { _input.gamepadConnected = true; return false; }
        if (a[0] == "disconnect") { _input.gamepadConnected = false; return false; }
        if (ScriptParser.TryName<GamepadAxis>(a[0], out var axis))
        {
            ScriptParser.TryNumber(a[1], out var v);
            _input.SetAxis(axis, v);
            return false;
        }
        ScriptParser.TryName<GamepadButton>(a[0], out var button);
        return Hold(_input.gamepadButtons, button, a[1]);
    }

    private void Expect(ScriptCommand c)
    {
        var a = c.args;
        switch (a[0])
        {
            case "scene":
                int want = int.Parse(a[1], CultureInfo.InvariantCulture);
                if (_runtime.loadedSceneIndex != want)
                    throw new ScriptException($"{_source}:{c.line}: expected scene {want}, but scene {_runtime.loadedSceneIndex} is running", 3);
                break;
            case "text":
                if (!_runtime.lastGui.HasText(a[1])) throw new ScriptException($"{_source}:{c.line}: expected \"{Echo.Cut(a[1])}\" on screen, but it was not drawn", 3);
                break;
            case "no-text":
                if (_runtime.lastGui.HasText(a[1])) throw new ScriptException($"{_source}:{c.line}: expected no \"{Echo.Cut(a[1])}\" on screen, but it was drawn", 3);
                break;
        }
    }
}
