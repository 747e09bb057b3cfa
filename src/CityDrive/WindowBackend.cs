using CityDrive.Engine;

namespace CityDrive;

/// <summary>Opens the game window.</summary>
public static class WindowBackend
{
    public static IBackend? Create(int width, int height, bool fullscreen)
    {
        Log.Error("This build has no window backend yet; run with --headless.");
        return null;
    }
}
