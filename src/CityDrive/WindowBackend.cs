/*
 * Builds the Raylib backend with the game's title and painted icon; an InvalidOperationException
 * on the way becomes a logged error and a null result, which callers must check.
 */
using CityDrive.Engine;
using CityDrive.Engine.Raylib;

namespace CityDrive;

/// <summary>Opens the game window, with the game's title and icon.</summary>
public static class WindowBackend
{
    public static IBackend? Create(int width, int height, bool fullscreen)
    {
        try
        {
            return new RaylibBackend(width, height, fullscreen, title: CityDrive.Game.CityDriveGame.WindowTitle, icon: CityDrive.Game.Assets.WindowIcon.Paint());
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }
}
