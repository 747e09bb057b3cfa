namespace CityDrive.Engine;

/// <summary>What the game needs of the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>Folder for the game's files; it may not exist or be writable, so callers handle errors.</summary>
    string DataDirectory { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    int QualityLevel { get; set; }
    int TargetFrameRate { get; set; }
    /// <summary>Opens an http or https address in the system browser; anything else is refused and logged.</summary>
    void OpenUrl(string url);
    void Quit();
    /// <summary>The window fills the screen at the desktop's resolution; a change takes effect at the next frame.</summary>
    bool FullScreen { get; set; }
    /// <summary>
    /// Saves this frame, as drawn, as a new PNG once the GUI is drawn: at <paramref name="path"/>, or with a number
    /// added when that name is taken (nothing is replaced). <paramref name="done"/> hears the name used, or null.
    /// </summary>
    void CaptureScreenshot(string path, Action<string?>? done);
}

/// <summary>Unity-style facade over the platform.</summary>
public static class Application
{
    /// <summary>The current runtime's platform.</summary>
    internal static IPlatform? platform => Runtime.Current?.platform;

    public static string persistentDataPath => platform?.DataDirectory ?? "";
    public static int targetFrameRate { get => platform?.TargetFrameRate ?? -1; set { if (platform != null) platform.TargetFrameRate = value; } }
    public static void OpenURL(string url) => platform?.OpenUrl(url);
    public static void Quit() => platform?.Quit();
    public static int loadedLevel => SceneManager.loadedSceneIndex;
}

public static class Screen
{
    public static int width => Application.platform?.ScreenWidth ?? 0;
    public static int height => Application.platform?.ScreenHeight ?? 0;
    public static bool fullScreen
    {
        get => Application.platform?.FullScreen ?? false;
        set { if (Application.platform != null) Application.platform.FullScreen = value; }
    }
}

public static class ScreenCapture
{
    /// <summary>Saves this frame as a new PNG once it is drawn (GUI included; a taken name gets a number); <paramref name="done"/> hears the name used, or null.</summary>
    public static void CaptureScreenshot(string path, Action<string?>? done = null)
    {
        if (Application.platform != null) Application.platform.CaptureScreenshot(path, done);
        else done?.Invoke(null);
    }
}

/// <summary>The six graphics presets, by the names the game's menu gives them.</summary>
public static class QualitySettings
{
    public static readonly string[] names = { "Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic" };
    public static int GetQualityLevel() => Application.platform?.QualityLevel ?? 0;
    public static void SetQualityLevel(int level) { if (Application.platform != null) Application.platform.QualityLevel = level; }
}
