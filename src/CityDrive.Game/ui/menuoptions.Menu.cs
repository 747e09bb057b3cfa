using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// The options menu of the garage: a "Menu" button in the top-right corner opens the main panel, from
/// which the settings, the steering mode, the developer's pages, the privacy policy, the consent dialog
/// and the exit are reached. The open panel is <see cref="ind"/>; every garage control hides while it is not 0.
/// </summary>
public partial class menuoptions
{
    public GUISkin customSkin = new();
    private int wight;
    /// <summary>Screen height at the last layout: a desktop window can change its height alone.</summary>
    private int hight;
    private int size;
    /// <summary><see cref="ind"/> at the previous GUI pass; -1 so the initial 0 shows no banner.</summary>
    private int lastind = -1;
    /// <summary>This instance shows the "Menu" button and the backdrop (set in the garage).</summary>
    public bool garage;

    /// <summary>The setting buttons: prefix entry, value entries by value (their count fixes the highest value).</summary>
    internal static readonly (int prefix, int[] values) Quality = (12, new[] { 6, 7, 8, 9, 10, 11 });
    internal static readonly (int prefix, int[] values) Reflection = (13, new[] { 7, 8, 9, 10, 11 });
    internal static readonly (int prefix, int[] values) Traffic = (21, new[] { 1, 22, 23, 24 });
    internal static readonly (int prefix, int[] values) Water = (35, new[] { 7, 9, 10 });
    internal static readonly (int prefix, int[] values) ShowFps = (36, new[] { 1, 0 });
    internal static readonly (int prefix, int[] values) FpsLimit = (40, new[] { 22, 23, 24, 41 });
    internal static readonly (int prefix, int[] values) Steering = (30, new[] { 31, 32 });

    protected override void Start()
    {
        // Every visit to the garage begins with the menu closed.
        ind = 0;
    }

    protected override void Update()
    {
        // The desktop's back key walks back one panel, as the panels' own "Cancel" / "No" / "Continue" do.
        if (!garage || !Input.GetKeyDown(KeyCode.Escape) || loadskr.loading || MenuAds.ConsentDialogVisible) return;
        switch (ind)
        {
            case 0: ind = 1; break;
            case 1: Close(); break;
            case 2: case 3: Cancel(); break;
            default: ind = 1; break;
        }
    }

    protected override void OnGUI()
    {
        int W = Screen.width, H = Screen.height;
        if (W != wight || H != hight)
        {
            size = MenuLayout.Unit(H);
            wight = W;
            hight = H;
            customSkin.button.fontSize = MenuLayout.Font(size, 0.25f);
            customSkin.label.fontSize = MenuLayout.Font(size, 0.25f);
        }
        GUI.skin = customSkin;

        if (ind != lastind)
        {
            if (lastind == 0) MenuAds.ShowBanner();
            lastind = ind;
        }

        int s = size;
        if (garage)
        {
            if (ind == 0 && !loadskr.loading && !MenuAds.ConsentDialogVisible)
            {
                if (MenuLayout.Button(new Rect(W - s, 0f, s, s), languages.textstr[2])) ind = 1;
            }
            else
            {
                GUI.Box(new Rect(0f, 0f, W, H), "");
            }
        }

        var t = languages.textstr;
        if (ind == 1)
        {
            float x = (W - 4 * s) / 2, w = 4 * s;
            if (MenuLayout.Button(new Rect(x, (H - 2 * s) / 2, w, 0.5f * s), t[3])) Close();
            if (MenuLayout.Button(new Rect(x, (H - s) / 2, w, 0.4f * s), t[4])) ind = 2;
            if (MenuLayout.Button(new Rect(x, (H - 0.2f * s) * 0.5f, w, 0.4f * s), t[29])) ind = 3;
            if (MenuLayout.Button(new Rect(x, (H + 0.6f * s) * 0.5f, w, 0.4f * s), t[25])) ind = 4;
            if (MenuLayout.Button(new Rect(x, (H + 1.4f * s) * 0.5f, w, 0.4f * s), t[42])) Application.OpenURL(LinkSettings.PrivacyPolicy);
            if (MenuAds.ConsentRulesApply && MenuLayout.Button(new Rect(x, (H + 2.2f * s) * 0.5f, w, 0.4f * s), t[43]))
            {
                Close();
                MenuAds.StartConsentDialog(this);
            }
            if (MenuLayout.Button(new Rect(x, (H + 3 * s) / 2, w, 0.4f * s), t[5])) ind = 5;
        }
        if (ind == 2)
        {
            float left = W / 2 - 3.5f * s, right = W / 2, w = 3.5f * s, h = 0.5f * s;
            Setting(new Rect(left, (H - 2 * s) / 2, w, h), Quality, ref quallvl);
            Setting(new Rect(right, (H - 2 * s) / 2, w, h), Water, ref water);
            Setting(new Rect(left, (H - s) / 2, w, h), Reflection, ref reflect);
            Setting(new Rect(right, (H - s) / 2, w, h), ShowFps, ref sfps);
            Setting(new Rect(left, H / 2, w, h), Traffic, ref bots);
            Setting(new Rect(right, H / 2, w, h), FpsLimit, ref limitfps);
            AcceptCancel(W, H, s);
        }
        if (ind == 3)
        {
            Setting(new Rect((W - 4 * s) / 2, (H - 2 * s) / 2, 4 * s, 0.5f * s), Steering, ref rulen);
            AcceptCancel(W, H, s);
        }
        if (ind == 4)
        {
            float x = (W - 4 * s) / 2, w = 4 * s, h = 0.5f * s;
            if (MenuLayout.Button(new Rect(x, (H - 3 * s) / 2, w, h), t[26])) Application.OpenURL(LinkSettings.VkGroup);
            if (MenuLayout.Button(new Rect(x, (H - 2 * s) / 2, w, h), t[27])) Application.OpenURL(LinkSettings.FacebookProfile);
            if (MenuLayout.Button(new Rect(x, (H - s) / 2, w, h), t[37])) Application.OpenURL(LinkSettings.TwitterProfile);
            if (MenuLayout.Button(new Rect(x, H / 2, w, h), t[38])) Application.OpenURL(LinkSettings.YouTubeChannel);
            if (MenuLayout.Button(new Rect(x, (H + s) / 2, w, h), t[39])) Application.OpenURL(LinkSettings.StoreDeveloperPage);
            if (MenuLayout.Button(new Rect(x, (H + 2.5f * s) * 0.5f, w, h), t[15])) ind = 1;
        }
        if (ind == 5)
        {
            float x = (W - 4 * s) / 2, w = 4 * s, h = 0.5f * s;
            GUI.Label(new Rect(x, (H - 2 * s) / 2, w, h), t[16]);
            if (MenuLayout.Button(new Rect(x, (H - s) / 2, w, h), t[0])) Application.Quit();
            if (MenuLayout.Button(new Rect(x, H / 2, w, h), t[1])) ind = 1;
        }
    }

    /// <summary>A setting button: its prefix and the current value's text; a press cycles the value, wrapping to 0.</summary>
    private static void Setting(Rect r, (int prefix, int[] values) setting, ref int value)
    {
        if (MenuLayout.Button(r, SettingCaption(setting, value)))
        {
            value++;
            if (value < 0 || value >= setting.values.Length) value = 0;
        }
    }

    /// <summary>Prefix plus value text; a value outside the range (a hand-edited file) shows the prefix alone.</summary>
    internal static string SettingCaption((int prefix, int[] values) setting, int value)
    {
        var t = languages.textstr;
        string v = value >= 0 && value < setting.values.Length ? t[setting.values[value]] : "";
        return t[setting.prefix] + v;
    }

    private void AcceptCancel(int W, int H, int s)
    {
        var t = languages.textstr;
        if (MenuLayout.Button(new Rect((W - 4 * s) / 2, (H + 2 * s) / 2, 2 * s, 0.5f * s), t[14]))
        {
            OptionWrite(quallvl);
            QualitySettings.SetQualityLevel(quallvl);
            ind = 1;
        }
        if (MenuLayout.Button(new Rect(W / 2, (H + 2 * s) / 2, 2 * s, 0.5f * s), t[15])) Cancel();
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
