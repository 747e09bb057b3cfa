using System.Globalization;
using CityDrive.Engine;
using CityDrive.Game.State;

namespace CityDrive.Game.Ui;

/// <summary>
/// The desktop's own controls, on one object kept for the whole run: it loads the player's key and gamepad
/// bindings from controls.json when the game starts, switches full screen (F11) and saves screenshots (F12)
/// into "screenshots" in the data folder, with a short note on screen that says where the picture went.
/// Both keys work everywhere, over menus and dialogs too. It also tells the on-screen drive buttons whether
/// the player is on the keys or the pointer (<see cref="TouchControls"/>).
/// </summary>
public sealed class DesktopControls : Component
{
    public const string ScreenshotFolder = "screenshots";
    /// <summary>Seconds the screenshot note stays (real time: the pause menu stops the game clock).</summary>
    public const float NoteSeconds = 4f;

    public static ref DesktopControls? instance => ref SceneFlow.Current.instance;

    public GUISkin? skin;
    public string note { get; private set; } = "";
    private float _noteUntil;
    private GUIStyle? _noteStyle;

    protected override void Awake()
    {
        if (instance != null && instance != this && !instance.gameObject.IsDestroyed) { Destroy(gameObject); return; }
        instance = this;
        DontDestroyOnLoad(gameObject);
        Controls.Load();
    }

    protected override void Update()
    {
        if (Input.GetWindowKeyDown(KeyCode.F11)) Screen.fullScreen = !Screen.fullScreen;
        if (Input.GetWindowKeyDown(KeyCode.F12)) TakeScreenshot();
        TouchControls.Watch();
    }

    /// <summary>
    /// Saves this frame, once drawn, as "CityDrive YYYY-MM-DD HH-MM-SS.png" (local time) in the screenshots folder;
    /// a name already taken (several shots in one second, another copy of the game) gets " 2", " 3" …
    /// </summary>
    public void TakeScreenshot()
    {
        string dir = Path.Combine(Application.persistentDataPath, ScreenshotFolder);
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Cannot make the screenshot folder {Echo.Cut(dir)}: {Echo.Cut(e.Message)}");
            Show(DesktopTexts.ScreenshotFailed);
            return;
        }
        ScreenCapture.CaptureScreenshot(Path.Combine(dir, Name(DateTime.Now)), saved =>
        {
            if (saved != null) Log.Info($"Screenshot saved to {Echo.Cut(saved)}.");
            Show(saved != null ? DesktopTexts.ScreenshotSaved(saved) : DesktopTexts.ScreenshotFailed);
        });
    }

    /// <summary>The picture's name for this moment; the platform adds a number when it is taken.</summary>
    public static string Name(DateTime when) => "CityDrive " + when.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture) + ".png";

    private void Show(string text)
    {
        note = text;
        _noteUntil = Time.realtimeSinceStartup + NoteSeconds;
        // Above the scene's GUI (the dashboard sits at the top too), without taking its input.
        GUI.ShowLayer(this, modal: false);
    }

    protected override void OnGUI()
    {
        if (note.Length == 0) return;
        if (Time.realtimeSinceStartup >= _noteUntil) { note = ""; GUI.HideLayer(this); return; }
        int w = Screen.width, h = Screen.height;
        var baseSkin = skin ?? GUI.skin;
        _noteStyle ??= new GUIStyle(baseSkin.box) { alignment = TextAnchor.MiddleCenter, wordWrap = false };
        float line = MathF.Max(20f, MathF.Round(h * 0.05f));
        int font = (int)MathF.Round(line * 0.5f);
        float room = w * 0.9f, width = GUI.measureText(note, font) + line;
        if (width > room) { font = Math.Max(6, (int)(font * room / width)); width = room; }
        _noteStyle.fontSize = font;
        GUI.Box(new Rect(MathF.Round((w - width) / 2f), MathF.Round(line * 0.4f), MathF.Round(width), line), note, _noteStyle);
    }
}
