using CityDrive.Engine;

namespace CityDrive.Game.Services.Consent;

/// <summary>
/// The consent package as the game sees it: whether the rules apply, the stored answer of an identifier
/// and whether the dialog is on screen. While <see cref="IsDialogVisible"/> is true the garage controls,
/// the orbit camera, the main menu and the options screen neither draw nor react.
/// </summary>
public static class ConsentPackage
{
    private static ref bool? _regionApplies => ref ServiceState.Current.regionApplies;
    private static ref Dictionary<string, ConsentState>? _states => ref ServiceState.Current.states;
    private static ref string? _statesPath => ref ServiceState.Current.statesPath;
    // False when the file was there but could not be read: it is left alone, and answers live in memory.
    private static ref bool _statesWritable => ref ServiceState.Current.statesWritable;

    /// <summary>Whether the consent rules apply to this player (<see cref="ConsentSettings.Mode"/>, else the system's region).</summary>
    public static bool RulesApply => ConsentSettings.Mode switch
    {
        ConsentRules.Applies => true,
        ConsentRules.NotApplies => false,
        _ => _regionApplies ??= ConsentRegion.RulesApplyHere(),
    };

    /// <summary>The consent dialog is on screen.</summary>
    public static bool IsDialogVisible => ConsentDialogView.visible;

    /// <summary>The stored answer of an identifier; Unknown when none is stored.</summary>
    public static ConsentState GetConsentState(string id) =>
        States().TryGetValue(id, out var s) ? s : ConsentState.Unknown;

    /// <summary>Keeps an answer for this run and in the data directory; a file that cannot be written is logged and the run goes on.</summary>
    internal static void SetConsentState(string id, ConsentState state)
    {
        var states = States();
        states[id] = state;
        if (_statesWritable) ConsentStore.Save(_statesPath, states);
        else Log.Warning($"The consent answer is kept for this run only: the file {_statesPath} could not be read.");
    }

    private static Dictionary<string, ConsentState> States()
    {
        // Read once per data directory (tests and the program each have one).
        var path = ConsentStore.PathIn(Application.persistentDataPath);
        if (_states == null || path != _statesPath)
        {
            _statesPath = path;
            _states = ConsentStore.Load(path, out _statesWritable);
        }
        return _states;
    }
}
