using System.Text;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// Input and output of the option file ("option.kpz" in the data directory): eight lines, one 16-bit
/// integer each. It knows the file's form; which static each line feeds is <see cref="menuoptions"/>'s.
/// </summary>
internal static class OptionFile
{
    public const int LineCount = 8;

    /// <summary>Values of a new option file, line by line.</summary>
    public static readonly int[] Defaults = { 2, 2, 0, 1, 1, 0, 0, 1 };

    /// <summary>Longer than this is no option file of ours (eight short lines); it is replaced, never read whole.</summary>
    public const int MaxFileChars = 4096;

    // A broken data directory is reported once per run, not on every write.
    private static bool _writeFailureReported;

    public static string Path => Application.persistentDataPath + "/option.kpz";

    internal static void ResetStatics() => _writeFailureReported = false;

    /// <summary>
    /// Reads the file (text null when it is missing or too long to be ours). False when it is present but
    /// unreadable: that is logged, and the file is left alone with the settings kept in memory.
    /// </summary>
    public static bool TryRead(string path, out string? text)
    {
        try
        {
            text = ReadCapped(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the option file {path}: {e.Message}");
            text = null;
            return false;
        }
    }

    /// <summary>The file's text, or null when there is no such file or it is too long to be ours (logged).</summary>
    private static string? ReadCapped(string path)
    {
        if (!File.Exists(path)) return null;
        using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        var buffer = new char[MaxFileChars + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = reader.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        if (total > MaxFileChars)
        {
            Log.Warning($"The option file {path} is longer than {MaxFileChars} characters: it is not read.");
            return null;
        }
        return new string(buffer, 0, total);
    }

    /// <summary>Lines as a line reader sees them: LF, CR or CR LF end a line, and a final line end starts no further line.</summary>
    public static int CountLines(string text)
    {
        using var reader = new StringReader(text);
        int count = 0;
        while (reader.ReadLine() != null) count++;
        return count;
    }

    /// <summary>
    /// Parses lines 1 to 8 in order and hands each value to <paramref name="store"/> at once. A line that is
    /// not a 16-bit integer stops there, logged; false then.
    /// </summary>
    public static bool ParseLines(string text, Action<int, short> store)
    {
        using var reader = new StringReader(text);
        for (int line = 1; line <= LineCount; line++)
        {
            string? s = reader.ReadLine();
            if (s == null || !short.TryParse(s, System.Globalization.NumberStyles.Integer, menuoptions.MyCultureInfo, out short value))
            {
                Log.Error($"Option file {Path}, line {line}: \"{Shorten(s)}\" is not a whole number from -32768 to 32767; the settings stop loading here.");
                return false;
            }
            store(line, value);
        }
        return true;
    }

    /// <summary>The text of an option file holding these values, one per line.</summary>
    public static string Format(IEnumerable<int> values)
    {
        var sb = new StringBuilder();
        foreach (int v in values) sb.Append(v.ToString(menuoptions.MyCultureInfo)).Append('\n');
        return sb.ToString();
    }

    public static string DefaultText() => Format(Defaults);

    /// <summary>Deletes the file and writes it anew (a failure is logged once per run).</summary>
    public static void Recreate(string path, string text)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportWriteFailure(path, e);
            return;
        }
        WriteWhole(path, text);
    }

    /// <summary>
    /// The new file is written beside the old one and then moved over it, so an interrupted write never
    /// leaves half a file. A failure is logged once per run.
    /// </summary>
    public static void WriteWhole(string path, string text)
    {
        string tmp = path + ".tmp";
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            ReportWriteFailure(path, e);
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { /* nothing more to do */ }
        }
    }

    private static void ReportWriteFailure(string path, Exception e)
    {
        if (_writeFailureReported) return;
        _writeFailureReported = true;
        Log.Error($"Cannot write the option file {path}: {e.Message}. Settings are kept for this run only.");
    }

    private static string Shorten(string? line) => line == null ? "(end of file)" : line.Length > 40 ? line[..40] + "..." : line;
}
