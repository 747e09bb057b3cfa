/*
 * Draws the consent dialog and carries the player's answers to the consent store. Open puts a view
 * on a fresh object and claims a modal layer and the screen; OnGUI then lays out and handles the
 * whole dialog on each GUI event, with Style keeping the looks ready. Toggles change the dialog's
 * own section objects, and Close writes them out and gives back the layer and the screen.
 * ConsentDialog.ShowAndWait polls isOpen, so that flag is what lets the waiting routine go on.
 */
using CityDrive.Engine;

namespace CityDrive.Game.Services.Consent;

/// <summary>
/// The consent dialog on screen, drawn by the game as a modal GUI layer that also holds the scene's screen: the
/// controls under it are not drawn, and it takes all input until the player presses "Close" (or Escape), which
/// stores each toggle's answer.
/// Its object is kept across scene loads, as a system dialog would be.
/// </summary>
public sealed class ConsentDialogView : Component
{
    public const string CloseCaption = "Close";
    public const string PrivacyCaption = "Privacy Policy";
    public const string OnCaption = "On";
    public const string OffCaption = "Off";

    /// <summary>
    /// A ref into the current service state, so the view on record belongs to that state and is
    /// replaced with it.
    /// </summary>
    private static ref ConsentDialogView? _current => ref ServiceState.Current.consentDialogViewCurrent;

    private ConsentDialog _dialog = null!;
    private GUIStyle? _dim, _panel, _title, _text, _button, _toggleOff, _link;
    private int _styledFor = -1;

    public bool isOpen { get; private set; }

    /// <summary>
    /// Close leaves the reference in place, so a recorded view counts as showing only while it is
    /// open and its object still exists.
    /// </summary>
    internal static bool visible => _current != null && _current.isOpen && !_current.gameObject.IsDestroyed;

    /// <summary>Shows the dialog; while one is already on screen, that one is returned instead.</summary>
    internal static ConsentDialogView Open(ConsentDialog dialog)
    {
        // The dialog passed in is dropped here: the caller gets the earlier view, with its
        // sections, and waits for that one to close.
        if (visible) return _current!;
        var go = new GameObject("Consent dialog");
        DontDestroyOnLoad(go);
        var view = go.AddComponent<ConsentDialogView>(v => { v._dialog = dialog; v.isOpen = true; });
        GUI.ShowLayer(view, modal: true);
        GUI.TakeScreen(view, modal: true);
        _current = view;
        return view;
    }

    protected override void OnGUI()
    {
        if (!isOpen) return;
        var e = Event.current;
        // Handled before the size check, so Escape closes the dialog even when the screen has no
        // area.
        if (e.type == GuiEventType.KeyDown && e.keyCode == KeyCode.Escape)
        {
            Event.Use();
            Close();
            return;
        }
        int w = Screen.width, h = Screen.height;
        if (w <= 0 || h <= 0) return;
        Style(w, h);

        GUI.Box(new Rect(0f, 0f, w, h), "", _dim!);
        float pw = MathF.Round(Math.Min(w * 0.9f, h * 1.3f));
        float line = MathF.Round(h * 0.075f), pad = MathF.Round(h * 0.035f);
        float sectionHeight = line + MathF.Round(h * 0.14f);
        // The extra row is the Close button. On a 1600 by 1000 screen with two sections and one
        // policy, line is 75, pad 35 and a section 215, so the height is 105 + 430 + 2 × 92.5 =
        // 720 and the panel starts at y 140.
        float ph = pad * 3f + _dialog.sections.Count * sectionHeight + (_dialog.privacyPolicies.Count + 1) * (line + pad * 0.5f);
        ph = Math.Min(ph, h);
        var panel = new Rect(MathF.Round((w - pw) / 2f), MathF.Round((h - ph) / 2f), pw, ph);
        GUI.Box(panel, "", _panel!);

        float x = panel.x + pad, y = panel.y + pad, inner = panel.width - 2f * pad;
        float toggleWidth = MathF.Round(h * 0.16f);
        foreach (var s in _dialog.sections)
        {
            GUI.Label(new Rect(x, y, inner - toggleWidth - pad, line), s.title, _title!);
            // Flips the answer in memory; nothing reaches the consent store before Close.
            if (GUI.Button(new Rect(x + inner - toggleWidth, y, toggleWidth, line), s.on ? OnCaption : OffCaption, s.on ? _button! : _toggleOff!)) s.on = !s.on;
            GUI.Label(new Rect(x, y + line, inner, sectionHeight - line), s.description, _text!);
            y += sectionHeight;
        }
        foreach (var url in _dialog.privacyPolicies)
        {
            if (GUI.Button(new Rect(x, y, inner, line), PrivacyCaption, _link!)) Application.OpenURL(url);
            y += line + pad * 0.5f;
        }
        float closeWidth = MathF.Round(h * 0.3f);
        if (GUI.Button(new Rect(panel.x + (panel.width - closeWidth) / 2f, y + pad * 0.5f, closeWidth, line), CloseCaption, _button!)) Close();
    }

    /// <summary>Stores every toggle's answer and takes the dialog off the screen.</summary>
    private void Close()
    {
        // A second call does nothing, so the answers are stored and the screen released once per
        // view.
        if (!isOpen) return;
        isOpen = false;
        foreach (var s in _dialog.sections) ConsentPackage.SetConsentState(s.id, s.on ? ConsentState.Yes : ConsentState.No);
        GUI.HideLayer(this);
        GUI.ReleaseScreen(this);
        // The object outlives scene loads, so it has to be destroyed explicitly.
        Destroy(gameObject);
    }

    private void Style(int w, int h)
    {
        // Packs both sizes into one number, so 1920 by 1080 gives 125830200; the initial -1
        // matches no real size, which forces the first pass. After a resize the styles and their
        // textures are reused and just the font sizes change.
        if (_styledFor == w * 65536 + h) return;
        _styledFor = w * 65536 + h;
        _dim ??= new GUIStyle { name = "consent dim", normal = { background = Solid(new Color(0f, 0f, 0f, 0.6f)) } };
        _panel ??= new GUIStyle { name = "consent panel", normal = { background = Solid(new Color(0.97f, 0.97f, 0.98f)) } };
        _title ??= new GUIStyle { name = "consent title", alignment = TextAnchor.MiddleLeft, normal = { textColor = new Color(0.1f, 0.1f, 0.12f) } };
        _text ??= new GUIStyle { name = "consent text", alignment = TextAnchor.UpperLeft, wordWrap = true, normal = { textColor = new Color(0.25f, 0.25f, 0.3f) } };
        _button ??= new GUIStyle
        {
            name = "consent button", alignment = TextAnchor.MiddleCenter,
            normal = { background = Solid(new Color(0.16f, 0.42f, 0.85f)), textColor = Color.white },
            hover = { background = Solid(new Color(0.22f, 0.5f, 0.95f)), textColor = Color.white },
            active = { background = Solid(new Color(0.1f, 0.3f, 0.65f)), textColor = Color.white },
        };
        _toggleOff ??= new GUIStyle
        {
            name = "consent toggle off", alignment = TextAnchor.MiddleCenter,
            normal = { background = Solid(new Color(0.72f, 0.73f, 0.76f)), textColor = new Color(0.15f, 0.15f, 0.18f) },
            hover = { background = Solid(new Color(0.78f, 0.79f, 0.82f)), textColor = new Color(0.15f, 0.15f, 0.18f) },
            active = { background = Solid(new Color(0.6f, 0.61f, 0.65f)), textColor = new Color(0.15f, 0.15f, 0.18f) },
        };
        _link ??= new GUIStyle
        {
            name = "consent link", alignment = TextAnchor.MiddleLeft,
            normal = { textColor = new Color(0.1f, 0.35f, 0.8f) }, hover = { textColor = new Color(0.2f, 0.45f, 0.95f) },
            active = { textColor = new Color(0.05f, 0.2f, 0.55f) },
        };
        // Fonts scale with screen height but stop at 8: at height 1000 the title is 45, while at
        // height 200 the body text would round to 6 and is raised to 8.
        _title.fontSize = Math.Max(8, (int)MathF.Round(h * 0.045f));
        _text.fontSize = Math.Max(8, (int)MathF.Round(h * 0.032f));
        _button.fontSize = Math.Max(8, (int)MathF.Round(h * 0.036f));
        _toggleOff.fontSize = _button.fontSize;
        _link.fontSize = Math.Max(8, (int)MathF.Round(h * 0.032f));
    }

    private static Texture2D Solid(Color c) => Texture2D.Solid(c, "consent solid");
}
