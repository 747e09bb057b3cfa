using System.Globalization;
using System.Numerics;
using System.Text;
using CityDrive.Engine;
using CityDrive.Game.State;

namespace CityDrive.Game.Garage;

/// <summary>
/// Input and output of the paint file ("save.kpz" in the data directory): six lines per car, the red,
/// green and blue of the first and then of the second colour, one number per line. A file that cannot be
/// read is left alone for the run: the colours then live in memory, starting from the defaults.
/// </summary>
internal static class PaintFile
{
    /// <summary>Colours of a new paint file: per car the first and the second colour (r, g, b).</summary>
    public static readonly float[] Defaults =
    {
        0f, 0.5213999f, 0.7794118f, 0.7647059f, 0.7647059f, 0.7647059f,
        0.6911765f, 0.5291075f, 0f, 0.6911765f, 0.5291075f, 0f,
        0f, 0.1911765f, 0.03296147f, 0f, 0.1911765f, 0.03296147f,
        0f, 0.3479717f, 0.6911765f, 0.7647059f, 0.7647059f, 0.7647059f,
        0.3676471f, 0.0228195f, 0f, 0.3676471f, 0.0228195f, 0f,
        0.4926471f, 0.1325051f, 0f, 0.4926471f, 0.1325051f, 0f,
    };

    /// <summary>Longer than this is no paint file of ours (36 short lines): it counts as malformed.</summary>
    public const int MaxBytes = 64 * 1024;

    // Set when the file could not be read this run: the colours of every car, kept here instead.
    private static ref float[]? _inMemory => ref GarageState.Current.inMemory;

    public static string Path => Application.persistentDataPath + "/save.kpz";

    public static int LineCount => consts.KolvoCar * 6;

    /// <summary>
    /// The paint shop's start: counts the file's lines and replaces a missing file, or one of the wrong
    /// length, with the defaults. Returns the lines counted (0 when missing, -1 when not counted).
    /// </summary>
    public static int CheckAtStart(string path)
    {
        if (_inMemory != null) return -1;
        var file = Load(path, "");
        if (_inMemory != null) return -1;
        int lines = file.status switch { FileReadStatus.Read => CountLines(file.text!), FileReadStatus.Missing => 0, _ => -1 };
        if (file.status == FileReadStatus.TooLong) Log.Warning(SafeFile.TooLongMessage("paint file", path, MaxBytes) + " It is replaced by the default colours.");
        if (lines > 0 && lines != LineCount) Log.Warning($"The paint file {Echo.Cut(path)} has {lines} lines, not {LineCount}: it is replaced by the default colours.");
        if (lines != LineCount) WriteDefault(path);
        return lines;
    }

    public static void WriteDefault(string path)
    {
        if (_inMemory != null) { Array.Copy(Defaults, _inMemory, Defaults.Length); return; }
        Write(path, Defaults);
    }

    /// <summary>
    /// Reads the two colours (r, g, b) of one car. A colour is null when it was not read: a line that is
    /// not a number stops there (logged), so a bad first colour leaves both null. A missing line reads as 0.
    /// </summary>
    public static (Vector3? first, Vector3? second) ReadCar(string path, int car)
    {
        if (_inMemory != null)
            return car >= 0 && car < consts.KolvoCar ? (Rgb(_inMemory, 6 * car), Rgb(_inMemory, 6 * car + 3)) : (null, null);
        var file = Load(path, "");
        if (file.text == null)
        {
            if (_inMemory == null) Log.Error($"Cannot read the paint file {Echo.Cut(path)}: {Why(file)}.");
            return (null, null);
        }
        using var reader = new StringReader(file.text);
        for (int i = 0; i < 6 * car; i++) reader.ReadLine();
        int line = 6 * car;
        if (!TryReadRgb(reader, ref line, out var c1)) return (null, null);
        if (!TryReadRgb(reader, ref line, out var c2)) return (c1, null);
        return (c1, c2);
    }

    /// <summary>
    /// Stores one car's two colours and keeps every other line. Nothing is written when the file cannot be
    /// read whole or a line of it is not a number (logged); false then.
    /// </summary>
    public static bool StoreCar(string path, int car, Vector3 first, Vector3 second)
    {
        float[]? values = _inMemory;
        if (values == null)
        {
            var file = Load(path, ", so the colours are not saved");
            if (_inMemory != null) values = _inMemory;
            else if (file.text == null) { Log.Error($"Cannot read the paint file {Echo.Cut(path)}, so the colours are not saved: {Why(file)}."); return false; }
            else if ((values = ParseAll(file.text)) == null) return false;
        }
        int k = 6 * car;
        values[k] = first.X; values[k + 1] = first.Y; values[k + 2] = first.Z;
        values[k + 3] = second.X; values[k + 4] = second.Y; values[k + 5] = second.Z;
        if (values == _inMemory)
        {
            Log.WarningOnce("paint-in-memory", $"The colours are kept for this run only: the paint file {Echo.Cut(path)} cannot be used.");
            return true;
        }
        return Write(path, values);
    }

    /// <summary>Reads the file; one that cannot be read is left alone for the run (logged), and the colours move to memory.</summary>
    private static FileText Load(string path, string consequence)
    {
        var r = SafeFile.ReadText(path, MaxBytes);
        if (r.status == FileReadStatus.Unreadable)
        {
            Log.Error($"Cannot read the paint file {Echo.Cut(path)}{consequence}: {Echo.Cut(r.problem)}. It is left as it is for this run; the colours are kept in memory.");
            _inMemory = (float[])Defaults.Clone();
        }
        return r;
    }

    private static string Why(FileText file) => file.status == FileReadStatus.TooLong ? file.problem : "there is no such file";

    private static Vector3 Rgb(float[] v, int k) => new(v[k], v[k + 1], v[k + 2]);

    private static int CountLines(string text)
    {
        using var reader = new StringReader(text);
        int n = 0;
        while (reader.ReadLine() != null) n++;
        return n;
    }

    private static float[]? ParseAll(string text)
    {
        var values = new float[LineCount];
        using var reader = new StringReader(text);
        for (int i = 0; i < values.Length; i++)
            if (!TryParseLine(reader.ReadLine(), i + 1, out values[i])) return null;
        return values;
    }

    private static bool TryReadRgb(StringReader reader, ref int line, out Vector3 rgb)
    {
        rgb = default;
        for (int k = 0; k < 3; k++)
        {
            line++;
            if (!TryParseLine(reader.ReadLine(), line, out float v)) return false;
            rgb[k] = v;
        }
        return true;
    }

    /// <summary>A missing line reads as 0; anything else must be a finite number, or the error is logged.</summary>
    private static bool TryParseLine(string? text, int line, out float value)
    {
        value = 0f;
        if (text == null) return true;
        if (TryParseValue(text, out value)) return true;
        Log.Error($"Paint file {Echo.Cut(Path)}, line {line}: \"{Shorten(text)}\" is not a number; the colours stop loading here.");
        return false;
    }

    /// <summary>A finite number with optional white space around it (no NaN, no infinity, no trailing NUL).</summary>
    public static bool TryParseValue(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, menuoptions.MyCultureInfo, out value) && float.IsFinite(value) && !text.Contains('\0');

    private static string Shorten(string text) => text.Length > 40 ? text[..40] + "..." : text;

    /// <summary>The text of a paint file: one number per line, seven significant digits, invariant format.</summary>
    public static string Format(float[] values)
    {
        var sb = new StringBuilder();
        foreach (float v in values) sb.Append(v.ToString("G7", menuoptions.MyCultureInfo)).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Writes beside the old file and renames the new one over it: a crash never leaves a short file, and a link
    /// there is replaced, not followed. A write that fails (a full disk) is logged once and moves the colours to
    /// memory for the rest of the run, so what the player chose still holds; the old file stays as it was.
    /// </summary>
    private static bool Write(string path, float[] values)
    {
        try
        {
            SafeFile.WriteAtomic(path, Format(values));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Cannot write the paint file {Echo.Cut(path)}: {Echo.Cut(e.Message)}. The colours are kept for this run only.");
            _inMemory = (float[])values.Clone();
            return false;
        }
    }
}
