using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Game.Garage;
using CityDrive.Game.State;
using CityDrive.Game.Ui;

namespace CityDrive.Game.Rules;

/// <summary>
/// The rules on the driving screen: the posted limit as a round sign below the dashboard, beside the speedometer, and
/// the messages of the latest violations at the top of the screen, between the camera button and the dials.
/// Layout unit: a quarter of the screen height, as every control of the city has.
/// </summary>
public sealed class RuleHud : Component
{
    private RuleWatch? _watch;
    private GUIStyle? _message;
    private static ref Texture2D? _shade => ref AssetCache.Current.shade;

    /// <summary>A dark, half-clear ground for the messages.</summary>
    public static Texture2D Shade
    {
        get
        {
            if (_shade != null) return _shade;
            _shade = new Texture2D(2, 2, "message shade") { wrapMode = TextureWrapMode.Clamp };
            Array.Fill(_shade.pixels, new Color32(20, 12, 10, 190));
            _shade.Apply();
            return _shade;
        }
    }

    protected override void Start() => _watch = GetComponent<RuleWatch>();

    /// <summary>The sign's rectangle: left of the minimap's place, below the rev counter's right half.</summary>
    public static Rect SignRect(int w, int h)
    {
        int s = MenuLayout.Unit(h);
        float d = MathF.Round(s * 0.42f);
        return new Rect(w - MapSide(h) - MathF.Round(s * 0.1f) - d, s + MathF.Round(s * 0.04f), d, d);
    }

    /// <summary>The side of the corner minimap's square: it fills the right column between the dashboard and the handbrake.</summary>
    public static float MapSide(int h) => MathF.Round(MenuLayout.Unit(h) * 0.92f);

    /// <summary>The rectangle of message <paramref name="row"/> (0 at the top), below the frame-rate line when it shows.</summary>
    public static Rect MessageRect(int w, int h, int row)
    {
        int s = MenuLayout.Unit(h);
        float gap = MathF.Round(s * 0.05f), height = MathF.Round(s * 0.24f);
        float x = s + gap, width = w - 3 * s - 2f * gap, top = menuoptions.sfps == 1 ? seefps.LineHeight(s) : 0f;
        return new Rect(x, top + gap + row * (height + gap), MathF.Max(0f, width), height);
    }

    protected override void OnGUI()
    {
        if (_watch == null || spawn.player == null) return;
        int w = Screen.width, h = Screen.height;
        if (w <= 0 || h <= 0) return;
        if (_watch.map != null) GUI.DrawTexture(SignRect(w, h), SignPictures.Face(_watch.limit));
        if (_watch.messages.Count == 0) return;
        int s = MenuLayout.Unit(h);
        _message ??= new GUIStyle { alignment = TextAnchor.MiddleCenter, normal = { background = Shade, textColor = new Color(1f, 0.86f, 0.3f) } };
        for (int i = 0; i < _watch.messages.Count; i++)
        {
            var r = MessageRect(w, h, i);
            if (r.width <= 0f) break;
            var text = RuleTexts.Message(_watch.messages[i].what);
            int font = MenuLayout.Font(s, 0.13f);
            float room = r.width - 12f, width = GUI.measureText(text, font);
            _message.fontSize = width > room && room > 0f ? Math.Max(8, (int)(font * room / width)) : font;
            GUI.Box(r, text, _message);
        }
    }
}
