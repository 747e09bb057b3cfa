using CityDrive.Engine;
using CityDrive.Game.State;

namespace CityDrive.Game.Ui;

/// <summary>
/// Measures the frame rate over half-second windows of real time (so it keeps counting while paused),
/// shows it along the top edge while the display option is on, and applies the frame-rate cap option whenever it changes.
/// </summary>
public class seefps : Component
{
    /// <summary>Length of a measuring window, seconds of real time.</summary>
    public float updateInterval = 0.5f;
    private double lastInterval = 0;
    private int frames = 0;
    private float fps = 0f;
    private int lastlimitfps = -1;
    private int limitFPS = 0;

    // The label text, rebuilt only when the shown rate changes.
    private string? _text;
    private float _textFps = float.NaN;
    // The readout's width, measured again only when the text or the font changes (GUI passes come several a frame).
    private float _width = float.NaN;
    private readonly ScreenUnit _unit = new();
    /// <summary>Skin whose box picture the readout sits on, so it reads over a bright sky as well (scene value).</summary>
    public GUISkin customSkin = new();
    private GUIStyle _style = new();

    /// <summary>The readout's font: a fraction of the layout unit, so it grows with the screen as the menus' captions do.</summary>
    internal const float FontFraction = 0.12f;

    /// <summary>Height of the readout's line at a layout unit: what a panel below the banner leaves free for it.</summary>
    internal static float LineHeight(int size) => MenuLayout.Font(size, FontFraction) * 1.25f + 4f;

    protected override void Start()
    {
        frames = 0;
        lastInterval = Time.realtimeSinceStartup;
        // Above the scene's screen, so the readout stays over the menus that hold it; it takes no input.
        GUI.ShowLayer(this, modal: false);
    }

    protected override void Update()
    {
        frames++;
        double now = Time.realtimeSinceStartup;
        if (lastInterval + updateInterval < now)
        {
            fps = (float)(frames / (now - lastInterval));
            lastInterval = now;
            frames = 0;
        }

        if (menuoptions.limitfps != lastlimitfps)
        {
            lastlimitfps = menuoptions.limitfps;
            switch (lastlimitfps)
            {
                case 0: limitFPS = 30; break;
                case 1: limitFPS = 60; break;
                case 2: limitFPS = 90; break;
                case 3: limitFPS = 120; break;
            }
            Application.targetFrameRate = limitFPS;
        }
    }

    protected override void OnGUI()
    {
        if (menuoptions.sfps != 1) return;
        if (_text == null || !fps.Equals(_textFps))
        {
            _textFps = fps;
            _text = " fps: " + fps.ToString("f2", menuoptions.MyCultureInfo);
            _width = float.NaN;
        }
        if (_unit.Changed())
        {
            _style = new GUIStyle(customSkin.box) { name = "fps", alignment = TextAnchor.MiddleCenter, border = 4, fontSize = MenuLayout.Font(_unit.size, FontFraction) };
            _width = float.NaN;
        }
        if (float.IsNaN(_width)) _width = GUI.measureText(_text, _style.fontSize) + 12f;
        GUI.Label(Place(Screen.width, Screen.height, _unit.size, _width), _text, _style);
    }

    /// <summary>
    /// Along the top edge, right of the garage's "To the city" and the city's camera button, and left of the
    /// "Menu" button and the dials; below the banner while it shows (a menu is open, and its panels leave the line free).
    /// </summary>
    internal static Rect Place(int W, int H, int size, float width)
    {
        float top = MenuAds.BannerVisible ? MenuAds.BannerArea(W, H).yMax : 0f;
        return new Rect(1.55f * size, top, width, LineHeight(size));
    }
}
