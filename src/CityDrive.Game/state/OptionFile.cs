using System.Text;
using CityDrive.Engine;

namespace CityDrive.Game.State;

/// <summary>
/// Input and output of the option file ("option.kpz" in the data directory): eight lines, one 16-bit
/// integer each. It knows the file's form; which static each line feeds is <see cref="menuoptions"/>'s.
/// </summary>
internal static class OptionFile
{
    public const int LineCount = 8;

    /// <summary>Values of a new option file, line by line.</summary>
    public static readonly int[] Defaults = { 2, 2, 0, 1, 1, 0, 0, 1 };

    /// <summary>Longer than this is no option file of ours (eight short lines): it counts as malformed and is replaced, never read whole.</summary>
    public const int MaxBytes = 64 * 1024;

    // A broken data directory is reported once per run, not on every write.
    private static ref bool _writeFailureReported => ref GameSettings.Current.optionFileWriteFailureReported;
    // The file could not be read this run: it is left alone, and its text lives here instead.
    private static ref string? _inMemory => ref GameSettings.Current.optionFileInMemory;
    // Nothing may write the file before its values have been read: the statics would put unread values on disk.
    private static ref bool _loaded => ref GameSettings.Current.optionFileLoaded;

    /// <summary>The settings have been read this run (from the file, the defaults or memory), so a write puts the player's own values.</summary>
    public static bool loaded => _loaded;

    internal static void MarkLoaded() => _loaded = true;

    public static string Path => Application.persistentDataPath + "/option.kpz";

    /// <summary>
    /// The file's text: null when it is missing (a dangling link counts as missing) or too long to be ours.
    /// When something is there that cannot be read (a folder, a pipe, a device, a looping link, an I/O
    /// error), that is logged once, the file is left alone for the rest of the run, and the text lives in
    /// memory, starting from the defaults.
    /// </summary>
    public static string? Read(string path)
    {
        if (_inMemory != null) return _inMemory;
        var r = SafeFile.ReadText(path, MaxBytes);
        switch (r.status)
        {
            case FileReadStatus.TooLong:
                Log.Warning(SafeFile.TooLongMessage("option file", path, MaxBytes) + " It is replaced by the defaults.");
                return null;
            case FileReadStatus.Unreadable:
                Log.Error($"Cannot read the option file {Echo.Cut(path)}: {Echo.Cut(r.problem)}. It is left as it is for this run; the settings are kept in memory.");
                return _inMemory = DefaultText();
            default:
                return r.text;
        }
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
    /// Parses lines 1 to 8 in order and hands each value to <paramref name="store"/>. A line that is not a
    /// 16-bit integer (or is missing) is logged and gives its own default, so one bad line costs one setting;
    /// the number of such lines is returned.
    /// </summary>
    public static int ParseLines(string text, Action<int, short> store)
    {
        using var reader = new StringReader(text);
        int bad = 0;
        for (int line = 1; line <= LineCount; line++)
        {
            string? s = reader.ReadLine();
            if (!TryParseValue(s, out short value))
            {
                value = (short)Defaults[line - 1];
                bad++;
                Log.Error($"Option file {Echo.Cut(Path)}, line {line}: \"{Shorten(s)}\" is not a whole number from -32768 to 32767; its default {value} is used.");
            }
            store(line, value);
        }
        return bad;
    }

    /// <summary>A 16-bit integer with optional white space around it; the number parser's tolerance of trailing NULs is not the file's.</summary>
    public static bool TryParseValue(string? s, out short value)
    {
        value = 0;
        return s != null && !s.Contains('\0') && short.TryParse(s, System.Globalization.NumberStyles.Integer, menuoptions.MyCultureInfo, out value);
    }

    /// <summary>The text of an option file holding these values, one per line.</summary>
    public static string Format(IEnumerable<int> values)
    {
        var sb = new StringBuilder();
        foreach (int v in values) sb.Append(v.ToString(menuoptions.MyCultureInfo)).Append('\n');
        return sb.ToString();
    }

    public static string DefaultText() => Format(Defaults);

    /// <summary>
    /// Replaces the whole file (written beside it and renamed over it, so an interrupted write never leaves
    /// half a file, and a link in its place is replaced, not followed). A failure is logged once per run;
    /// a file that could not be read this run is not touched: the text is kept in memory instead.
    /// </summary>
    public static void WriteWhole(string path, string text)
    {
        if (_inMemory != null) { _inMemory = text; return; }
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            SafeFile.WriteAtomic(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            ReportWriteFailure(path, e);
        }
    }

    private static void ReportWriteFailure(string path, Exception e)
    {
        if (_writeFailureReported) return;
        _writeFailureReported = true;
        Log.Error($"Cannot write the option file {Echo.Cut(path)}: {Echo.Cut(e.Message)}. Settings are kept for this run only.");
    }

    private static string Shorten(string? line) => line == null ? "(end of file)" : line.Length > 40 ? line[..40] + "..." : line;
}
