using CityDrive.Engine;

namespace CityDrive.Game.State;

/// <summary>One thing the player can do, the game key its code reads, and what presses it by default.</summary>
public sealed record ControlAction(string name, KeyCode gameKey, KeyCode[] keys, GamepadButton[] buttons, string english, string russian);

/// <summary>A gamepad axis that drives the car: its name in controls.json, its default axis and response, its captions.</summary>
public sealed record ControlAxis(string name, AxisBinding binding, string english, string russian);

/// <summary>
/// The player's controls: the keys and gamepad buttons of every action and the three analog axes
/// (steering, throttle, brake), as read from controls.json in the data folder (<see cref="ControlsFile"/>).
/// The game's code reads actions by their game keys (W is the throttle, whatever presses it); the input
/// layer turns the bound keys and buttons into those.
/// </summary>
public static class Controls
{
    public const string FileName = "controls.json";

    /// <summary>The actions in the order of the file and of the help overlay.</summary>
    public static readonly ControlAction[] Actions =
    {
        new("throttle", KeyCode.W, new[] { KeyCode.W, KeyCode.UpArrow }, Array.Empty<GamepadButton>(), "Throttle", "Газ"),
        new("brake", KeyCode.S, new[] { KeyCode.S, KeyCode.DownArrow }, Array.Empty<GamepadButton>(), "Brake, reverse", "Тормоз, задний ход"),
        new("steerLeft", KeyCode.A, new[] { KeyCode.A, KeyCode.LeftArrow }, Array.Empty<GamepadButton>(), "Steer left", "Руль влево"),
        new("steerRight", KeyCode.D, new[] { KeyCode.D, KeyCode.RightArrow }, Array.Empty<GamepadButton>(), "Steer right", "Руль вправо"),
        new("handbrake", KeyCode.Space, new[] { KeyCode.Space }, new[] { GamepadButton.South }, "Handbrake", "Ручной тормоз"),
        new("headlights", KeyCode.L, new[] { KeyCode.L }, new[] { GamepadButton.DpadUp }, "Headlights", "Фары"),
        new("camera", KeyCode.C, new[] { KeyCode.C }, new[] { GamepadButton.North }, "Camera view", "Вид камеры"),
        new("indicatorLeft", KeyCode.Q, new[] { KeyCode.Q }, new[] { GamepadButton.DpadLeft }, "Left indicator", "Левый поворотник"),
        new("indicatorRight", KeyCode.E, new[] { KeyCode.E }, new[] { GamepadButton.DpadRight }, "Right indicator", "Правый поворотник"),
        new("hazard", KeyCode.F, new[] { KeyCode.F }, new[] { GamepadButton.DpadDown }, "Hazard lights", "Аварийка"),
        new("tiltLeft", KeyCode.Z, new[] { KeyCode.Z }, Array.Empty<GamepadButton>(), "Tilt left (tilt steering)", "Наклон влево (акселерометр)"),
        new("tiltRight", KeyCode.X, new[] { KeyCode.X }, Array.Empty<GamepadButton>(), "Tilt right (tilt steering)", "Наклон вправо (акселерометр)"),
        new("back", KeyCode.Escape, new[] { KeyCode.Escape }, new[] { GamepadButton.Start }, "Back, pause", "Назад, пауза"),
        new("help", KeyCode.F1, new[] { KeyCode.F1 }, new[] { GamepadButton.Back }, "Show the controls", "Показать управление"),
        new("fullScreen", KeyCode.F11, new[] { KeyCode.F11 }, Array.Empty<GamepadButton>(), "Full screen", "Полный экран"),
        new("map", KeyCode.M, new[] { KeyCode.M }, new[] { GamepadButton.West }, "City map", "Карта города"),
        new("minimap", KeyCode.N, new[] { KeyCode.N }, new[] { GamepadButton.RightBumper }, "Minimap on or off", "Мини-карта вкл/выкл"),
        new("screenshot", KeyCode.F12, new[] { KeyCode.F12 }, Array.Empty<GamepadButton>(), "Screenshot", "Снимок экрана"),
    };

    /// <summary>The analog axes: the stick steers by degrees (finer near the centre), the triggers are the pedals.</summary>
    public static readonly ControlAxis[] Axes =
    {
        new("steer", new AxisBinding(GamepadAxis.LeftX, new AxisResponse(0.12f, 1f, 1.5f)), "Steer", "Руль"),
        new("throttle", new AxisBinding(GamepadAxis.RightTrigger, new AxisResponse(0.05f, 1f, 1f)), "Throttle", "Газ"),
        new("brake", new AxisBinding(GamepadAxis.LeftTrigger, new AxisResponse(0.05f, 1f, 1f)), "Brake, reverse", "Тормоз, задний ход"),
    };

    public const int SteerAxis = 0, ThrottleAxis = 1, BrakeAxis = 2;

    /// <summary>Keys and buttons of each action now, by action index.</summary>
    public static ref KeyCode[][] keys => ref GameSettings.Current.keys;
    public static ref GamepadButton[][] buttons => ref GameSettings.Current.buttons;
    /// <summary>The three axes now (steer, throttle, brake).</summary>
    public static ref AxisBinding[] axes => ref GameSettings.Current.axes;

    public static AxisBinding steer => axes[SteerAxis];
    public static AxisBinding throttle => axes[ThrottleAxis];
    public static AxisBinding brake => axes[BrakeAxis];

    public static KeyCode[][] DefaultKeys() => Actions.Select(a => a.keys.ToArray()).ToArray();
    public static GamepadButton[][] DefaultButtons() => Actions.Select(a => a.buttons.ToArray()).ToArray();
    public static AxisBinding[] DefaultAxes() => Axes.Select(a => a.binding).ToArray();

    public static int IndexOf(string action) => Array.FindIndex(Actions, a => a.name == action);

    /// <summary>Hands the current bindings to the input layer.</summary>
    public static void Install()
    {
        var b = new InputBindings { tiltLeft = KeyCode.Z, tiltRight = KeyCode.X, tiltStick = steer };
        for (int i = 0; i < Actions.Length; i++) b.Bind(Actions[i].gameKey, keys[i], buttons[i]);
        Input.bindings = b;
    }

    /// <summary>Reads controls.json from the data folder (writing the defaults when there is none) and installs it.</summary>
    public static void Load()
    {
        var path = Path.Combine(Application.persistentDataPath, FileName);
        var read = ControlsFile.Load(path);
        keys = read.keys; buttons = read.buttons; axes = read.axes;
        Install();
    }
}
