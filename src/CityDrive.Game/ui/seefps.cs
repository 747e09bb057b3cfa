using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// Measures the frame rate over half-second windows of real time (so it keeps counting while paused),
/// shows it top left while the display option is on, and applies the frame-rate cap option whenever it changes.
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

    protected override void Start()
    {
        frames = 0;
        lastInterval = Time.realtimeSinceStartup;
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
        }
        GUILayout.Label(_text);
    }
}
