using CityDrive.Engine;

namespace CityDrive.Game.Services.Consent;

/// <summary>
/// The stored answers, one "identifier=Yes" or "identifier=No" line each, in a small file of the data
/// directory. Anything else in the file reads as no answer. Saving writes a temporary file and renames it
/// over the old one, so a crash never leaves half a file behind.
/// </summary>
internal static class ConsentStore
{
    public static string? PathIn(string dataDirectory) =>
        string.IsNullOrEmpty(dataDirectory) ? null : Path.Combine(dataDirectory, ConsentSettings.FileName);

    public static Dictionary<string, ConsentState> Load(string? path)
    {
        var states = new Dictionary<string, ConsentState>(StringComparer.Ordinal);
        if (path == null || !File.Exists(path)) return states;
        try
        {
            foreach (var line in File.ReadLines(path))
            {
                int eq = line.IndexOf('=');
                if (eq <= 0) continue;
                var id = line[..eq].Trim();
                var value = line[(eq + 1)..].Trim();
                if (value == "Yes") states[id] = ConsentState.Yes;
                else if (value == "No") states[id] = ConsentState.No;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read the consent answers from {path}: {e.Message}");
            states.Clear();
        }
        return states;
    }

    /// <summary>Writes every answer; false (and an error in the log) when the file cannot be written.</summary>
    public static bool Save(string? path, IReadOnlyDictionary<string, ConsentState> states)
    {
        if (path == null)
        {
            Log.Error("Could not save the consent answers: there is no data directory.");
            return false;
        }
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var w = new StreamWriter(temp, false))
            {
                w.NewLine = "\n";
                foreach (var (id, state) in states.OrderBy(p => p.Key, StringComparer.Ordinal))
                    if (state != ConsentState.Unknown) w.WriteLine($"{id}={state}");
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the consent answers to {path}: {e.Message}");
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
            return false;
        }
    }
}
