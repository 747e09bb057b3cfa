using CityDrive.Engine;
using CityDrive.Game.State;

namespace CityDrive.Game.Rules;

/// <summary>
/// The rule checker's own settings, in rules.txt in the data folder: <c>checker=on|off</c> (whether the player's driving
/// is judged) and <c>minimap=on|off</c> (the small map in the corner of the driving screen). A missing file or line is
/// the default (both on); an unknown line is logged and skipped. It is read once, when the first city starts, and
/// written whole (beside the old one, then renamed into place) whenever the player changes a setting. A file that is
/// there but cannot be read is named in the log and left alone for the run.
/// </summary>
public static class RuleSettings
{
    public const string FileName = "rules.txt";
    public const int MaxBytes = 64 * 1024;

    public static ref bool checker => ref GameSettings.Current.checker;
    public static ref bool minimap => ref GameSettings.Current.minimap;
    private static ref bool _loaded => ref GameSettings.Current.ruleSettingsLoaded;
    private static ref bool _writable => ref GameSettings.Current.ruleSettingsWritable;

    private static string? PathNow() =>
        string.IsNullOrEmpty(Application.persistentDataPath) ? null : Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>Reads the file, once per run.</summary>
    public static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        var path = PathNow();
        if (path == null) return;
        var file = SafeFile.ReadText(path, MaxBytes);
        if (file.status == FileReadStatus.Unreadable)
        {
            Log.Error($"Could not read the rule settings from {path}: {file.problem}. It is left as it is for this run.");
            _writable = false;
        }
        else if (file.status == FileReadStatus.TooLong)
            Log.Warning($"The rule settings file {path} is longer than {MaxBytes} bytes: the defaults are used.");
        if (file.text != null) Parse(file.text, path);
    }

    private static void Parse(string text, string path)
    {
        int n = 0;
        foreach (var raw in text.Split('\n'))
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int eq = line.IndexOf('=');
            string key = eq > 0 ? line[..eq].Trim() : "", value = eq > 0 ? line[(eq + 1)..].Trim() : "";
            bool? on = value switch { "on" => true, "off" => false, _ => null };
            if (on is { } v && key == "checker") checker = v;
            else if (on is { } m && key == "minimap") minimap = m;
            else Log.Warning($"{path}, line {n}: \"{Cut(line)}\" is not a rule setting (checker=on|off, minimap=on|off); it is skipped.");
        }
    }

    private static string Cut(string s) => s.Length <= 200 ? s : s[..200];

    /// <summary>Writes both settings; an error in the log when that fails, and the settings stay for the run.</summary>
    public static void Save()
    {
        var path = PathNow();
        if (path == null || !_writable) return;
        try
        {
            SafeFile.WriteAtomic(path, $"checker={(checker ? "on" : "off")}\nminimap={(minimap ? "on" : "off")}\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Could not save the rule settings to {path}: {e.Message}");
        }
    }
}
