using CityDrive.Engine;
using CityDrive.Engine.Raylib;

namespace CityDrive;

/// <summary>Opens the game window.</summary>
public static class WindowBackend
{
    public static IBackend? Create(int width, int height, bool fullscreen)
    {
        try
        {
            return new RaylibBackend(width, height, fullscreen);
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }
}
