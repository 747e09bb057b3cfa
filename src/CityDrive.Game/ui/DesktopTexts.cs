/*
 * Supplies the display strings that HelpOverlay draws and DesktopControls puts in its screenshot
 * note. Nothing is cached here: each text is chosen from languages.lang when it is read, so a
 * caller that keeps a string keeps its language too. HelpOverlay therefore rebuilds its stored
 * rows when the language changes, while a note already on screen stays as it was.
 */
using CityDrive.Engine;
using CityDrive.Game.State;

namespace CityDrive.Game.Ui;

/// <summary>The texts of the help overlay and the screenshot note, in English and Russian, and the names of keys, buttons and axes.</summary>
internal static class DesktopTexts
{
    /// <summary>
    /// Only 1 selects Russian; any other value gives English.
    /// </summary>
    private static bool Russian => languages.lang == 1;
    /// <summary>
    /// Both arguments are evaluated before the choice, so interpolated texts are built in both
    /// languages on every call and must have no side effects.
    /// </summary>
    private static string Pick(string english, string russian) => Russian ? russian : english;

    public static string Title => Pick("Controls", "Управление");
    public static string Action => Pick("Action", "Действие");
    public static string Keyboard => Pick("Keyboard", "Клавиатура");
    public static string Gamepad => Pick("Gamepad", "Геймпад");
    public static string Close => Pick("Close", "Закрыть");
    /// <summary>
    /// HelpOverlay.Join shows this dash when an action has no key, button or axis, so its cell is
    /// not left blank.
    /// </summary>
    public static string Unbound => "—";
    public static string PadConnected(string name) => Pick($"Gamepad: {name}", $"Геймпад: {name}");
    public static string NoPad => Pick("No gamepad connected", "Геймпад не подключён");
    /// <summary>
    /// Expects the key names already joined into one string, as HelpOverlay.BuildRows does with ",
    /// ".
    /// </summary>
    public static string Footer(string keys) =>
        Pick($"{keys}: close. Keys and buttons are set in {Controls.FileName} in the data folder.",
             $"{keys}: закрыть. Клавиши и кнопки задаются в файле {Controls.FileName} в папке данных.");
    public static string ScreenshotSaved(string path) => Pick($"Screenshot saved: {Echo.Cut(path)}", $"Снимок экрана сохранён: {Echo.Cut(path)}");
    public static string ScreenshotFailed => Pick("The screenshot could not be saved (see the log)", "Не удалось сохранить снимок экрана (см. журнал)");

    /// <summary>
    /// The action carries its own two names, so a new action needs no entry here.
    /// </summary>
    public static string ActionName(ControlAction a) => Russian ? a.russian : a.english;

    /// <summary>
    /// The digit arm relies on Alpha0 to Alpha9 being consecutive: Alpha7 - Alpha0 is 7, shown as
    /// "7" rather than "Alpha7". A key without an arm shows its enum name in both languages, such
    /// as "F1".
    /// </summary>
    public static string KeyName(KeyCode k) => k switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => (k - KeyCode.Alpha0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.Space => Pick("Space", "Пробел"),
        KeyCode.Escape => "Esc",
        KeyCode.Return => "Enter",
        KeyCode.LeftShift => Pick("Left Shift", "Левый Shift"),
        KeyCode.RightShift => Pick("Right Shift", "Правый Shift"),
        KeyCode.LeftControl => Pick("Left Ctrl", "Левый Ctrl"),
        KeyCode.RightControl => Pick("Right Ctrl", "Правый Ctrl"),
        KeyCode.UpArrow => Pick("Up", "Вверх"),
        KeyCode.DownArrow => Pick("Down", "Вниз"),
        KeyCode.LeftArrow => Pick("Left", "Влево"),
        KeyCode.RightArrow => Pick("Right", "Вправо"),
        KeyCode.PageUp => "Page Up",
        KeyCode.PageDown => "Page Down",
        _ => k.ToString(),
    };

    /// <summary>
    /// Face buttons are bound by position but shown by letter, so South reads "A".
    /// </summary>
    public static string ButtonName(GamepadButton b) => b switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.Back => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.Guide => "Guide",
        GamepadButton.LeftStick => Pick("Left stick press", "Нажатие левого стика"),
        GamepadButton.RightStick => Pick("Right stick press", "Нажатие правого стика"),
        GamepadButton.DpadUp => Pick("D-pad up", "Крестовина вверх"),
        GamepadButton.DpadDown => Pick("D-pad down", "Крестовина вниз"),
        GamepadButton.DpadLeft => Pick("D-pad left", "Крестовина влево"),
        GamepadButton.DpadRight => Pick("D-pad right", "Крестовина вправо"),
        _ => b.ToString(),
    };

    /// <summary>
    /// HelpOverlay puts this name before the action's buttons: steering on LeftX with DpadLeft
    /// bound reads "Left stick, D-pad left".
    /// </summary>
    public static string AxisName(GamepadAxis a) => a switch
    {
        GamepadAxis.LeftX => Pick("Left stick", "Левый стик"),
        GamepadAxis.LeftY => Pick("Left stick up, down", "Левый стик вверх, вниз"),
        GamepadAxis.RightX => Pick("Right stick", "Правый стик"),
        GamepadAxis.RightY => Pick("Right stick up, down", "Правый стик вверх, вниз"),
        GamepadAxis.LeftTrigger => Pick("Left trigger", "Левый курок"),
        GamepadAxis.RightTrigger => Pick("Right trigger", "Правый курок"),
        _ => a.ToString(),
    };
}
