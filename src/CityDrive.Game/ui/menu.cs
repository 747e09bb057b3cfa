using CityDrive.Engine;
using CityDrive.Game.State;

namespace CityDrive.Game.Ui;

/// <summary>
/// The main menu of the garage: the caption "To the city" and the "Day" and "Night" buttons,
/// which go to scene 2 or 3, through the interstitial gate when an interstitial is due.
/// </summary>
public sealed class menu : Component
{
    public GUISkin customSkin = new();
    private readonly ScreenUnit _unit = new();
    private GUIStyle _wait = new();
    /// <summary>The interstitial gate is running.</summary>
    public bool load;
    /// <summary>Count-down of the gate, seconds (decreased on every GUI pass).</summary>
    public float time = 3f;
    private int nextload;
    private float gateStarted;

    protected override void OnGUI()
    {
        if (_unit.Changed())
        {
            MenuLayout.SetFonts(customSkin, _unit.size, box: 0.15f);
            _wait = InterstitialGate.WaitStyle(customSkin, _unit.size);
        }
        GUI.skin = customSkin;

        // The options menu, the consent dialog and the loader hold the screen while they show: then these make way
        // (asked here, since during its advert gate this menu runs above the screen as a layer).
        if (GUI.OnScreen(this))
        {
            float s = _unit.size;
            GUI.Box(new Rect(0f, 0f, 1.5f * s, 0.25f * s), languages.Text(Caption.ToTheCity));
            if (GUI.Button(new Rect(0f, 0.25f * s, 0.75f * s, 0.75f * s), languages.Text(Caption.Day))) Go(2);
            if (GUI.Button(new Rect(0.75f * s, 0.25f * s, 0.75f * s, 0.75f * s), languages.Text(Caption.Night))) Go(3);
        }

        if (load) InterstitialGate.Pass(ref time, ref gateStarted, nextload, _wait);
    }

    private void Go(int scene)
    {
        if (InterstitialGate.Due)
        {
            time = 3f;
            load = true;
            nextload = scene;
            gateStarted = Time.realtimeSinceStartup;
            InterstitialGate.Begin(this);
        }
        else
        {
            loadskr.level = scene;
        }
    }
}
