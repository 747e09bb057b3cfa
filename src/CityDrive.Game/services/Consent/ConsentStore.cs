using CityDrive.Engine;

namespace CityDrive.Game.Services.Consent;

/// <summary>
/// The stored answers, one "identifier=Yes" or "identifier=No" line each, in a small file of the data
/// directory. Anything else in the file reads as no answer. Saving writes a temporary file and renames it
/// over the old one, so a crash never leaves half a file behind and a link there is replaced, not followed.
/// </summary>
internal static class ConsentStore
{
    public static string? PathIn(string dataDirectory) =>
        string.IsNullOrEmpty(dataDirectory) ? null : Path.Combine(dataDirectory, ConsentSettings.FileName);

    /// <summary>Longer than this is no answer file of ours: it reads as no answers.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>
    /// The stored answers. <paramref name="writable"/> is false when something is there that cannot be
    /// read (a folder, a pipe, a device, a looping link): that is logged and the file must be left alone.
    /// </summary>
    public static Dictionary<string, ConsentState> Load(string? path, out bool writable)
    {
        var states = new Dictionary<string, ConsentState>(StringComparer.Ordinal);
        writable = true;
        if (path == null) return states;
        var file = SafeFile.ReadText(path, MaxBytes);
        if (file.status == FileReadStatus.Unreadable)
        {
            Log.Error($"Could not read the consent answers from {Echo.Cut(path)}: {Echo.Cut(file.problem)}. It is left as it is for this run.");
            writable = false;
        }
        else if (file.status == FileReadStatus.TooLong)
            Log.Warning(SafeFile.TooLongMessage("consent file", path, MaxBytes) + " It holds no answer.");
        if (file.text == null) return states;
        using var reader = new StringReader(file.text);
        for (string? line; (line = reader.ReadLine()) != null;)
        {
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            var id = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim();
            if (value == "Yes") states[id] = ConsentState.Yes;
            else if (value == "No") states[id] = ConsentState.No;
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
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var text = new System.Text.StringBuilder();
            foreach (var (id, state) in states.OrderBy(p => p.Key, StringComparer.Ordinal))
                if (state != ConsentState.Unknown) text.Append(id).Append('=').Append(state).Append('\n');
            SafeFile.WriteAtomic(path, text.ToString());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Could not save the consent answers to {Echo.Cut(path)}: {Echo.Cut(e.Message)}");
            return false;
        }
    }
}
