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
}

/// <summary>Unity-style facade over the platform.</summary>
public static class Application
{
    internal static IPlatform? platform;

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
}

/// <summary>The six graphics presets, by the names the game's menu gives them.</summary>
public static class QualitySettings
{
    public static readonly string[] names = { "Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic" };
    public static int GetQualityLevel() => Application.platform?.QualityLevel ?? 0;
    public static void SetQualityLevel(int level) { if (Application.platform != null) Application.platform.QualityLevel = level; }
}
