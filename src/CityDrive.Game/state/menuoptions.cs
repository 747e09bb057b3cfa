using System.Globalization;
using CityDrive.Engine;

namespace CityDrive.Game.State;

/// <summary>
/// The player's eight settings, shared by every scene, loaded from and written to the option file
/// (<see cref="OptionFile"/>). The options menu itself lives in ui/menuoptions.Menu.cs, the other half
/// of this class; Awake (the option load) is this half's, Start and OnGUI are the menu's.
/// </summary>
public partial class menuoptions : Component
{
    /// <summary>Open options panel: 0 none, 1 main, 2 "Settings", 3 "Control", 4 "About the developer", 5 exit confirmation.</summary>
    public static ref int ind => ref GameSettings.Current.ind;
    /// <summary>Graphics quality level 0..5 (line 1).</summary>
    public static ref int quallvl => ref GameSettings.Current.quallvl;
    /// <summary>Car reflection quality 0..4 (line 2).</summary>
    public static ref int reflect => ref GameSettings.Current.reflect;
    /// <summary>Traffic density 0 none .. 3 high (line 4).</summary>
    public static ref int bots => ref GameSettings.Current.bots;
    /// <summary>Water quality 0..2 (line 5).</summary>
    public static ref int water => ref GameSettings.Current.water;
    /// <summary>Frame-rate display 0 off, 1 on (line 6).</summary>
    public static ref int sfps => ref GameSettings.Current.sfps;
    /// <summary>Steering 0 on-screen buttons, 1 tilt (line 7).</summary>
    public static ref int rulen => ref GameSettings.Current.rulen;
    /// <summary>Frame-rate cap 0 → 30, 1 → 60, 2 → 90, 3 → 120 (line 8).</summary>
    public static ref int limitfps => ref GameSettings.Current.limitfps;

    /// <summary>Number format of both text files: plain digits, "-" and ".", no grouping, on every machine.</summary>
    public static readonly CultureInfo MyCultureInfo = MakeCulture();

    /// <summary>Line counter of the option load.</summary>
    public int i = 0;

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
    /// exactly eight lines, is recreated with the defaults first; a line that is not a 16-bit integer is
    /// logged and gives that setting its default, the other lines keep theirs. A file that cannot be read is logged and left alone, and
    /// the settings live in memory for the run, starting from the defaults.
    /// </summary>
    public void OptionLoad()
    {
        CultureInfo.CurrentCulture = MyCultureInfo;
        CultureInfo.DefaultThreadCurrentCulture = MyCultureInfo;

        string path = OptionFile.Path;
        string? text = OptionFile.Read(path);
        if (text == null || OptionFile.CountLines(text) != OptionFile.LineCount)
        {
            // A first start has no file; anything else replaced here was the player's, so say so in the log.
            if (text != null) Log.Warning($"The option file {Echo.Cut(path)} has {OptionFile.CountLines(text)} lines, not {OptionFile.LineCount}: it is replaced by the defaults.");
            text = OptionFile.DefaultText();
            OptionFile.WriteWhole(path, text);
        }
        ReadValues(text);
    }

    /// <summary>The options menu's "Cancel": reads the eight lines again and applies the quality level (no line count, no recreation).</summary>
    public void OptionReload()
    {
        string path = OptionFile.Path;
        string? text = OptionFile.Read(path);
        if (text == null)
        {
            Log.Error($"Cannot reload the settings: the option file {Echo.Cut(path)} is missing or too long.");
            return;
        }
        ReadValues(text);
    }

    /// <summary>
    /// Writes all eight lines, replacing the file: line 1 from the caller, lines 2 to 8 from the statics. A
    /// failure is logged; the statics keep their values. Before the settings have been read this run nothing
    /// is written: the statics would carry values never loaded.
    /// </summary>
    public static void OptionWrite(int line1)
    {
        if (!OptionFile.loaded)
        {
            Log.WarningOnce("option-write-unread", "The settings are not written: they have not been read yet this run.");
            return;
        }
        OptionFile.WriteWhole(OptionFile.Path, OptionFile.Format(new[] { line1, reflect, languages.lang, bots, water, sfps, rulen, limitfps }));
    }

    /// <summary>
    /// Stores each line in its static as it is read (a bad line gives its default) and applies the quality level.
    /// A language other than English (0) or Russian (1) falls back to English, logged.
    /// </summary>
    private void ReadValues(string text)
    {
        i = 1;
        OptionFile.ParseLines(text, (line, value) =>
        {
            i = line + 1;
            switch (line)
            {
                case 1: quallvl = value; break;
                case 2: reflect = value; break;
                case 3: languages.lang = languages.Known(value, $"Option file {Echo.Cut(OptionFile.Path)}, line 3"); break;
                case 4: bots = value; break;
                case 5: water = value; break;
                case 6: sfps = value; break;
                case 7: rulen = value; break;
                case 8: limitfps = value; break;
            }
        });
        OptionFile.MarkLoaded();
        QualitySettings.SetQualityLevel(quallvl);
    }
}
