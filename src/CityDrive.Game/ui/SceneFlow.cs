using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Ui;

/// <summary>
/// The way between scenes for the run: the scene asked for and whether it loads, the pause, the desktop's controls and whether the touch buttons hide, and the hooks that the command line asks through.
/// The runtime owns it (a new runtime starts with these initial values); the classes named below reach it through
/// static properties of the names the game uses.
/// </summary>
internal sealed class SceneFlow
{
    /// <summary>The current runtime's.</summary>
    internal static SceneFlow Current => Runtime.CurrentState<SceneFlow>();

    // loadskr
    internal int level = 0;
    internal bool loading = false;

    // menupause
    internal int onoff;

    // DesktopControls
    internal DesktopControls? instance;

    // TouchControls
    internal bool hidden;
    internal Vector2 mouseAtHide;

    // CityDriveGame
    internal Action<int> RequestScene = CityDriveGame.LoadLevel;
    internal Action<int> ChooseCar = CityDriveGame.SpawnCar;
}
