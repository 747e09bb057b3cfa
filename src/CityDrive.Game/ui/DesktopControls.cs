using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// The desktop's own controls, on one object kept for the whole run: it loads the player's key and gamepad
/// bindings from controls.json when the game starts.
/// </summary>
public sealed class DesktopControls : Component
{
    public static DesktopControls? instance;

    protected override void Awake()
    {
        if (instance != null && instance != this && !instance.gameObject.IsDestroyed) { Destroy(gameObject); return; }
        instance = this;
        DontDestroyOnLoad(gameObject);
        Controls.Load();
    }

    internal static void ResetStatics() => instance = null;
}
