using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// A system TrueType font with Cyrillic glyphs, loaded at a few sizes; raylib's built-in font
/// (Latin only) when none is found.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = { 18, 36, 72 };
    private readonly Font[] _fonts;
    private readonly bool _own;
    public string? path { get; }

    public FontSet()
    {
        path = FindFontFile();
        if (path != null)
        {
            var codepoints = Codepoints();
            _fonts = new Font[Sizes.Length];
            bool ok = true;
            for (int i = 0; i < Sizes.Length && ok; i++)
            {
                _fonts[i] = LoadQuietly(path, Sizes[i], codepoints);
                ok = RL.IsFontValid(_fonts[i]) && _fonts[i].GlyphCount > 0;
                if (ok) RL.SetTextureFilter(_fonts[i].Texture, TextureFilter.Bilinear);
            }
            if (ok) { _own = true; Log.Info($"GUI font: {path}"); return; }
            for (int i = 0; i < Sizes.Length; i++) if (RL.IsFontValid(_fonts[i])) RL.UnloadFont(_fonts[i]);
            Log.Warning($"The font {path} could not be loaded; texts use the built-in font, which has no Cyrillic letters.");
        }
        else Log.Warning("No TrueType font with Cyrillic letters was found; texts use the built-in font, which has no Cyrillic letters.");
        path = null;
        _fonts = new[] { RL.GetFontDefault() };
    }

    /// <summary>
    /// Loads a font at one size. A few wide Cyrillic signs outgrow raylib's glyph box and it warns about
    /// each of them; they are drawn fine, so its log is kept to errors while the font loads.
    /// </summary>
    internal static Font LoadQuietly(string path, int size, int[] codepoints)
    {
        NativeLog.Install();
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        try { return RL.LoadFontEx(path, size, codepoints, codepoints.Length); }
        finally { RL.SetTraceLogLevel(TraceLogLevel.Warning); }
    }

    /// <summary>The loaded font that suits a pixel size best (the smallest that is not much smaller).</summary>
    public Font For(float size)
    {
        if (!_own) return _fonts[0];
        for (int i = 0; i < _fonts.Length; i++) if (_fonts[i].BaseSize >= size * 0.9f) return _fonts[i];
        return _fonts[^1];
    }

    /// <summary>The built-in font needs letter spacing; TrueType glyphs carry their own.</summary>
    public float Spacing(float size) => _own ? 0f : size / 10f;

    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0f, size);
        return RL.MeasureTextEx(For(size), text, size, Spacing(size));
    }

    // Punctuation and signs the texts use beyond ASCII and Cyrillic: no-break space, ©, «», °, ±, ·, ×, dashes, •, …, №, arrows, €, ₽.
    private static readonly int[] Symbols = { 0xA0, 0xA9, 0xAB, 0xB0, 0xB1, 0xB7, 0xBB, 0xD7, 0x2013, 0x2014, 0x2022, 0x2026, 0x2116, 0x2190, 0x2191, 0x2192, 0x2193, 0x20AC, 0x20BD };

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0x400; c <= 0x4FF; c++) list.Add(c);
        list.AddRange(Symbols);
        return list.ToArray();
    }

    /// <summary>fontconfig's choice for Russian text, then the usual places on each system.</summary>
    public static string? FindFontFile()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("sans-serif:lang=ru");
            using var p = Process.Start(psi);
            if (p != null)
            {
                var output = p.StandardOutput.ReadToEndAsync();
                if (p.WaitForExit(3000) && p.ExitCode == 0)
                {
                    var file = output.Result.Trim();
                    if (file.Length > 0 && File.Exists(file) && IsTrueType(file)) return file;
                }
                else if (!p.HasExited) p.Kill();
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this system: try the usual paths.
        }
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        string[] known =
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
            "/usr/local/share/fonts/DejaVuSans.ttf",
            Path.Combine(windows, "segoeui.ttf"),
            Path.Combine(windows, "arial.ttf"),
            "/System/Library/Fonts/Supplemental/Arial.ttf",
            "/Library/Fonts/Arial.ttf",
        };
        foreach (var f in known) if (f.Length > 0 && Path.IsPathRooted(f) && File.Exists(f)) return f;
        return null;
    }

    // Raylib loads TrueType and OpenType outlines; collections (.ttc) and bitmap fonts it cannot.
    private static bool IsTrueType(string file)
    {
        var ext = Path.GetExtension(file).ToLowerInvariant();
        return ext is ".ttf" or ".otf";
    }

    public void Dispose()
    {
        if (!_own) return;
        foreach (var f in _fonts) RL.UnloadFont(f);
    }
}
