using System.Numerics;

namespace CityDrive.Engine;

/// <summary>
/// This frame's input, sampled once at the start of the frame: touches with phases, keys held /
/// pressed / released (after the bindings), a gamepad, the accelerometer (or the desktop's virtual
/// tilt), the mouse, and the GUI events queued for the GUI passes.
/// </summary>
public static class Input
{
    /// <summary>How far the virtual device leans with its keys held (in g), and how fast it gets there (per second).</summary>
    public const float MaxTilt = 0.8f;
    public const float TiltRate = 2f;

    // The current runtime's input (its InputFrame).
    private static InputFrame S => Runtime.Active.inputFrame;
    private static InputState State => S.State;
    private static HashSet<KeyCode> Held => S.Held;
    private static HashSet<KeyCode> Down => S.Down;
    private static HashSet<KeyCode> Up => S.Up;
    private static HashSet<KeyCode> RawHeld => S.RawHeld;
    private static HashSet<KeyCode> RawDown => S.RawDown;
    private static HashSet<KeyCode> SuppressedKeys => S.SuppressedKeys;
    private static HashSet<KeyCode> Scratch => S.Scratch;
    private static HashSet<GamepadButton> Buttons => S.Buttons;
    private static float[] Axes => S.Axes;
    private static float[] LayerAxes => S.LayerAxes;
    private static float _virtualX { get => S.virtualX; set => S.virtualX = value; }
    private static HashSet<int> SuppressedFingers => S.SuppressedFingers;
    private static Dictionary<int, Vector2> LastFingers => S.LastFingers;
    private static Touch[] _touches { get => S.touches; set => S.touches = value; }
    private static List<Touch> TouchBuffer => S.TouchBuffer;
    private static List<GuiEvent> Events => S.Events;
    private static bool _mouseWasHeld { get => S.mouseWasHeld; set => S.mouseWasHeld = value; }

    // The game's view of the input is empty for a component that does not have the focus (GUI.HasInput): under a
    // modal layer, or while a modal menu of another object holds the screen, from the moment it opens.
    private static bool Heard => GUI.HasInput(HandlerList.running);

    /// <summary>Whether the component whose handler runs now hears the game's input (see <see cref="GUI.HasInput"/>).</summary>
    public static bool focused => Heard;

    public static Touch[] touches => Heard ? _touches : Array.Empty<Touch>();
    public static int touchCount => Heard ? _touches.Length : 0;
    public static Touch GetTouch(int i) => touches[i];
    public static Vector3 acceleration { get => S.acceleration; private set => S.acceleration = value; }
    /// <summary>Mouse position in GUI pixels (origin top left).</summary>
    public static Vector2 mousePosition { get => S.mousePosition; private set => S.mousePosition = value; }
    public static float mouseScrollDelta { get => Heard ? S.mouseScrollDelta : 0f; private set => S.mouseScrollDelta = value; }
    public static bool GetMouseButton(int button) => button == 0 && _mouseWasHeld;
    public static bool quitRequested { get => S.quitRequested; private set => S.quitRequested = value; }

    public static bool GetKey(KeyCode k) => Heard && Held.Contains(k);
    public static bool GetKeyDown(KeyCode k) => Heard && Down.Contains(k);
    public static bool GetKeyUp(KeyCode k) => Heard && Up.Contains(k);
    public static bool anyKeyDown => Heard && Down.Count > 0;
    /// <summary>
    /// Pressed this frame, also while a menu holds the screen, but not under a modal GUI layer: for the menus' own keys
    /// (the back key that opens and closes them, the help key), which must work over the scene and its menus alike.
    /// </summary>
    public static bool GetMenuKeyDown(KeyCode k) => RawDown.Contains(k) && !GUI.modalActive;
    /// <summary>Pressed this frame, even while a modal GUI layer holds the input: for the window's own keys (full screen, screenshots).</summary>
    public static bool GetWindowKeyDown(KeyCode k) => RawDown.Contains(k);

    /// <summary>Which keys and buttons press the game's keys (none until the game installs its own).</summary>
    public static InputBindings bindings { get => S.bindings; set => S.bindings = value; }

    public static bool gamepadConnected { get => S.gamepadConnected; private set => S.gamepadConnected = value; }
    public static string gamepadName { get => S.gamepadName; private set => S.gamepadName = value; }
    public static bool GetGamepadButton(GamepadButton b) => Heard && Buttons.Contains(b);
    /// <summary>The raw axis (sticks -1 … 1, triggers 0 … 1); 0 without a gamepad or under a modal GUI layer.</summary>
    public static float GetGamepadAxisRaw(GamepadAxis a) => Heard ? Axes[(int)a] : 0f;
    /// <summary>The raw axis as a modal GUI layer hears it (the game reads 0 meanwhile): a map that pans with the stick.</summary>
    public static float GetLayerAxisRaw(GamepadAxis a) => LayerAxes[(int)a];
    /// <summary>The axis through its response curve.</summary>
    public static float GetAxis(AxisBinding b) => Heard ? b.response.Apply(Axes[(int)b.axis]) : 0f;

    /// <summary>GUI events of this frame, in order (mouse down / drag / up, scroll, key down).</summary>
    internal static IReadOnlyList<GuiEvent> guiEvents => Events;

    internal static void Sample(IInputSource source, int screenHeight, bool captured = false)
    {
        State.Clear();
        source.Sample(State);
        quitRequested = State.quitRequested;
        SampleGamepad();
        bindings.Apply(State.keysHeld, State.gamepadButtons, Scratch);
        // GUI events first: they come from everything the source reports, before a modal layer hides any of it.
        SampleGuiEvents();
        HideFromGame(captured);
        SampleKeys();
        SampleTouches(screenHeight);
        acceleration = Tilt(State.acceleration);
        mouseScrollDelta = State.scrollDelta;
    }

    /// <summary>Mouse, scroll and key-down events for the GUI; a modal GUI layer still hears them.</summary>
    private static void SampleGuiEvents()
    {
        Events.Clear();
        var m = State.mousePosition;
        if (State.mouseLeftHeld && !_mouseWasHeld) Events.Add(new GuiEvent(GuiEventType.MouseDown, m));
        else if (State.mouseLeftHeld && m != mousePosition) Events.Add(new GuiEvent(GuiEventType.MouseDrag, m));
        else if (!State.mouseLeftHeld && _mouseWasHeld) Events.Add(new GuiEvent(GuiEventType.MouseUp, m));
        if (State.scrollDelta != 0f) Events.Add(new GuiEvent(GuiEventType.ScrollWheel, m) { delta = State.scrollDelta });
        RawDown.Clear();
        foreach (var k in State.keysHeld) if (!RawHeld.Contains(k)) { RawDown.Add(k); Events.Add(new GuiEvent(GuiEventType.KeyDown, m) { keyCode = k }); }
        RawHeld.Clear();
        foreach (var k in State.keysHeld) RawHeld.Add(k);
        mousePosition = m;
        _mouseWasHeld = State.mouseLeftHeld;
    }

    /// <summary>
    /// While a modal GUI layer shows, the game sees no keys, fingers or scrolling; whatever was held
    /// then stays hidden until it is released, so closing the layer does not press it in the game.
    /// </summary>
    private static void HideFromGame(bool captured)
    {
        if (captured)
        {
            foreach (var k in State.keysHeld) SuppressedKeys.Add(k);
            foreach (var f in State.fingers) SuppressedFingers.Add(f.Key);
            State.scrollDelta = 0f;
            Buttons.Clear();
            Array.Copy(Axes, LayerAxes, Axes.Length);
            Array.Clear(Axes);
        }
        else Array.Clear(LayerAxes);
        if (SuppressedKeys.Count > 0)
        {
            SuppressedKeys.RemoveWhere(static k => !State.keysHeld.Contains(k));
            State.keysHeld.ExceptWith(SuppressedKeys);
        }
        if (SuppressedFingers.Count > 0)
        {
            SuppressedFingers.RemoveWhere(static f => !State.fingers.ContainsKey(f));
            foreach (var f in SuppressedFingers) State.fingers.Remove(f);
        }
    }

    /// <summary>Keys pressed and released since last frame, from the keys the game may see.</summary>
    private static void SampleKeys()
    {
        Down.Clear(); Up.Clear();
        foreach (var k in State.keysHeld) if (!Held.Contains(k)) Down.Add(k);
        foreach (var k in Held) if (!State.keysHeld.Contains(k)) Up.Add(k);
        Held.Clear();
        foreach (var k in State.keysHeld) Held.Add(k);
    }

    /// <summary>Touch phases from the fingers held last frame; ended fingers are reported for one frame.</summary>
    private static void SampleTouches(int screenHeight)
    {
        TouchBuffer.Clear();
        foreach (var f in State.fingers)
        {
            var pos = new Vector2(f.Value.X, screenHeight - f.Value.Y);
            TouchPhase phase = !LastFingers.TryGetValue(f.Key, out var last) ? TouchPhase.Began
                : last == f.Value ? TouchPhase.Stationary : TouchPhase.Moved;
            TouchBuffer.Add(new Touch(f.Key, pos, phase));
        }
        foreach (var f in LastFingers)
            if (!State.fingers.ContainsKey(f.Key))
                TouchBuffer.Add(new Touch(f.Key, new Vector2(f.Value.X, screenHeight - f.Value.Y), TouchPhase.Ended));
        TouchBuffer.Sort(static (a, b) => a.fingerId.CompareTo(b.fingerId));
        _touches = TouchBuffer.Count == 0 ? Array.Empty<Touch>() : TouchBuffer.ToArray();
        LastFingers.Clear();
        foreach (var f in State.fingers) LastFingers[f.Key] = f.Value;
    }

    /// <summary>Buttons and axes of this frame; plugging a pad in or pulling it out is logged, never an error.</summary>
    private static void SampleGamepad()
    {
        if (State.gamepadConnected != gamepadConnected)
        {
            gamepadConnected = State.gamepadConnected;
            if (gamepadConnected) Log.Info($"Gamepad connected: {State.gamepadName}.");
            else Log.Info("Gamepad disconnected.");
        }
        gamepadName = State.gamepadName;
        Buttons.Clear();
        Buttons.UnionWith(State.gamepadButtons);
        for (int i = 0; i < Axes.Length; i++)
        {
            float v = State.gamepadAxes[i];
            Axes[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
    }

    /// <summary>
    /// The device tilt as the desktop has it: a real accelerometer's sideways tilt if one reports it, else the
    /// tilt stick, else the virtual device that the tilt keys lean over gradually (and level again when released).
    /// </summary>
    private static Vector3 Tilt(Vector3 a)
    {
        var b = bindings;
        float want = 0f;
        if (Held.Contains(b.tiltLeft)) want -= MaxTilt;
        if (Held.Contains(b.tiltRight)) want += MaxTilt;
        _virtualX = Mathf.MoveTowards(_virtualX, want, TiltRate * Time.unscaledDeltaTime);
        if (MathF.Abs(a.X) >= 1e-4f) return a;
        float stick = GetAxis(b.tiltStick);
        a.X = stick != 0f ? stick : _virtualX;
        return a;
    }
}

/// <summary>A runtime's input of this frame and what carries over between frames, behind <see cref="Input"/>.</summary>
internal sealed class InputFrame
{
    internal readonly InputState State = new();
    internal readonly HashSet<KeyCode> Held = new(), Down = new(), Up = new();
    internal readonly HashSet<KeyCode> RawHeld = new(), RawDown = new(), SuppressedKeys = new(), Scratch = new();
    internal readonly HashSet<GamepadButton> Buttons = new();
    internal readonly float[] Axes = new float[6];
    internal readonly float[] LayerAxes = new float[6];
    internal float virtualX;
    internal readonly HashSet<int> SuppressedFingers = new();
    internal readonly Dictionary<int, Vector2> LastFingers = new();
    internal Touch[] touches = Array.Empty<Touch>();
    internal readonly List<Touch> TouchBuffer = new();
    internal readonly List<GuiEvent> Events = new();
    internal bool mouseWasHeld;
    internal Vector3 acceleration = new(0f, 0f, -1f);
    internal Vector2 mousePosition;
    internal float mouseScrollDelta;
    internal bool quitRequested;
    internal InputBindings bindings = InputBindings.None;
    internal bool gamepadConnected;
    internal string gamepadName = "";
}
