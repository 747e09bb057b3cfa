using CityDrive.Engine;
using CityDrive.Game.Rules;
using CityDrive.Game.State;

namespace CityDrive.Game.Ui;

/// <summary>
/// The pause menu of the city scenes, opened and closed with the back key (Escape): "Continue",
/// "Garage" and "Exit", the last two behind "Are you sure?", and below them the drive's summary. The game stands
/// still while it is open, and the menu holds the screen: the driving controls and dials are not drawn (the drive
/// input itself goes on, so the places of the hidden buttons still answer a touch).
/// </summary>
public sealed class menupause : Component
{
    public GUISkin customSkin = new();
    private readonly ScreenUnit _unit = new();
    private GUIStyle _wait = new();
    /// <summary>0 running, 1 pause panel, 2 confirming the return to the garage, 3 confirming exit.</summary>
    public static ref int onoff => ref SceneFlow.Current.onoff;
    /// <summary>The interstitial gate is running.</summary>
    public bool load;
    /// <summary>Count-down of the gate, seconds (decreased on every GUI pass).</summary>
    public float time = 3f;
    private float gateStarted;
    private DriveSummary? _summary;

    protected override void Start() => _summary = FindObjectOfType<DriveSummary>();

    protected override void Update()
    {
        // The back key opens the menu and closes it again, unless a dialog above it holds the keys.
        // On the way out to the garage the key must not pause: the pause would outlive the scene change.
        if (Input.GetMenuKeyDown(KeyCode.Escape) && !load)
        {
            if (onoff != 0) Resume();
            else
            {
                onoff = 1;
                Time.timeScale = 0f;
                MenuAds.ShowBanner();
            }
        }
        HoldScreen();
    }

    /// <summary>While a panel is open the menu holds the screen.</summary>
    private void HoldScreen()
    {
        if (onoff != 0) GUI.TakeScreen(this, modal: false);
        else GUI.ReleaseScreen(this);
    }

    private static void Resume()
    {
        onoff = 0;
        Time.timeScale = 1f;
        MenuAds.HideBanner();
    }

    protected override void OnGUI()
    {
        if (_unit.Changed())
        {
            MenuLayout.SetFonts(customSkin, _unit.size);
            _wait = InterstitialGate.WaitStyle(customSkin, _unit.size);
        }
        GUI.skin = customSkin;
        HoldScreen();

        if (onoff != 0)
        {
            int W = Screen.width, H = Screen.height, s = _unit.size;
            float x = (W - 4 * s) / 2;
            GUI.Box(new Rect(0f, 0f, W, H), "");
            if (onoff == 1)
            {
                if (MenuLayout.Button(new Rect(x, (H - 2 * s) / 2, 4 * s, 0.5f * s), Caption.Continue)) Resume();
                if (MenuLayout.Button(new Rect(x, (H - s) / 2, 4 * s, 0.5f * s), Caption.Garage)) onoff = 2;
                if (MenuLayout.Button(new Rect(x, H / 2, 4 * s, 0.5f * s), Caption.Exit)) onoff = 3;
                _summary?.Draw(W, H, s);
            }
            if (onoff == 2)
            {
                GUI.Label(new Rect(x, (H - 2 * s) / 2, 4 * s, 0.5f * s), languages.Text(Caption.AreYouSure));
                if (MenuLayout.Button(new Rect(x, (H - s) / 2, 4 * s, 0.5f * s), Caption.Yes)) BackToGarage();
                if (MenuLayout.Button(new Rect(x, H / 2, 4 * s, 0.5f * s), Caption.No)) onoff = 1;
            }
            if (onoff == 3)
            {
                GUI.Label(new Rect(x, (H - 2 * s) / 2, 4 * s, 0.5f * s), languages.Text(Caption.AreYouSure));
                if (MenuLayout.Button(new Rect(x, (H - s) / 2, 4 * s, 0.5f * s), Caption.Yes)) Application.Quit();
                if (MenuLayout.Button(new Rect(x, H / 2, 4 * s, 0.5f * s), Caption.No)) onoff = 1;
            }
        }

        if (load) InterstitialGate.Pass(ref time, ref gateStarted, 1, _wait);
        HoldScreen();
    }

    private void BackToGarage()
    {
        onoff = 0;
        MenuAds.HideBanner();
        if (InterstitialGate.Due)
        {
            time = 3f;
            load = true;
            gateStarted = Time.realtimeSinceStartup;
            InterstitialGate.Begin(this);
            Time.timeScale = 1f;
        }
        else
        {
            loadskr.level = 1;
        }
    }
}
