using System.Numerics;

namespace CityDrive.Engine;

/// <summary>
/// The immediate-mode GUI. Every OnGUI runs once per pass (layout, one per input event, repaint);
/// only the repaint pass draws, into the record that the backend shows. A button reports its press
/// once, in the mouse-up pass, when the press began on it.
/// </summary>
public static class GUI
{
    // The current runtime's GUI state (its GuiState).
    private static GuiState S => Runtime.Active.gui;
    private static GUISkin _defaultSkin { get => S.defaultSkin; set => S.defaultSkin = value; }
    private static int _controlId { get => S.controlId; set => S.controlId = value; }
    private static int _hotControl { get => S.hotControl; set => S.hotControl = value; }
    private static float _rotation { get => S.rotation; set => S.rotation = value; }
    private static Vector2 _pivot { get => S.pivot; set => S.pivot = value; }

    internal static GuiRecord? record { get => S.record; set => S.record = value; }

    public static GUISkin skin { get => S.skin; set => S.skin = value; }
    /// <summary>The skin each OnGUI starts with.</summary>
    public static GUISkin defaultSkin { get => _defaultSkin; set { _defaultSkin = value; skin = value; } }
    public static Color color { get => S.color; set => S.color = value; }
    public static int screenWidth { get => S.screenWidth; private set => S.screenWidth = value; }
    public static int screenHeight { get => S.screenHeight; private set => S.screenHeight = value; }

    /// <summary>Width of a text at a font size, as the current runtime measures it (the real font's where there is one).</summary>
    public static Func<string, int, float> measureText => Runtime.Current?.services.measureText ?? RuntimeServices.EstimateTextWidth;

    // ---- who has the input: the scene's screen and the layers above it ----
    // The scene's GUI is one screen: every component's OnGUI. A menu that replaces the screen's controls (the pause
    // menu, the options menu) takes the screen: then only the components of its object run their OnGUI there, and a
    // modal screen also keeps the game's Input (keys, touches, scrolling, gamepad) from every other object. A
    // full-screen advert, a dialog or an overlay sits above the screen as a layer: a component shown as a layer has its
    // OnGUI run after the screen in drawing passes and before it in input passes; a modal layer alone hears input: the
    // GUI below it sees used events, and the game's Input is empty for everyone (anything held meanwhile stays hidden
    // until it is released). The menus' own keys (Input.GetMenuKeyDown) reach every screen; only a modal layer hides
    // them. A layer shown during a frame hears input from the next frame on: this frame's events belong to whoever had
    // the input when they came.

    private static List<(Component c, bool modal, int shown)> _layers => S.layers;
    private static (Component c, bool modal, int shown)[] _layerBuffer { get => S.layerBuffer; set => S.layerBuffer = value; }
    private static List<(Component c, bool modal)> _screen => S.screen;

    /// <summary>Shows the component's GUI above the scene's GUI; a modal layer goes on top and takes all input.</summary>
    public static void ShowLayer(Component c, bool modal)
    {
        int i = _layers.FindIndex(l => l.c == c);
        if (i >= 0 && (_layers[i].modal == modal || !modal)) { _layers[i] = (c, modal, _layers[i].shown); return; }
        if (i >= 0) _layers.RemoveAt(i);
        _layers.Add((c, modal, Time.frameCount));
    }

    /// <summary>Back to an ordinary GUI component (also done when the component is destroyed).</summary>
    public static void HideLayer(Component c)
    {
        // A loop, not a predicate: this runs for every component destroyed.
        for (int i = 0; i < _layers.Count; i++)
            if (_layers[i].c == c) { _layers.RemoveAt(i); return; }
    }

    /// <summary>
    /// The components of <paramref name="c"/>'s object alone run their OnGUI on the scene's screen until it releases
    /// it; a later taker holds it meanwhile, and taking it again while holding it changes nothing. A modal screen also
    /// keeps the game's input from every other object.
    /// </summary>
    public static void TakeScreen(Component c, bool modal)
    {
        for (int i = 0; i < _screen.Count; i++)
            if (_screen[i].c == c) { _screen[i] = (c, modal); return; }
        _screen.Add((c, modal));
    }

    /// <summary>Gives the screen back (also done when the component is destroyed).</summary>
    public static void ReleaseScreen(Component c)
    {
        for (int i = _screen.Count - 1; i >= 0; i--) if (_screen[i].c == c) _screen.RemoveAt(i);
    }

    /// <summary>The live component that holds the scene's screen, or null while every component draws there.</summary>
    public static Component? screenOwner => LiveScreen().c;

    private static (Component? c, bool modal) LiveScreen()
    {
        for (int i = _screen.Count - 1; i >= 0; i--) if (_screen[i].c.isActiveAndEnabled) return _screen[i];
        return (null, false);
    }

    /// <summary>A modal layer of a live component is showing.</summary>
    public static bool modalActive
    {
        get
        {
            foreach (var l in _layers) if (l.modal && l.c.isActiveAndEnabled) return true;
            return false;
        }
    }

    /// <summary>Whether the component hears the game's input now: no modal layer shows, and no modal screen of another object is taken.</summary>
    public static bool HasInput(Component? c)
    {
        if (modalActive) return false;
        var (owner, modal) = LiveScreen();
        return !modal || (c != null && c.gameObject == owner!.gameObject);
    }

    /// <summary>
    /// Whether the component's controls belong on the scene's screen now: every one's while nobody holds it, else the
    /// holder object's. A component shown as a layer for a while (a menu running its advert gate) asks it of its
    /// screen controls.
    /// </summary>
    public static bool OnScreen(Component c)
    {
        var owner = LiveScreen().c;
        return owner == null || owner.gameObject == c.gameObject;
    }

    internal static bool hasLayers => _layers.Count > 0 || _screen.Count > 0;

    internal static bool IsLayer(Component c)
    {
        foreach (var l in _layers) if (l.c == c) return true;
        return false;
    }

    /// <summary>
    /// The live layers, bottom first, into a reused buffer; <paramref name="modal"/> is the index of the top modal one
    /// or −1. A layer whose <c>shown</c> is this frame does not hear this frame's input.
    /// </summary>
    internal static ReadOnlySpan<(Component c, bool modal, int shown)> LiveLayers(out int modal)
    {
        if (_layerBuffer.Length < _layers.Count) _layerBuffer = new (Component, bool, int)[_layers.Count * 2];
        int n = 0;
        modal = -1;
        foreach (var l in _layers)
        {
            if (!l.c.isActiveAndEnabled) continue;
            if (l.modal) modal = n;
            _layerBuffer[n++] = l;
        }
        return _layerBuffer.AsSpan(0, n);
    }

    /// <summary>Control ids of each layer start apart, so a press begun in one layer never matches a control of another.</summary>
    internal static void BeginLayer(int layer) => _controlId = layer << 16;

    internal static void BeginFrame(int w, int h) { screenWidth = w; screenHeight = h; }

    internal static void EndFrame() { }

    internal static void BeginPass(GuiEvent e)
    {
        Event.current = e;
        _controlId = 0;
    }

    /// <summary>Each OnGUI starts with the default skin, no rotation and its own automatic layout.</summary>
    /// <summary>A release ends any press, wherever it happened.</summary>
    internal static void EndPass(GuiEventType type) { if (type == GuiEventType.MouseUp) _hotControl = 0; }

    internal static void BeginComponent()
    {
        skin = _defaultSkin;
        color = Color.white;
        _rotation = 0f;
        _pivot = Vector2.Zero;
        GUILayout.BeginComponent();
        // An event used by an earlier component stays used; a fresh component sees the pass's event.
    }

    // ---- rotation of the GUI transform ----

    /// <summary>Rotates everything drawn after this call in the same OnGUI about a screen point (degrees, clockwise).</summary>
    public static void RotateAroundPivot(float angle, Vector2 pivot)
    {
        if (_rotation == 0f) { _pivot = pivot; _rotation = angle; return; }
        // Compose: rotating about a new pivot after an earlier rotation equals one rotation about a moved pivot;
        // the game only rotates about one pivot at a time, so keep it simple and exact for that case.
        if (pivot == _pivot) _rotation += angle;
        else { _pivot = pivot; _rotation += angle; }
    }

    /// <summary>Back to no rotation.</summary>
    public static void ResetMatrix() { _rotation = 0f; _pivot = Vector2.Zero; }

    // ---- controls ----

    public static void Box(Rect r, string text) => Box(r, text, skin.box);
    public static void Box(Rect r, string text, GUIStyle style) => Emit(GuiDrawKind.Box, r, text, null, style, GuiLook.Normal);
    public static void Box(Rect r, Texture2D? image) => Emit(GuiDrawKind.Box, r, null, image, skin.box, GuiLook.Normal);

    public static void Label(Rect r, string text) => Label(r, text, skin.label);
    public static void Label(Rect r, string text, GUIStyle style) => Emit(GuiDrawKind.Label, r, text, null, style, GuiLook.Normal);
    public static void Label(Rect r, Texture2D? image) => Emit(GuiDrawKind.Label, r, null, image, skin.label, GuiLook.Normal);

    /// <summary>A picture stretched over the rectangle. Null draws nothing.</summary>
    public static void DrawTexture(Rect r, Texture2D? image)
    {
        if (image == null) return;
        Emit(GuiDrawKind.Texture, r, null, image, null, GuiLook.Normal);
    }

    public static bool Button(Rect r, string text) => Button(r, text, null, skin.button);
    public static bool Button(Rect r, string text, GUIStyle style) => Button(r, text, null, style);
    public static bool Button(Rect r, Texture2D? image) => Button(r, null, image, skin.button);
    public static bool Button(Rect r, Texture2D? image, GUIStyle style) => Button(r, null, image, style);

    private static bool Button(Rect r, string? text, Texture2D? image, GUIStyle style)
    {
        int id = ++_controlId;
        ref var e = ref Event.current;
        bool inside = r.Contains(ToLocal(e.mousePosition));
        switch (e.type)
        {
            case GuiEventType.MouseDown:
                if (inside) { _hotControl = id; Event.Use(); }
                return false;
            case GuiEventType.MouseUp:
                if (_hotControl == id)
                {
                    _hotControl = 0;
                    Event.Use();
                    return inside;
                }
                return false;
            case GuiEventType.Repaint:
                var look = _hotControl == id && Input.GetMouseButton(0) ? GuiLook.Active : inside ? GuiLook.Hover : GuiLook.Normal;
                Emit(GuiDrawKind.Button, r, text, image, style, look);
                return false;
            default:
                return false;
        }
    }

    private static Vector2 ToLocal(Vector2 p)
    {
        if (_rotation == 0f) return p;
        float a = -_rotation * Mathf.Deg2Rad;
        var d = p - _pivot;
        return _pivot + new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
    }

    internal static void Emit(GuiDrawKind kind, Rect r, string? text, Texture2D? image, GUIStyle? style, GuiLook look)
    {
        if (Event.current.type != GuiEventType.Repaint || record == null) return;
        record.Add(new GuiDraw
        {
            kind = kind, rect = r, text = text, texture = image, style = style, fontSize = style?.fontSize ?? 0, look = look,
            rotation = _rotation, pivot = _pivot, tint = color,
        });
    }
}

/// <summary>Automatically placed controls: each OnGUI stacks them down from the top-left corner.</summary>
public static class GUILayout
{
    private static float _y { get => Runtime.Active.gui.layoutY; set => Runtime.Active.gui.layoutY = value; }
    internal static void BeginComponent() => _y = 0f;

    public static void Label(string text) => Label(text, GUI.skin.label);

    public static void Label(string text, GUIStyle style)
    {
        int size = style.fontSize > 0 ? style.fontSize : 14;
        float h = size * 1.25f + 4f;
        float w = GUI.measureText(text, size) + 8f;
        GUI.Emit(GuiDrawKind.Label, new Rect(0f, _y, w, h), text, null, style, GuiLook.Normal);
        _y += h;
    }
}

/// <summary>Unity-style name for the GUI transform helpers.</summary>
public static class GUIUtility
{
    public static void RotateAroundPivot(float angle, Vector2 pivot) => GUI.RotateAroundPivot(angle, pivot);
}

/// <summary>A runtime's GUI between and within passes, behind <see cref="GUI"/>, <see cref="GUILayout"/> and <see cref="Event"/>.</summary>
internal sealed class GuiState
{
    internal GUISkin defaultSkin, skin;
    internal int controlId, hotControl, screenWidth, screenHeight;
    internal float rotation, layoutY;
    internal Vector2 pivot;
    internal GuiRecord? record;
    internal Color color = Color.white;
    internal GuiEvent currentEvent;
    internal readonly List<(Component c, bool modal, int shown)> layers = new();
    internal (Component c, bool modal, int shown)[] layerBuffer = new (Component, bool, int)[4];
    internal readonly List<(Component c, bool modal)> screen = new();

    internal GuiState() => skin = defaultSkin = new GUISkin();
}
