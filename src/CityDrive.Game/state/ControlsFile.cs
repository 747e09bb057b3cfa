using System.Globalization;
using System.Text;
using System.Text.Json;
using CityDrive.Engine;

namespace CityDrive.Game.State;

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

    /// <summary>At most this many problems of one file are logged one by one; the rest are counted in one line.</summary>
    public const int MaxProblemsLogged = 20;

    public static Result Load(string path)
    {
        var r = new Result(Controls.DefaultKeys(), Controls.DefaultButtons(), Controls.DefaultAxes());
        string? text = Read(path);
        if (text == null) return r;
        string shown = Echo.Cut(path);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            Log.Error($"{shown} is not valid JSON ({Echo.Cut(e.Message)}): the default controls are used. Fix the file or delete it to get a fresh one.");
            return r;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{shown} does not hold a JSON object: the default controls are used. Fix the file or delete it to get a fresh one.");
                return r;
            }
            new Reader(shown).Read(doc.RootElement, r);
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
            case FileReadStatus.TooLong: Log.Error(SafeFile.TooLongMessage("controls file", path, MaxBytes) + " The default controls are used."); return null;
            default: Log.Error($"Cannot read {Echo.Cut(path)}: {Echo.Cut(read.problem)}. The default controls are used."); return null;
        }
    }

    /// <summary>
    /// One read of the file's object: each entry that makes no sense is logged (up to <see cref="MaxProblemsLogged"/>,
    /// then counted) and costs its own default. Names are matched whole; text that is no valid Unicode (a lone
    /// surrogate escape) is such an entry, never an exception.
    /// </summary>
    private sealed class Reader
    {
        private readonly string _path;
        private readonly List<string> _missing = new();
        private int _problems;

        public Reader(string path) { _path = path; }

        public void Read(JsonElement root, Result r)
        {
            var sections = Members(root, "the file");
            ReadActions(sections, "keys", (i, e) => ReadNames<KeyCode>(e, $"keys.{Controls.Actions[i].name}", r.keys, i, "key"));
            ReadActions(sections, "buttons", (i, e) => ReadNames<GamepadButton>(e, $"buttons.{Controls.Actions[i].name}", r.buttons, i, "gamepad button"));
            ReadAxes(sections, r.axes);
            if (_missing.Count > 0) Log.Warning($"{_path} lacks {string.Join(", ", _missing)}: the defaults are used for them.");
            if (_problems > MaxProblemsLogged) Log.Warning($"{_path}: {_problems - MaxProblemsLogged} more problems are not listed.");
        }

        private void Problem(LogLevel level, string text)
        {
            if (++_problems <= MaxProblemsLogged) Log.Write(level, $"{_path}: {text}");
        }

        /// <summary>An object's members by name; a name given twice is logged and its last value counts, a name that is no valid text is logged and skipped.</summary>
        private Dictionary<string, JsonElement> Members(JsonElement obj, string where)
        {
            var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in obj.EnumerateObject())
            {
                if (!TryName(p, out string name)) { Problem(LogLevel.Warning, $"{where} has a name that is no valid text, {Shown(p)}; it is ignored."); continue; }
                if (members.ContainsKey(name)) Problem(LogLevel.Warning, $"{where} names \"{Echo.Cut(name)}\" twice; the last one is used.");
                members[name] = p.Value;
            }
            return members;
        }

        private void ReadActions(Dictionary<string, JsonElement> sections, string section, Action<int, JsonElement> read)
        {
            if (!sections.TryGetValue(section, out var obj)) { _missing.Add($"\"{section}\""); return; }
            if (obj.ValueKind != JsonValueKind.Object) { Problem(LogLevel.Error, $"\"{section}\" is not an object; its defaults are used."); return; }
            var actions = Members(obj, $"\"{section}\"");
            foreach (var name in actions.Keys)
                if (Controls.IndexOf(name) < 0) Problem(LogLevel.Warning, $"\"{section}\" names an unknown action \"{Echo.Cut(name)}\"; it is ignored.");
            for (int i = 0; i < Controls.Actions.Length; i++)
            {
                if (actions.TryGetValue(Controls.Actions[i].name, out var e)) read(i, e);
                else _missing.Add($"{section}.{Controls.Actions[i].name}");
            }
        }

        /// <summary>A list of key or button names. Unknown names are skipped; a list with none known keeps the default.</summary>
        private void ReadNames<T>(JsonElement e, string where, T[][] into, int index, string kind) where T : struct, Enum
        {
            if (e.ValueKind != JsonValueKind.Array) { Problem(LogLevel.Error, $"{where} is not a list of names; its default is used."); return; }
            var list = new List<T>();
            int given = 0;
            foreach (var item in e.EnumerateArray())
            {
                given++;
                if (TryText(item, out string name) && InputNames.TryFind<T>(name, out var v))
                {
                    if (!list.Contains(v)) list.Add(v);
                }
                else Problem(LogLevel.Warning, $"{where} names {Echo.Cut(item.GetRawText())}, which is no {kind} the game knows; it is skipped.");
            }
            if (given > 0 && list.Count == 0) { Problem(LogLevel.Error, $"{where} names nothing the game knows; its default is used."); return; }
            into[index] = list.ToArray();
        }

        private void ReadAxes(Dictionary<string, JsonElement> sections, AxisBinding[] into)
        {
            if (!sections.TryGetValue("axes", out var obj)) { _missing.Add("\"axes\""); return; }
            if (obj.ValueKind != JsonValueKind.Object) { Problem(LogLevel.Error, "\"axes\" is not an object; its defaults are used."); return; }
            var axes = Members(obj, "\"axes\"");
            for (int i = 0; i < Controls.Axes.Length; i++)
            {
                string name = Controls.Axes[i].name;
                if (!axes.TryGetValue(name, out var a)) { _missing.Add($"axes.{name}"); continue; }
                if (a.ValueKind != JsonValueKind.Object) { Problem(LogLevel.Error, $"axes.{name} is not an object; its default is used."); continue; }
                var fields = Members(a, $"axes.{name}");
                var d = into[i];
                var axis = d.axis;
                if (fields.TryGetValue("axis", out var n))
                {
                    if (TryText(n, out string text) && InputNames.TryFind<GamepadAxis>(text, out var v)) axis = v;
                    else Problem(LogLevel.Warning, $"axes.{name}.axis {Echo.Cut(n.GetRawText())} is no gamepad axis; {d.axis} is used.");
                }
                else _missing.Add($"axes.{name}.axis");
                float dz = Number(fields, "deadzone", 0f, 0.9f, d.response.deadzone, name);
                float gain = Number(fields, "gain", 0.1f, 10f, d.response.gain, name);
                float exp = Number(fields, "exponent", 0.2f, 5f, d.response.exponent, name);
                into[i] = new AxisBinding(axis, new AxisResponse(dz, gain, exp));
            }
        }

        private float Number(Dictionary<string, JsonElement> a, string field, float min, float max, float fallback, string axis)
        {
            if (!a.TryGetValue(field, out var e)) { _missing.Add($"axes.{axis}.{field}"); return fallback; }
            if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var v) && v >= min && v <= max) return (float)v;
            Problem(LogLevel.Warning, $"axes.{axis}.{field} is {Echo.Cut(e.GetRawText())}, not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; {fallback.ToString(CultureInfo.InvariantCulture)} is used.");
            return fallback;
        }

        /// <summary>A JSON string as text; false for anything else, and for an escape that is no valid Unicode.</summary>
        private static bool TryText(JsonElement e, out string text)
        {
            text = "";
            if (e.ValueKind != JsonValueKind.String) return false;
            try { text = e.GetString()!; return true; }
            catch (InvalidOperationException) { return false; }
        }

        private static bool TryName(JsonProperty p, out string name)
        {
            try { name = p.Name; return true; }
            catch (InvalidOperationException) { name = ""; return false; }
        }

        /// <summary>A member as the file writes it (escapes kept), for a name that cannot be shown as text.</summary>
        private static string Shown(JsonProperty p) => Echo.Cut(p.ToString());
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
            Log.Info($"Wrote the default controls to {Echo.Cut(path)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Cannot write {Echo.Cut(path)}: {Echo.Cut(e.Message)}. The default controls are used.");
        }
    }
}
