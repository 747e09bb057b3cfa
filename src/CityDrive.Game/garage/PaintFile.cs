using System.Globalization;
using System.Numerics;
using System.Text;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// Input and output of the paint file ("save.kpz" in the data directory): six lines per car, the red,
/// green and blue of the first and then of the second colour, one number per line.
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

    /// <summary>A file much longer than 36 short lines is not ours; it is counted only this far.</summary>
    private const int MaxLinesCounted = 10_000;

    public static string Path => Application.persistentDataPath + "/save.kpz";

    public static int LineCount => consts.KolvoCar * 6;

    public static bool Exists(string path) => File.Exists(path);

    /// <summary>Lines of the file, or -1 when it cannot be read.</summary>
    public static int CountLines(string path)
    {
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8);
            int n = 0;
            while (n <= MaxLinesCounted && reader.ReadLine() != null) n++;
            return n;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the paint file {path}: {e.Message}");
            return -1;
        }
    }

    /// <summary>
    /// Reads the two colours (r, g, b) of one car. A colour is null when it was not read: a line that is
    /// not a number stops there (logged), so a bad first colour leaves both null.
    /// </summary>
    public static (Vector3? first, Vector3? second) ReadCar(string path, int car)
    {
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8);
            for (int i = 0; i < 6 * car; i++) reader.ReadLine();
            int line = 6 * car;
            if (!TryReadRgb(reader, ref line, out var c1)) return (null, null);
            if (!TryReadRgb(reader, ref line, out var c2)) return (c1, null);
            return (c1, c2);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the paint file {path}: {e.Message}");
            return (null, null);
        }
    }

    /// <summary>All 36 values (missing lines as 0), or null when the file cannot be read whole (logged).</summary>
    public static float[]? ReadAll(string path)
    {
        var values = new float[LineCount];
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8);
            for (int i = 0; i < values.Length; i++)
                if (!TryParseLine(reader.ReadLine(), i + 1, out values[i])) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the paint file {path}, so the colours are not saved: {e.Message}");
            return null;
        }
        return values;
    }

    private static bool TryReadRgb(StreamReader reader, ref int line, out Vector3 rgb)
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

    /// <summary>A missing line reads as 0; anything else must be a number, or the error is logged.</summary>
    private static bool TryParseLine(string? text, int line, out float value)
    {
        value = 0f;
        if (text == null) return true;
        if (float.TryParse(text, NumberStyles.Float, menuoptions.MyCultureInfo, out value)) return true;
        string shown = text.Length > 40 ? text[..40] + "..." : text;
        Log.Error($"Paint file {Path}, line {line}: \"{shown}\" is not a number; the colours stop loading here.");
        return false;
    }

    /// <summary>The text of a paint file: one number per line, seven significant digits, invariant format.</summary>
    public static string Format(float[] values)
    {
        var sb = new StringBuilder();
        foreach (float v in values) sb.Append(v.ToString("G7", menuoptions.MyCultureInfo)).Append('\n');
        return sb.ToString();
    }

    /// <summary>Writes beside the old file and moves the new one over it, so a crash never leaves a short file behind.</summary>
    public static void Write(string path, float[] values)
    {
        string tmp = path + ".tmp";
        try
        {
            File.WriteAllText(tmp, Format(values), new UTF8Encoding(false));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the paint file {path}: {e.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { /* nothing more to do */ }
        }
    }
}
