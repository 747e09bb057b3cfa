using System.Text;
using System.Text.RegularExpressions;

namespace CityDrive.Tests.Robustness;

/// <summary>
/// Seeded generation for the fuzz tests: each family draws its cases from a table of named makers, so a
/// failure names the maker, the case number and the seed, and the same seed gives the same cases.
/// </summary>
public static class Fuzz
{
    public const int Seed = 20261224;
    public const int Cases = 300;

    /// <summary>Runs <paramref name="check"/> on <see cref="Cases"/> cases drawn from the makers; fails with every case that went wrong.</summary>
    public static void Run<T>(string family, (string name, Func<System.Random, T> make)[] makers, Action<T, List<string>> check)
    {
        var rnd = new System.Random(Seed);
        var failures = new List<string>();
        for (int i = 0; i < Cases; i++)
        {
            var (name, make) = makers[i < makers.Length ? i : rnd.Next(makers.Length)];
            T c = make(rnd);
            var problems = new List<string>();
            try { check(c, problems); }
            catch (Exception e) { problems.Add($"{e.GetType().Name}: {e.Message}"); }
            if (problems.Count > 0) failures.Add($"{family} case {i} ({name}, seed {Seed}): {string.Join("; ", problems)}\n  input: {Show(c)}");
        }
        if (failures.Count > 0) throw new Xunit.Sdk.XunitException($"{failures.Count} of {Cases} cases failed:\n" + string.Join("\n", failures.Take(10)));
    }

    private static string Show<T>(T c)
    {
        string s = c?.ToString() ?? "null";
        s = s.Length > 300 ? s[..300] + "..." : s;
        return Regex.Replace(s, @"[\x00-\x1f]", m => $"\\x{(int)m.Value[0]:x2}");
    }

    public static T Pick<T>(this System.Random r, params T[] items) => items[r.Next(items.Length)];

    /// <summary>White space a number may carry around it.</summary>
    public static string Blank(System.Random r) => r.Next(3) == 0 ? r.Pick(" ", "\t", "  ", "\v", "\f", " \t") : "";

    public static string LineEnd(System.Random r) => r.Pick("\n", "\n", "\r\n", "\r");

    /// <summary>Lines joined with mixed line ends, with or without a final one (a CR before an empty line stays one line end).</summary>
    public static string Join(System.Random r, IEnumerable<string> lines)
    {
        var sb = new StringBuilder();
        var list = lines.ToList();
        string end = "";
        for (int i = 0; i < list.Count; i++)
        {
            sb.Append(list[i]);
            if (i + 1 == list.Count && r.Next(4) == 0) break;
            end = end == "\r" && list[i].Length == 0 ? "\r" : LineEnd(r);
            sb.Append(end);
        }
        return sb.ToString();
    }

    /// <summary>Random bytes that start with no byte-order mark, decoded as the game decodes them.</summary>
    public static string RandomText(System.Random r, int maxBytes)
    {
        var bytes = new byte[r.Next(maxBytes + 1)];
        r.NextBytes(bytes);
        if (bytes.Length > 0 && bytes[0] is 0xEF or 0xFE or 0xFF or 0x00) bytes[0] = (byte)'1';
        for (int i = 0; i < bytes.Length; i++) if (r.Next(3) == 0) bytes[i] = (byte)r.Pick('0', '1', '-', '.', '\n', '\r', ' ', '5', 'e');
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Lines as the files' rules read them: LF, CR or CR LF end a line; a final line end starts no further line.</summary>
    public static List<string> Lines(string text)
    {
        var lines = new List<string>();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '\n' && text[i] != '\r') continue;
            lines.Add(text[start..i]);
            if (text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            start = i + 1;
        }
        if (start < text.Length) lines.Add(text[start..]);
        return lines;
    }

    private const string Ws = @"[\t\n\v\f\r ]*";
    private static readonly Regex Integer = new($"^{Ws}([-+]?)([0-9]+){Ws}$");
    private static readonly Regex Decimal = new($@"^{Ws}[-+]?([0-9]+(\.[0-9]*)?|\.[0-9]+)([eE][-+]?[0-9]+)?{Ws}$");

    /// <summary>A 16-bit signed integer, written in plain digits with an optional sign and white space around it.</summary>
    public static bool IsShort(string line, out short value)
    {
        value = 0;
        var m = Integer.Match(line);
        if (!m.Success) return false;
        string digits = m.Groups[2].Value.TrimStart('0');
        if (digits.Length > 6) return false;
        long v = digits.Length == 0 ? 0 : long.Parse(digits);
        if (m.Groups[1].Value == "-") v = -v;
        if (v < short.MinValue || v > short.MaxValue) return false;
        value = (short)v;
        return true;
    }

    /// <summary>A decimal number, optionally with an exponent, whose value is a finite float.</summary>
    public static bool IsFiniteFloat(string line, out float value)
    {
        value = 0f;
        if (!Decimal.IsMatch(line)) return false;
        value = float.Parse(line.Trim('\t', '\n', '\v', '\f', '\r', ' '), System.Globalization.CultureInfo.InvariantCulture);
        return float.IsFinite(value);
    }

    /// <summary>How a fuzzed file is put in the data folder: as a file, or behind links that must never be written through.</summary>
    public enum Placement { File, LinkToOutside, StaleTempLink, DanglingLink }

    public static Placement Place(System.Random r) => r.Next(10) switch { < 6 => Placement.File, 6 or 7 => Placement.LinkToOutside, 8 => Placement.StaleTempLink, _ => Placement.DanglingLink };

    /// <summary>Writes the text at the path as placed; a dangling link means there is no file to read.</summary>
    public static void Put(string path, string? text, Placement how, string outside)
    {
        File.WriteAllText(Path.Combine(outside, "sentinel"), "keep\n");
        if (text == null) return;
        var bytes = new UTF8Encoding(false).GetBytes(text);
        switch (how)
        {
            case Placement.File: File.WriteAllBytes(path, bytes); break;
            case Placement.LinkToOutside:
                string target = Path.Combine(outside, "target");
                File.WriteAllBytes(target, bytes);
                HostileFs.Link(path, target);
                break;
            case Placement.StaleTempLink:
                File.WriteAllBytes(path, bytes);
                HostileFs.Link(path + ".tmp", Path.Combine(outside, "sentinel"));
                break;
            case Placement.DanglingLink: HostileFs.Link(path, Path.Combine(outside, "nothing")); break;
        }
    }

    /// <summary>Empties a folder, links included (never their targets).</summary>
    public static void Clear(string dir)
    {
        foreach (var e in Directory.EnumerateFileSystemEntries(dir))
        {
            if (new FileInfo(e).LinkTarget == null && Directory.Exists(e)) Directory.Delete(e, true);
            else File.Delete(e);
        }
    }
}
