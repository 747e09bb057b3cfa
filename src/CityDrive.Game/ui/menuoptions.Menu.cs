using CityDrive.Engine;
using CityDrive.Game.Ui;

// The menu half of menuoptions, whose settings half is state/menuoptions.cs: one class, so one namespace.
namespace CityDrive.Game.State;

/// <summary>
/// The options menu of the garage: a "Menu" button in the top-right corner opens the main panel, from
/// which the settings, the steering mode, the developer's pages, the privacy policy, the consent dialog
/// and the exit are reached. The open panel is <see cref="ind"/>; while it is not 0 the menu holds the screen, so
/// every other garage control makes way and hears nothing.
/// </summary>
public partial class menuoptions
{
    public GUISkin customSkin = new();
    private readonly ScreenUnit _unit = new();
    /// <summary><see cref="ind"/> at the previous GUI pass; -1 so the initial 0 shows no banner.</summary>
    private int lastind = -1;
    /// <summary>This instance shows the "Menu" button and the backdrop (set in the garage).</summary>
    public bool garage;

    /// <summary>The setting buttons: prefix entry, value entries by value (their count fixes the highest value).</summary>
    internal static readonly (Caption prefix, Caption[] values) Quality = (Caption.QualityLevel, new[] { Caption.Fastest, Caption.Fast, Caption.Simple, Caption.Good, Caption.Beautiful, Caption.Fantastic });
    internal static readonly (Caption prefix, Caption[] values) Reflection = (Caption.Reflection, new[] { Caption.Fast, Caption.Simple, Caption.Good, Caption.Beautiful, Caption.Fantastic });
    internal static readonly (Caption prefix, Caption[] values) Traffic = (Caption.CarTraffic, new[] { Caption.No, Caption.Low, Caption.Medium, Caption.High });
    internal static readonly (Caption prefix, Caption[] values) Water = (Caption.Water, new[] { Caption.Fast, Caption.Good, Caption.Beautiful });
    internal static readonly (Caption prefix, Caption[] values) ShowFps = (Caption.ShowFps, new[] { Caption.No, Caption.Yes });
    internal static readonly (Caption prefix, Caption[] values) FpsLimit = (Caption.FpsLimit, new[] { Caption.Low, Caption.Medium, Caption.High, Caption.Ultra });
    internal static readonly (Caption prefix, Caption[] values) Steering = (Caption.Steering, new[] { Caption.Buttons, Caption.Accelerometer });

    protected override void Start()
    {
        // Every visit to the garage begins with the menu closed.
        ind = 0;
    }

    // A panel left open when the garage ends (opened under the "WAIT..." box on the way to the city) is closed
    // with it: the city has no options menu, and its paint shop and banner would wait on it.
    protected override void OnDestroy()
    {
        if (garage && ind != 0) Close();
    }

    protected override void Update()
    {
        if (!garage) return;
        // The desktop's back key walks back one panel, as the panels' own "Cancel" / "No" / "Continue" do.
        if (Input.GetMenuKeyDown(KeyCode.Escape))
            switch (ind)
            {
                case 0: ind = 1; break;
                case 1: Close(); break;
                case 2: case 3: Cancel(); break;
                default: ind = 1; break;
            }
        HoldScreen();
    }

    /// <summary>In the garage an open panel holds the screen.</summary>
    private void HoldScreen()
    {
        if (garage && ind != 0) GUI.TakeScreen(this, modal: true);
        else GUI.ReleaseScreen(this);
    }

    protected override void OnGUI()
    {
        if (_unit.Changed()) MenuLayout.SetFonts(customSkin, _unit.size);
        GUI.skin = customSkin;

        if (ind != lastind)
        {
            if (lastind == 0) MenuAds.ShowBanner();
            lastind = ind;
        }

        HoldScreen();
        int W = Screen.width, H = Screen.height, s = _unit.size;
        if (garage) MenuButtonOrBackdrop(W, H, s);
        // In this order, so a press that opens a higher panel has it drawn in the same pass.
        if (ind == 1) MainPanel(W, H, s);
        if (ind == 2) SettingsPanel(W, H, s);
        if (ind == 3) ControlPanel(W, H, s);
        if (ind == 4) AboutPanel(W, H, s);
        if (ind == 5) ExitPanel(W, H, s);
        HoldScreen();
    }

    /// <summary>The "Menu" button top right while the menu is closed; a backdrop behind the panels while it is open.</summary>
    private void MenuButtonOrBackdrop(int W, int H, int s)
    {
        if (ind == 0)
        {
            if (MenuLayout.Button(new Rect(W - s, 0f, s, s), Caption.Menu)) ind = 1;
        }
        else
        {
            GUI.Box(new Rect(0f, 0f, W, H), "");
        }
    }

    private void MainPanel(int W, int H, int s)
    {
        float x = (W - 4 * s) / 2, w = 4 * s;
        if (MenuLayout.Button(new Rect(x, (H - 2 * s) / 2, w, 0.5f * s), Caption.Continue)) Close();
        if (MenuLayout.Button(new Rect(x, (H - s) / 2, w, 0.4f * s), Caption.Settings)) ind = 2;
        if (MenuLayout.Button(new Rect(x, (H - 0.2f * s) * 0.5f, w, 0.4f * s), Caption.Control)) ind = 3;
        if (MenuLayout.Button(new Rect(x, (H + 0.6f * s) * 0.5f, w, 0.4f * s), Caption.AboutTheDeveloper)) ind = 4;
        if (MenuLayout.Button(new Rect(x, (H + 1.4f * s) * 0.5f, w, 0.4f * s), Caption.PrivacyPolicy)) Application.OpenURL(LinkSettings.PrivacyPolicy);
        if (MenuAds.ConsentRulesApply && MenuLayout.Button(new Rect(x, (H + 2.2f * s) * 0.5f, w, 0.4f * s), Caption.AdsPersonalization))
        {
            Close();
            MenuAds.StartConsentDialog(this);
        }
        if (MenuLayout.Button(new Rect(x, (H + 3 * s) / 2, w, 0.4f * s), Caption.Exit)) ind = 5;
        VersionCorner.Draw(H, s);
    }

    /// <summary>Two columns of settings; on a screen narrower than the two (4:3, 5:4) they share its width.</summary>
    private void SettingsPanel(int W, int H, int s)
    {
        float w = Math.Min(3.5f * s, W / 2 - 0.05f * s), left = W / 2 - w, right = W / 2, h = 0.5f * s;
        Setting(new Rect(left, (H - 2 * s) / 2, w, h), Quality, ref quallvl);
        Setting(new Rect(right, (H - 2 * s) / 2, w, h), Water, ref water);
        Setting(new Rect(left, (H - s) / 2, w, h), Reflection, ref reflect);
        Setting(new Rect(right, (H - s) / 2, w, h), ShowFps, ref sfps);
        Setting(new Rect(left, H / 2, w, h), Traffic, ref bots);
        Setting(new Rect(right, H / 2, w, h), FpsLimit, ref limitfps);
        AcceptCancel(W, H, s);
    }

    private void ControlPanel(int W, int H, int s)
    {
        Setting(new Rect((W - 4 * s) / 2, (H - 2 * s) / 2, 4 * s, 0.5f * s), Steering, ref rulen);
        AcceptCancel(W, H, s);
    }

    /// <summary>The tallest panel: it starts high enough to reach under the banner, so it moves down clear of it.</summary>
    private static void AboutPanel(int W, int H, int s)
    {
        float x = (W - 4 * s) / 2, w = 4 * s, h = 0.5f * s;
        float top = (H - 3 * s) / 2, cancel = (H + 2.5f * s) * 0.5f;
        float dy = MenuLayout.ClearOfTop(top, cancel + h, W, H, s);
        if (MenuLayout.Button(new Rect(x, (H - 3 * s) / 2 + dy, w, h), Caption.VK)) Application.OpenURL(LinkSettings.VkGroup);
        if (MenuLayout.Button(new Rect(x, (H - 2 * s) / 2 + dy, w, h), Caption.Facebook)) Application.OpenURL(LinkSettings.FacebookProfile);
        if (MenuLayout.Button(new Rect(x, (H - s) / 2 + dy, w, h), Caption.Twitter)) Application.OpenURL(LinkSettings.TwitterProfile);
        if (MenuLayout.Button(new Rect(x, H / 2 + dy, w, h), Caption.YouTube)) Application.OpenURL(LinkSettings.YouTubeChannel);
        if (MenuLayout.Button(new Rect(x, (H + s) / 2 + dy, w, h), Caption.GooglePlay)) Application.OpenURL(LinkSettings.StoreDeveloperPage);
        if (MenuLayout.Button(new Rect(x, cancel + dy, w, h), Caption.Cancel)) ind = 1;
    }

    private static void ExitPanel(int W, int H, int s)
    {
        float x = (W - 4 * s) / 2, w = 4 * s, h = 0.5f * s;
        GUI.Label(new Rect(x, (H - 2 * s) / 2, w, h), languages.Text(Caption.AreYouSure));
        if (MenuLayout.Button(new Rect(x, (H - s) / 2, w, h), Caption.Yes)) Application.Quit();
        if (MenuLayout.Button(new Rect(x, H / 2, w, h), Caption.No)) ind = 1;
    }

    /// <summary>A setting button: its prefix and the current value's text; a press cycles the value, wrapping to 0.</summary>
    private static void Setting(Rect r, (Caption prefix, Caption[] values) setting, ref int value)
    {
        if (MenuLayout.Button(r, SettingCaption(setting, value)))
        {
            value++;
            if (value < 0 || value >= setting.values.Length) value = 0;
        }
    }

    /// <summary>Prefix plus value text; a value outside the range (a hand-edited file) shows the prefix alone.</summary>
    internal static string SettingCaption((Caption prefix, Caption[] values) setting, int value)
    {
        string v = value >= 0 && value < setting.values.Length ? languages.Text(setting.values[value]) : "";
        return languages.Text(setting.prefix) + v;
    }

    private void AcceptCancel(int W, int H, int s)
    {
        if (MenuLayout.Button(new Rect((W - 4 * s) / 2, (H + 2 * s) / 2, 2 * s, 0.5f * s), Caption.Accept))
        {
            OptionWrite(quallvl);
            QualitySettings.SetQualityLevel(quallvl);
            ind = 1;
        }
        if (MenuLayout.Button(new Rect(W / 2, (H + 2 * s) / 2, 2 * s, 0.5f * s), Caption.Cancel)) Cancel();
    }

    private void Cancel()
    {
        OptionReload();
        ind = 1;
    }

    private static void Close()
    {
        ind = 0;
        MenuAds.HideBanner();
    }
}
