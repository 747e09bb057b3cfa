using System.Globalization;
using System.Text;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// The player's eight settings, shared by every scene, and the option file that keeps them between runs
/// ("option.kpz" in the data directory: eight integer lines). The options menu itself lives in
/// ui/menuoptions.Menu.cs, the other half of this class; Awake (the option load) is this half's,
/// Start and OnGUI are the menu's.
/// </summary>
public partial class menuoptions : Component
{
    /// <summary>Open options panel: 0 none, 1 main, 2 "Settings", 3 "Control", 4 "About the developer", 5 exit confirmation.</summary>
    public static int ind = 0;
    /// <summary>Graphics quality level 0..5 (line 1).</summary>
    public static int quallvl = 0;
    /// <summary>Car reflection quality 0..4 (line 2).</summary>
    public static int reflect = 0;
    /// <summary>Traffic density 0 none .. 3 high (line 4).</summary>
    public static int bots = 0;
    /// <summary>Water quality 0..2 (line 5).</summary>
    public static int water = 0;
    /// <summary>Frame-rate display 0 off, 1 on (line 6).</summary>
    public static int sfps = 0;
    /// <summary>Steering 0 on-screen buttons, 1 tilt (line 7).</summary>
    public static int rulen = 0;
    /// <summary>Frame-rate cap 0 → 30, 1 → 60, 2 → 90, 3 → 120 (line 8).</summary>
    public static int limitfps = 0;

    /// <summary>Number format of both text files: plain digits, "-" and ".", no grouping, on every machine.</summary>
    public static readonly CultureInfo MyCultureInfo = MakeCulture();

    /// <summary>Line counter of the option load.</summary>
    public int i = 0;

    /// <summary>Values of a new option file, line by line.</summary>
    internal static readonly int[] Defaults = { 2, 2, 0, 1, 1, 0, 0, 1 };

    /// <summary>Longer than this is no option file of ours (eight short lines); it is replaced, never read whole.</summary>
    internal const int MaxFileChars = 4096;

    // A broken data directory is reported once per run, not on every write.
    private static bool _writeFailureReported;

    internal static string OptionPath => Application.persistentDataPath + "/option.kpz";

    private static CultureInfo MakeCulture()
    {
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberGroupSeparator = "";
        return CultureInfo.ReadOnly(c);
    }

    /// <summary>Loads the option file when the component is created, before any component of the scene runs its first frame.</summary>
    protected override void Awake()
    {
        OptionLoad();
    }

    /// <summary>
    /// Reads the option file into the statics and applies the quality level. A missing file, or one without
    /// exactly eight lines, is recreated with the defaults first; a line that is not a 16-bit integer stops
    /// the load there with an error in the log.
    /// </summary>
    public void OptionLoad()
    {
        CultureInfo.CurrentCulture = MyCultureInfo;
        CultureInfo.DefaultThreadCurrentCulture = MyCultureInfo;

        string path = OptionPath;
        if (!TryRead(path, out var text)) return;

        if (text == null || CountLines(text) != 8)
        {
            text = DefaultText();
            Recreate(path, text);
        }
        ReadValues(text);
    }

    /// <summary>The options menu's "Cancel": reads the eight lines again and applies the quality level (no line count, no recreation).</summary>
    public void OptionReload()
    {
        string path = OptionPath;
        if (!TryRead(path, out var text)) return;
        if (text == null)
        {
            Log.Error($"Cannot reload the settings: the option file {path} is missing or too long.");
            return;
        }
        ReadValues(text);
    }

    /// <summary>
    /// Writes all eight lines: line 1 from the caller, lines 2 to 8 from the statics. The new file is
    /// written beside the old one and then moved over it, so an interrupted write never leaves half a file.
    /// A failure is logged; the statics keep their values.
    /// </summary>
    public static void OptionWrite(int line1)
    {
        var sb = new StringBuilder();
        foreach (int v in new[] { line1, reflect, languages.lang, bots, water, sfps, rulen, limitfps })
            sb.Append(v.ToString(MyCultureInfo)).Append('\n');
        WriteWhole(OptionPath, sb.ToString());
    }

    private void ReadValues(string text)
    {
        using var reader = new StringReader(text);
        for (i = 1; i <= 8; i++)
        {
            string? line = reader.ReadLine();
            if (line == null || !short.TryParse(line, NumberStyles.Integer, MyCultureInfo, out short value))
            {
                Log.Error($"Option file {OptionPath}, line {i}: \"{Shorten(line)}\" is not a whole number from -32768 to 32767; the settings stop loading here.");
                return;
            }
            switch (i)
            {
                case 1: quallvl = value; break;
                case 2: reflect = value; break;
                case 3: languages.lang = value; break;
                case 4: bots = value; break;
                case 5: water = value; break;
                case 6: sfps = value; break;
                case 7: rulen = value; break;
                case 8: limitfps = value; break;
            }
        }
        QualitySettings.SetQualityLevel(quallvl);
    }

    /// <summary>
    /// Reads the file (text null when it is missing or too long to be ours). False when it is present but
    /// unreadable: that is logged, and the file is left alone with the settings kept in memory.
    /// </summary>
    private static bool TryRead(string path, out string? text)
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
    internal static int CountLines(string text)
    {
        using var reader = new StringReader(text);
        int count = 0;
        while (reader.ReadLine() != null) count++;
        return count;
    }

    private static string DefaultText()
    {
        var sb = new StringBuilder();
        foreach (int v in Defaults) sb.Append(v.ToString(MyCultureInfo)).Append('\n');
        return sb.ToString();
    }

    private static void Recreate(string path, string text)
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

    private static void WriteWhole(string path, string text)
    {
        string tmp = path + ".tmp";
        try
        {
            string? dir = Path.GetDirectoryName(path);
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

    internal static void ResetStatics()
    {
        ind = 0; quallvl = 0; reflect = 0; bots = 0; water = 0; sfps = 0; rulen = 0; limitfps = 0;
        _writeFailureReported = false;
    }
}
