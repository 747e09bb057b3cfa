using System.Diagnostics;

namespace CityDrive.Engine;

/// <summary>Platform services of a desktop machine; the screen size comes from the backend.</summary>
public sealed class DesktopPlatform : IPlatform
{
    private readonly Func<(int w, int h)> _screen;
    private int _quality;

    public DesktopPlatform(string dataDirectory, Func<(int w, int h)> screen)
    {
        DataDirectory = dataDirectory;
        _screen = screen;
    }

    public string DataDirectory { get; }
    public int ScreenWidth => _screen().w;
    public int ScreenHeight => _screen().h;
    public int TargetFrameRate { get; set; } = -1;
    public bool QuitRequested { get; private set; }
    /// <summary>Links handed to the browser, newest last (tests read it; no browser opens when <see cref="OpenLinks"/> is false).</summary>
    public readonly List<string> openedLinks = new();
    public bool OpenLinks { get; set; } = true;

    /// <summary>Out-of-range levels are kept as given (the renderer clamps when it picks a preset).</summary>
    public int QualityLevel { get => _quality; set => _quality = value; }

    public void Quit() => QuitRequested = true;

    /// <summary>The window the game draws in (none for headless runs and tests).</summary>
    public IBackend? display { get; set; }
    private bool _fullScreen;
    public bool FullScreen
    {
        get => display?.FullScreen ?? _fullScreen;
        set { _fullScreen = value; if (display != null) display.FullScreen = value; }
    }

    private readonly List<(string path, Action<string?>? done)> _screenshots = new();
    public void CaptureScreenshot(string path, Action<string?>? done) => _screenshots.Add((path, done));

    /// <summary>
    /// Saves the screenshots asked for this frame; called once the frame is drawn. <paramref name="save"/> writes
    /// the picture whole to a temporary name (false when it could not); it then takes a name that replaces nothing.
    /// </summary>
    public void SaveScreenshots(Func<string, bool> save)
    {
        if (_screenshots.Count == 0) return;
        var list = _screenshots.ToArray();
        _screenshots.Clear();
        foreach (var (path, done) in list)
        {
            string? saved = SaveOne(path, save);
            try { done?.Invoke(saved); }
            catch (Exception e) { Log.Exception(e, "screenshot"); }
        }
    }

    private static string? SaveOne(string path, Func<string, bool> save)
    {
        string tmp = SafeFile.TempName(path);
        try
        {
            return save(tmp) ? SafeFile.PublishNew(tmp, path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Screenshot {Echo.Cut(path)}: {Echo.Cut(e.Message)}");
            return null;
        }
    }

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Refused to open a link that is not http or https: {url}");
            return;
        }
        openedLinks.Add(uri.AbsoluteUri);
        if (!OpenLinks) return;
        try
        {
            // The address is one argument of the opener, never a shell command line.
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "rundll32"; psi.ArgumentList.Add("url.dll,FileProtocolHandler"); }
            else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
            else psi.FileName = "xdg-open";
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri} in the browser: {e.Message}");
        }
    }

    /// <summary>The per-user data folder named <paramref name="folderName"/> (in the local application data).</summary>
    public static string DefaultDataDirectory(string folderName)
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, folderName);
    }
}
