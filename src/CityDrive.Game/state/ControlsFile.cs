/*
 * Turns the JSON controls file into key, button and axis tables, and writes a default one when
 * none exists. Load starts from fresh default tables, and the section readers overwrite single
 * entries in them, so whatever the file omits or gets wrong keeps its default. Entries are matched
 * by name to the Actions and Axes arrays of Controls, and the index found there is the index in
 * the tables. Text produces the same format that Load reads, so a change to the layout has to be
 * made on both sides. Nothing is installed here: the caller gets the tables back and puts them to
 * use.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// controls.json: the player's keys, gamepad buttons and axis responses. A missing file is written with the
/// defaults. A file that cannot be read, or an entry in it that makes no sense, costs one log line and its
/// default; the file itself is never rewritten then, so the player's edits stay there to be fixed.
/// </summary>
public static class ControlsFile
{
    /// <summary>Much larger than any controls file of ours: it is not read.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>
    /// The first two arrays are indexed like Controls.Actions and the third like Controls.Axes. The
    /// struct is read-only but its arrays are not, which is what lets the readers fill them in
    /// place.
    /// </summary>
    public readonly record struct Result(KeyCode[][] keys, GamepadButton[][] buttons, AxisBinding[] axes);

    public static Result Load(string path)
    {
        var r = new Result(Controls.DefaultKeys(), Controls.DefaultButtons(), Controls.DefaultAxes());
        string? text = Read(path);
        if (text == null) return r;
        JsonDocument doc;
        // Comments and trailing commas are tolerated because people edit this file by hand; strict
        // parsing would throw and cost them all their bindings.
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            Log.Error($"{path} is not valid JSON ({e.Message}): the default controls are used. Fix the file or delete it to get a fresh one.");
            return r;
        }
        // The elements passed to the readers are views into the document, so anything kept must be
        // copied out as enum values or floats before it is disposed.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{path} does not hold a JSON object: the default controls are used. Fix the file or delete it to get a fresh one.");
                return r;
            }
            // Shared by all three readers so that absent entries end up in one warning instead of
            // one each.
            var missing = new List<string>();
            ReadActions(doc.RootElement, "keys", path, missing, (i, e) => ReadNames<KeyCode>(e, path, $"keys.{Controls.Actions[i].name}", r.keys, i));
            ReadActions(doc.RootElement, "buttons", path, missing, (i, e) => ReadNames<GamepadButton>(e, path, $"buttons.{Controls.Actions[i].name}", r.buttons, i));
            ReadAxes(doc.RootElement, path, missing, r.axes);
            if (missing.Count > 0) Log.Warning($"{path} lacks {string.Join(", ", missing)}: the defaults are used for them.");
        }
        return r;
    }

    /// <summary>The file's text; null when there is none (then the defaults are written) or it cannot be read.</summary>
    private static string? Read(string path)
    {
        var read = SafeFile.ReadText(path, MaxBytes);
        switch (read.status)
        {
            case FileReadStatus.Read: return read.text;
            case FileReadStatus.Missing: Write(path, Text(Controls.DefaultKeys(), Controls.DefaultButtons(), Controls.DefaultAxes())); return null;
            // Covers a file that is too long as well as one that is unreadable. Only the missing
            // case writes.
            default: Log.Error($"Cannot read {path}: {read.problem}. The default controls are used."); return null;
        }
    }

    private static void ReadActions(JsonElement root, string section, string path, List<string> missing, Action<int, JsonElement> read)
    {
        if (!root.TryGetProperty(section, out var obj)) { missing.Add($"\"{section}\""); return; }
        if (obj.ValueKind != JsonValueKind.Object) { Log.Error($"{path}: \"{section}\" is not an object; its defaults are used."); return; }
        // Looks for names in the file that match no action; the loop after it goes the other way,
        // from actions to the file. Both comparisons are case-sensitive, so "Brake" is reported as
        // unknown and "brake" as missing.
        foreach (var p in obj.EnumerateObject())
            if (Controls.IndexOf(p.Name) < 0) Log.Warning($"{path}: \"{section}\" names an unknown action \"{p.Name}\"; it is ignored.");
        for (int i = 0; i < Controls.Actions.Length; i++)
        {
            if (obj.TryGetProperty(Controls.Actions[i].name, out var e)) read(i, e);
            else missing.Add($"{section}.{Controls.Actions[i].name}");
        }
    }

    /// <summary>A list of key or button names. Unknown names are skipped; a list with none known keeps the default.</summary>
    private static void ReadNames<T>(JsonElement e, string path, string where, T[][] into, int index) where T : struct, Enum
    {
        if (e.ValueKind != JsonValueKind.Array) { Log.Error($"{path}: {where} is not a list of names; its default is used."); return; }
        var list = new List<T>();
        int given = 0;
        foreach (var item in e.EnumerateArray())
        {
            given++;
            // TryParse also accepts numbers, so "65" is turned away by its leading digit even if a
            // key has that value. An empty string already fails TryParse, so the [0] is not
            // reached for it. KeyCode.None is a defined name but no key, hence its own test.
            if (item.ValueKind == JsonValueKind.String && Enum.TryParse<T>(item.GetString(), ignoreCase: true, out var v)
                && Enum.IsDefined(v) && !(v is KeyCode k && k == KeyCode.None) && !char.IsDigit(item.GetString()![0]))
            {
                if (!list.Contains(v)) list.Add(v);
            }
            else Log.Warning($"{path}: {where} names \"{item}\", which is no {(typeof(T) == typeof(KeyCode) ? "key" : "gamepad button")} the game knows; it is skipped.");
        }
        // An empty list is a valid choice and leaves the action unbound: [] gives given = 0 and is
        // stored. A list with one unknown name gives given = 1 and no values, so the default
        // stays; one known and one unknown name keep just the known one.
        if (given > 0 && list.Count == 0) { Log.Error($"{path}: {where} names nothing the game knows; its default is used."); return; }
        into[index] = list.ToArray();
    }

    private static void ReadAxes(JsonElement root, string path, List<string> missing, AxisBinding[] into)
    {
        if (!root.TryGetProperty("axes", out var obj)) { missing.Add("\"axes\""); return; }
        if (obj.ValueKind != JsonValueKind.Object) { Log.Error($"{path}: \"axes\" is not an object; its defaults are used."); return; }
        for (int i = 0; i < Controls.Axes.Length; i++)
        {
            string name = Controls.Axes[i].name;
            if (!obj.TryGetProperty(name, out var a)) { missing.Add($"axes.{name}"); continue; }
            if (a.ValueKind != JsonValueKind.Object) { Log.Error($"{path}: axes.{name} is not an object; its default is used."); continue; }
            // Still the default at this point, since the entry is replaced only at the end of the
            // pass. Each field falls back to it separately, so a bad gain does not cost the player
            // a good deadzone.
            var d = into[i];
            var axis = d.axis;
            if (a.TryGetProperty("axis", out var n))
            {
                if (n.ValueKind == JsonValueKind.String && Enum.TryParse<GamepadAxis>(n.GetString(), true, out var v) && Enum.IsDefined(v) && !char.IsDigit(n.GetString()![0])) axis = v;
                else Log.Warning($"{path}: axes.{name}.axis \"{n}\" is no gamepad axis; {d.axis} is used.");
            }
            else missing.Add($"axes.{name}.axis");
            float dz = Number(a, "deadzone", 0f, 0.9f, d.response.deadzone, path, name, missing);
            float gain = Number(a, "gain", 0.1f, 10f, d.response.gain, path, name, missing);
            float exp = Number(a, "exponent", 0.2f, 5f, d.response.exponent, path, name, missing);
            into[i] = new AxisBinding(axis, new AxisResponse(dz, gain, exp));
        }
    }

    /// <summary>
    /// An absent field is only added to the missing list, while a wrong type or a value out of
    /// range is warned about at once. For example, a steer gain of 20 exceeds 10, so the default 1
    /// is returned.
    /// </summary>
    private static float Number(JsonElement a, string field, float min, float max, float fallback, string path, string axis, List<string> missing)
    {
        if (!a.TryGetProperty(field, out var e)) { missing.Add($"axes.{axis}.{field}"); return fallback; }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var v) && v >= min && v <= max) return (float)v;
        Log.Warning($"{path}: axes.{axis}.{field} is {e}, not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; {fallback.ToString(CultureInfo.InvariantCulture)} is used.");
        return fallback;
    }

    /// <summary>The file's text for these controls: readable, one action per line.</summary>
    public static string Text(KeyCode[][] keys, GamepadButton[][] buttons, AxisBinding[] axes)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"keys\": {\n");
        AppendLists(sb, keys);
        sb.Append("  },\n  \"buttons\": {\n");
        AppendLists(sb, buttons);
        sb.Append("  },\n  \"axes\": {\n");
        for (int i = 0; i < axes.Length; i++)
        {
            var r = axes[i].response;
            // The invariant culture keeps the decimal point: under a comma culture 0.12 would
            // become 0,12 and break the JSON. Values are rounded to three decimals, so the default
            // steer axis ends in "deadzone": 0.12, "gain": 1, "exponent": 1.5.
            sb.Append(CultureInfo.InvariantCulture, $"    \"{Controls.Axes[i].name}\": {{ \"axis\": \"{axes[i].axis}\", \"deadzone\": {r.deadzone:0.###}, \"gain\": {r.gain:0.###}, \"exponent\": {r.exponent:0.###} }}");
            sb.Append(i + 1 < axes.Length ? ",\n" : "\n");
        }
        sb.Append("  }\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// List i is written under the name of action i, so the lists must follow the order of
    /// Controls.Actions and not outnumber it. An action with no bindings comes out as [], which
    /// reads back as unbound.
    /// </summary>
    private static void AppendLists<T>(StringBuilder sb, T[][] lists) where T : struct, Enum
    {
        for (int i = 0; i < lists.Length; i++)
        {
            sb.Append($"    \"{Controls.Actions[i].name}\": [");
            sb.Append(string.Join(", ", lists[i].Select(v => $"\"{v}\"")));
            sb.Append(i + 1 < lists.Length ? "],\n" : "]\n");
        }
    }

    /// <summary>Writes a new file whole (never through a link); a failure is logged and the game carries on with the defaults.</summary>
    private static void Write(string path, string text)
    {
        try
        {
            SafeFile.WriteAtomic(path, text);
            Log.Info($"Wrote the default controls to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Cannot write {path}: {e.Message}. The default controls are used.");
        }
    }
}
