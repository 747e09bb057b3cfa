namespace CityDrive.Engine;

/// <summary>
/// Which physical keys and gamepad buttons press which of the game's keys. The game reads keys by the
/// names of its actions (W is the throttle, L the headlights); a key that has a binding is held exactly
/// while one of its bound keys or buttons is held, and any other key is itself. The virtual tilt of the
/// desktop (the accelerometer stand-in) leans with two keys or a stick.
/// </summary>
public sealed class InputBindings
{
    private readonly Dictionary<KeyCode, (KeyCode[] keys, GamepadButton[] buttons)> _map = new();

    /// <summary>Nothing rebound: every key is itself, no buttons; Z and X and the left stick tilt.</summary>
    public static InputBindings None => new();

    /// <summary>Keys that lean the virtual device left and right.</summary>
    public KeyCode tiltLeft = KeyCode.Z, tiltRight = KeyCode.X;
    /// <summary>The stick that tilts the virtual device; its value wins over the keys.</summary>
    public AxisBinding tiltStick = new(GamepadAxis.LeftX, new AxisResponse(0.1f, 1f, 1f));

    /// <summary>Binds a game key to these keys and buttons (replacing an earlier binding of it).</summary>
    public void Bind(KeyCode gameKey, IEnumerable<KeyCode> keys, IEnumerable<GamepadButton> buttons) =>
        _map[gameKey] = (keys.Distinct().ToArray(), buttons.Distinct().ToArray());

    public bool TryGet(KeyCode gameKey, out KeyCode[] keys, out GamepadButton[] buttons)
    {
        if (_map.TryGetValue(gameKey, out var b)) { keys = b.keys; buttons = b.buttons; return true; }
        keys = Array.Empty<KeyCode>(); buttons = Array.Empty<GamepadButton>();
        return false;
    }

    /// <summary>Replaces the physical keys in <paramref name="keys"/> with the game keys they press.</summary>
    public void Apply(HashSet<KeyCode> keys, HashSet<GamepadButton> buttons, HashSet<KeyCode> scratch)
    {
        if (_map.Count == 0) return;
        scratch.Clear();
        foreach (var k in keys) if (!_map.ContainsKey(k)) scratch.Add(k);
        foreach (var (gameKey, b) in _map)
        {
            bool held = false;
            foreach (var k in b.keys) if (keys.Contains(k)) { held = true; break; }
            if (!held) foreach (var g in b.buttons) if (buttons.Contains(g)) { held = true; break; }
            if (held) scratch.Add(gameKey);
        }
        keys.Clear();
        keys.UnionWith(scratch);
    }
}
