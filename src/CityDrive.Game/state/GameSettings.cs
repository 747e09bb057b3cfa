using CityDrive.Engine;

namespace CityDrive.Game.State;

/// <summary>
/// The player's settings for the run: the eight options, the language and its text table, the key and button bindings, the rule checker's switches, and what their files' readers remember.
/// The runtime owns it (a new runtime starts with these initial values); the classes named below reach it through
/// static properties of the names the game uses.
/// </summary>
internal sealed class GameSettings
{
    /// <summary>The current runtime's.</summary>
    internal static GameSettings Current => Runtime.CurrentState<GameSettings>();

    // menuoptions
    internal int ind = 0;
    internal int quallvl = 0;
    internal int reflect = 0;
    internal int bots = 0;
    internal int water = 0;
    internal int sfps = 0;
    internal int rulen = 0;
    internal int limitfps = 0;

    // languages
    internal string[] textstr = languages.EmptyTable();
    internal int lang = 0;

    // OptionFile
    internal bool optionFileWriteFailureReported;
    internal string? optionFileInMemory;
    internal bool optionFileLoaded;

    // Controls
    internal KeyCode[][] keys = Controls.DefaultKeys();
    internal GamepadButton[][] buttons = Controls.DefaultButtons();
    internal AxisBinding[] axes = Controls.DefaultAxes();

    // RuleSettings
    internal bool checker = true;
    internal bool minimap = true;
    internal bool ruleSettingsLoaded;
    internal bool ruleSettingsWritable = true;
}
