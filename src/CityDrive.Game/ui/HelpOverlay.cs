using CityDrive.Engine;
using CityDrive.Game.State;

namespace CityDrive.Game.Ui;

/// <summary>
/// The help overlay: the help key (F1, or the gamepad's Back) shows every action with the keys and gamepad
/// buttons and axes bound to it now, in the game's language. It covers the garage or the city as a modal
/// layer, so the game hears nothing while it shows; where the scene has a pause menu (the city), the game
/// stands still meanwhile, as it does under the pause menu. The help key, Escape or "Close" hides it.
/// </summary>
public sealed class HelpOverlay : Component
{
    public GUISkin? skin;
    /// <summary>The table's own box; opaque, so that the pause menu under it does not show through.</summary>
    public GUIStyle? panel;

    public bool showing { get; private set; }

    private bool _paused;
    private float _savedTimeScale = 1f;
    private string[][] _rows = Array.Empty<string[]>();
    private string _footer = "", _pad = "";
    private int _rowsLang = -1;
    private bool _rowsPad;
    private GUIStyle? _cell, _head, _title;

    protected override void Update()
    {
        // The help key works over the scene and its menus; a dialog above them holds it.
        if (!showing && Input.GetMenuKeyDown(KeyCode.F1)) Open();
    }

    public void Open()
    {
        if (showing) return;
        showing = true;
        GUI.ShowLayer(this, modal: true);
        if (FindObjectOfType<menupause>() != null && Time.timeScale > 0f)
        {
            _savedTimeScale = Time.timeScale;
            Time.timeScale = 0f;
            _paused = true;
        }
        _rowsLang = -1;
    }

    public void Close()
    {
        if (!showing) return;
        showing = false;
        GUI.HideLayer(this);
        // Only undo our own pause: whatever set another time scale meanwhile keeps it.
        if (_paused && Time.timeScale == 0f) Time.timeScale = _savedTimeScale;
        _paused = false;
    }

    protected override void OnDisable() => Close();

    protected override void OnGUI()
    {
        if (!showing) return;
        ref var e = ref Event.current;
        // The key that opened it this frame is not heard: a layer hears input from the frame after it was shown.
        if (e.type == GuiEventType.KeyDown && (e.keyCode == KeyCode.F1 || e.keyCode == KeyCode.Escape))
        {
            Event.Use();
            Close();
            return;
        }
        int w = Screen.width, h = Screen.height;
        if (w <= 0 || h <= 0) return;
        if (_rowsLang != languages.lang || _rowsPad != Input.gamepadConnected) BuildRows();
        Draw(w, h);
    }

    /// <summary>Action, keys and gamepad of every row, as bound now.</summary>
    private void BuildRows()
    {
        _rowsLang = languages.lang;
        _rowsPad = Input.gamepadConnected;
        var rows = new string[Controls.Actions.Length][];
        for (int i = 0; i < rows.Length; i++)
        {
            var a = Controls.Actions[i];
            var keys = Controls.keys[i].Select(DesktopTexts.KeyName);
            var pad = Controls.buttons[i].Select(DesktopTexts.ButtonName);
            if (AxisOf(a.name) is { } axis) pad = pad.Prepend(DesktopTexts.AxisName(axis.axis));
            rows[i] = new[] { DesktopTexts.ActionName(a), Join(keys), Join(pad) };
        }
        _rows = rows;
        // The help key and the back key close it (the game keys F1 and Escape, whatever presses them).
        var closeKeys = Controls.keys[Controls.IndexOf("help")].Concat(Controls.keys[Controls.IndexOf("back")]).Distinct().Select(DesktopTexts.KeyName);
        _footer = DesktopTexts.Footer(string.Join(", ", closeKeys));
        _pad = Input.gamepadConnected ? DesktopTexts.PadConnected(Input.gamepadName) : DesktopTexts.NoPad;
    }

    private static string Join(IEnumerable<string> names)
    {
        var s = string.Join(", ", names);
        return s.Length == 0 ? DesktopTexts.Unbound : s;
    }

    /// <summary>The analog axis that also drives an action: the stick steers (and tilts), the triggers are the pedals.</summary>
    private static AxisBinding? AxisOf(string action) => action switch
    {
        "throttle" => Controls.throttle,
        "brake" => Controls.brake,
        "steerLeft" or "steerRight" or "tiltLeft" or "tiltRight" => Controls.steer,
        _ => null,
    };

    private void Draw(int w, int h)
    {
        var baseSkin = skin ?? GUI.skin;
        _cell ??= new GUIStyle(baseSkin.label) { alignment = TextAnchor.MiddleLeft, wordWrap = false };
        _head ??= new GUIStyle(_cell) { normal = { textColor = new Color(1f, 0.85f, 0.45f) } };
        _title ??= new GUIStyle(baseSkin.label) { alignment = TextAnchor.MiddleCenter, wordWrap = false };

        var notes = Rules.RuleTexts.Help;
        int lines = _rows.Length + 5 + notes.Length;     // title, header, rows, gamepad line, what the rules check, footer, close
        float row = MathF.Floor(h * 0.92f / lines);
        float pw = MathF.Round(MathF.Min(w * 0.96f, h * 1.6f)), ph = row * lines;
        var table = new Rect(MathF.Round((w - pw) / 2f), MathF.Round((h - ph) / 2f), pw, ph);
        GUI.Box(new Rect(0f, 0f, w, h), "", baseSkin.box);
        GUI.Box(table, "", panel ?? baseSkin.box);

        int font = Math.Max(8, (int)MathF.Round(row * 0.6f));
        float pad = MathF.Round(row * 0.5f), x = table.x + pad, inner = table.width - 2f * pad, y = table.y;
        float c0 = MathF.Round(inner * 0.38f), c1 = MathF.Round(inner * 0.30f), c2 = inner - c0 - c1;
        Fit(new Rect(x, y, inner, row), DesktopTexts.Title, _title, (int)MathF.Round(row * 0.75f));
        y += row;
        Cells(x, y, row, c0, c1, c2, font, _head, DesktopTexts.Action, DesktopTexts.Keyboard, DesktopTexts.Gamepad);
        foreach (var r in _rows) { y += row; Cells(x, y, row, c0, c1, c2, font, _cell, r[0], r[1], r[2]); }
        y += row;
        Fit(new Rect(x, y, inner, row), _pad, _cell, font);
        foreach (var note in notes) { y += row; Fit(new Rect(x, y, inner, row), note, _cell, font); }
        y += row;
        Fit(new Rect(x, y, inner, row), _footer, _cell, font);
        y += row;
        var close = new Rect(table.x + (table.width - 3f * row * 1.6f) / 2f, y + row * 0.08f, 3f * row * 1.6f, row * 0.84f);
        var button = baseSkin.button;
        int saved = button.fontSize;
        button.fontSize = font;
        if (GUI.Button(close, DesktopTexts.Close, button)) Close();
        button.fontSize = saved;
    }

    private static void Cells(float x, float y, float row, float c0, float c1, float c2, int font, GUIStyle style, string a, string b, string c)
    {
        Fit(new Rect(x, y, c0, row), a, style, font);
        Fit(new Rect(x + c0, y, c1, row), b, style, font);
        Fit(new Rect(x + c0 + c1, y, c2, row), c, style, font);
    }

    /// <summary>A label in a font no larger than <paramref name="font"/> that fits its cell on one line.</summary>
    private static void Fit(Rect r, string text, GUIStyle style, int font)
    {
        float room = r.width - 8f, width = GUI.measureText(text, font);
        style.fontSize = width > room && room > 0f ? Math.Max(6, (int)(font * room / width)) : font;
        GUI.Label(r, text, style);
    }
}
