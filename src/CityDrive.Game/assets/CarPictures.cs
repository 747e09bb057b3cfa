/*
 * Draws the dashboard's dial, needle and button pictures in code and keeps them for reuse. Each
 * property or Button call looks in AssetCache.Current first and draws only when its slot or key is
 * empty, so a picture costs its drawing time on first use. Drawing goes through a CarCanvas,
 * painted from back to front and turned into a texture at the end. Dials and needle share one
 * size, centre and angle convention: NeedleDirection turns an angle from engine into a direction
 * on the picture, which keeps the marks under the needle.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Car;

namespace CityDrive.Game.Assets;

/// <summary>
/// The dashboard dials, the needle and the ten drive-button pictures, drawn once at start-up.
/// The needle picture points left at rotation 0; the dashboard turns it clockwise by
/// speed × 1.5 − 45 and revs × 0.035 − 55 degrees, so a value's marking sits where that angle points.
/// </summary>
public static class CarPictures
{
    /// <summary>
    /// Shared by both dials and the needle, so their centres coincide. Only the radius follows this
    /// size; tick lengths, line widths, text scales and the hub are fixed pixel values and need
    /// adjusting with it.
    /// </summary>
    public const int DialSize = 256;
    public const int ButtonSize = 128;

    /// <summary>
    /// A ref into the current cache, so that ??= in the properties below stores the new texture
    /// there and not in a copy.
    /// </summary>
    private static ref Texture2D? _spm => ref AssetCache.Current.spm;
    private static ref Texture2D? _thm => ref AssetCache.Current.thm;
    private static ref Texture2D? _strl => ref AssetCache.Current.strl;
    private static ref Dictionary<string, Texture2D>? _buttons => ref AssetCache.Current.buttons;

    public static Texture2D Speedometer => _spm ??= Dial(false);
    public static Texture2D RevCounter => _thm ??= Dial(true);
    public static Texture2D Needle => _strl ??= DrawNeedle();

    /// <summary>Screen direction (y down) of a needle turned clockwise by <paramref name="degrees"/> from pointing left.</summary>
    public static Vector2 NeedleDirection(float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        // Both signs are negative because 0 points left and y grows downwards: 0 gives (-1, 0), 90
        // gives (0, -1), straight up, and 180 gives (1, 0), right.
        return new Vector2(-MathF.Cos(a), -MathF.Sin(a));
    }

    private static readonly Color Face = new(0.06f, 0.07f, 0.09f, 0.92f);
    private static readonly Color Rim = new(0.75f, 0.77f, 0.8f);
    private static readonly Color Mark = new(0.95f, 0.95f, 0.92f);
    private static readonly Color Red = new(0.9f, 0.12f, 0.1f);

    private static Texture2D Dial(bool revs)
    {
        var c = new CarCanvas(DialSize, DialSize);
        // R is 128 - 6 = 122, so the rim disc of radius 126 still ends 2 pixels inside the
        // picture's edge.
        float cx = DialSize / 2f, cy = DialSize / 2f, R = DialSize / 2f - 6f;
        c.Disc(cx, cy, R + 4f, Rim);
        c.Disc(cx, cy, R, Face);
        if (revs)
        {
            // Red zone from 5,500 revs to the end of the scale.
            for (float v = 5500f; v < 8000f; v += 20f)
            {
                // The band is a chain of 125 short chords at radius 112, each spanning 20 revs,
                // which passes for an arc. It is drawn before the ticks so that they lie over it.
                var d0 = NeedleDirection(engine.RevNeedleAngle(v));
                var d1 = NeedleDirection(engine.RevNeedleAngle(v + 20f));
                c.Line(cx + d0.X * (R - 10f), cy + d0.Y * (R - 10f), cx + d1.X * (R - 10f), cy + d1.Y * (R - 10f), 9f, Red);
            }
            for (int v = 0; v <= 8000; v += 250)
            {
                // A tick every 250 revs, long and numbered at whole thousands only, so the integer
                // division in the label loses nothing.
                bool major = v % 1000 == 0;
                Tick(c, cx, cy, R, engine.RevNeedleAngle(v), major, v >= 5500 ? Red : Mark);
                if (major) Number(c, cx, cy, R, engine.RevNeedleAngle(v), (v / 1000).ToString(), 3f);
            }
            c.Text("x1000", cx, cy + R * 0.42f, 2f, Mark);
            c.Text("rpm", cx, cy + R * 0.58f, 2f, Mark);
        }
        else
        {
            for (int v = 0; v <= 200; v += 5)
            {
                // Odd multiples of 5 get a half-length tick and no number. Of the rest, 20, 40 and
                // so on are long and numbered, while 10, 30 and so on stay short and bare.
                if (v % 10 != 0 && v > 0) { Tick(c, cx, cy, R, engine.SpeedNeedleAngle(v), false, Mark, 0.5f); continue; }
                bool major = v % 20 == 0;
                Tick(c, cx, cy, R, engine.SpeedNeedleAngle(v), major, Mark);
                if (major) Number(c, cx, cy, R, engine.SpeedNeedleAngle(v), v.ToString(), v >= 100 ? 2f : 2.5f);
            }
            c.Text("km/h", cx, cy + R * 0.5f, 2f, Mark);
        }
        return c.ToTexture(revs ? "thm" : "spm");
    }

    private static void Tick(CarCanvas c, float cx, float cy, float R, float angle, bool major, Color col, float scale = 1f)
    {
        var d = NeedleDirection(angle);
        // With R = 122, ticks end at radius 119 and start at 97 when major, 106 when minor and
        // 112.5 at scale 0.5. The scale shortens the tick but leaves its width alone.
        float r0 = R - (major ? 22f : 13f) * scale - 3f, r1 = R - 3f;
        c.Line(cx + d.X * r0, cy + d.Y * r0, cx + d.X * r1, cy + d.Y * r1, major ? 4f : 2f, col);
    }

    private static void Number(CarCanvas c, float cx, float cy, float R, float angle, string text, float scale)
    {
        var d = NeedleDirection(angle);
        // Radius 80, which is 17 pixels inside the inner end of a major tick.
        float r = R - 42f;
        c.Text(text, cx + d.X * r, cy + d.Y * r, scale, Mark);
    }

    private static Texture2D DrawNeedle()
    {
        var c = new CarCanvas(DialSize, DialSize);
        float cx = DialSize / 2f, cy = DialSize / 2f, R = DialSize / 2f - 6f;
        var orange = new Color(1f, 0.35f, 0.05f);
        // The tip lies at x = 22, 106 pixels left of the centre, just reaching the inner end of a
        // minor tick; the tail runs 18 pixels past the pivot. The hub discs come afterwards to
        // cover the pivot.
        c.Polygon(orange, new Vector2(cx - (R - 16f), cy), new Vector2(cx + 18f, cy - 5f), new Vector2(cx + 18f, cy + 5f));
        c.Disc(cx, cy, 12f, new Color(0.2f, 0.2f, 0.22f));
        c.Disc(cx, cy, 5f, new Color(0.6f, 0.6f, 0.62f));
        return c.ToTexture("strl");
    }

    /// <summary>The button pictures by the drive controls' field names: W, A, S, D, SPA, SVET, CAM, POVORL, POVORR, POVORA.</summary>
    public static Texture2D Button(string name)
    {
        _buttons ??= new Dictionary<string, Texture2D>();
        // Names are matched exactly, including case. An unknown name matches no case in
        // DrawButton, so it yields a bare plate, which is cached like the others.
        if (!_buttons.TryGetValue(name, out var t)) _buttons[name] = t = DrawButton(name);
        return t;
    }

    private static Texture2D DrawButton(string name)
    {
        int n = ButtonSize;
        var c = new CarCanvas(n, n);
        var plate = new Color(0.1f, 0.11f, 0.13f, 0.55f);
        var white = new Color(1f, 1f, 1f, 0.9f);
        var amber = new Color(1f, 0.7f, 0.1f, 0.95f);
        c.RoundRect(6, 6, n - 12, n - 12, 22, new Color(1f, 1f, 1f, 0.35f));
        c.RoundRect(10, 10, n - 20, n - 20, 18, plate);
        float m = n / 2f;
        switch (name)
        {
            // For W the tip is at y = 26, and the head's base and the shaft's top meet at m + 14 =
            // 78. The other arrows repeat this pattern turned, so head and shaft offsets must
            // change together.
            case "W": c.Polygon(white, new(m, 26), new(n - 28, m + 14), new(28, m + 14)); c.Rect(m - 12, m + 14, 24, 26, white); break;
            case "S": c.Polygon(white, new(m, n - 26), new(n - 28, m - 14), new(28, m - 14)); c.Rect(m - 12, m - 40, 24, 26, white); break;
            case "A": c.Polygon(white, new(26, m), new(m + 14, 28), new(m + 14, n - 28)); c.Rect(m + 14, m - 12, 26, 24, white); break;
            case "D": c.Polygon(white, new(n - 26, m), new(m - 14, 28), new(m - 14, n - 28)); c.Rect(m - 40, m - 12, 26, 24, white); break;
            case "SPA":
                c.Ring(m, m, 36, 7, new Color(0.95f, 0.25f, 0.2f, 0.95f));
                c.Text("P", m, m, 6f, white);
                break;
            case "SVET":
                // A headlamp: a half disc with beams.
                c.Disc(m - 14, m, 24, new Color(0.55f, 0.85f, 1f, 0.95f));
                // Lays the plate colour over x 24 to 50, the left half of the disc, which spans 26
                // to 74.
                c.Rect(m - 40, m - 26, 26, 52, plate);
                // The beams start 13 pixels apart and end 16 apart, so they fan out to the right.
                for (int i = -2; i <= 2; i++) c.Line(m + 16, m + i * 13, m + 44, m + i * 13 + i * 3, 6, new Color(0.55f, 0.85f, 1f, 0.95f));
                break;
            case "CAM":
                c.RoundRect(m - 38, m - 22, 60, 44, 8, white);
                c.Polygon(white, new(m + 20, m), new(m + 42, m - 20), new(m + 42, m + 20));
                c.Disc(m - 8, m, 11, plate);
                break;
            case "POVORL": c.Polygon(amber, new(24, m), new(m + 4, 30), new(m + 4, n - 30)); c.Rect(m + 4, m - 11, 34, 22, amber); break;
            case "POVORR": c.Polygon(amber, new(n - 24, m), new(m - 4, 30), new(m - 4, n - 30)); c.Rect(m - 38, m - 11, 34, 22, amber); break;
            case "POVORA":
                c.Polygon(new Color(0.95f, 0.2f, 0.15f, 0.95f), new(m, 24), new(n - 22, n - 30), new(22, n - 30));
                // A smaller triangle in the plate colour over the red one leaves a red border
                // around the exclamation mark.
                c.Polygon(plate, new(m, 46), new(n - 42, n - 41), new(42, n - 41));
                c.Text("!", m, m + 12, 4f, white);
                break;
        }
        return c.ToTexture(name);
    }
}
