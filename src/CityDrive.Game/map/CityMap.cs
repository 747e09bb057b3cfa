using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Game.Rules;
using CityDrive.Game.Traffic;
using CityDrive.Game.Garage;
using CityDrive.Game.Ui;
using CityDrive.Game.World;

namespace CityDrive.Game.Map;

/// <summary>
/// The map of the city over the whole screen: the plan from above, north up, with the player's car as an arrow and the
/// bots as dots. The map key (M, or the gamepad's West) or the pause menu's "Map" opens it; the map key, Escape or
/// "Close" closes it. The mouse drags it about and its wheel zooms; the left stick pans and the right stick zooms.
/// It is a modal layer: the game hears nothing meanwhile and stands still, as under the pause menu.
/// </summary>
public sealed class CityMap : Component
{
    /// <summary>Most zoomed in: this many times the scale that shows the whole city.</summary>
    public const float MaxZoom = 8f;

    public bool showing { get; private set; }
    /// <summary>Metres across one screen pixel and the world point (x, z) in the middle of the map.</summary>
    public float metresPerPixel { get; private set; }
    public Vector2 centre { get; private set; }

    private MapView? _view;
    private Rect _area;
    private float _fit, _factor = 1f;
    private int _w = -1, _h = -1;
    private bool _dirty, _paused, _dragging;
    private float _savedTimeScale = 1f;
    private Vector2 _lastMouse;
    private GUIStyle? _solid, _label, _button;
    private bot_spawn? _traffic;
    private readonly List<Vector2> _bots = new();

    protected override void Start() => _traffic = FindObjectOfType<bot_spawn>();

    protected override void Update()
    {
        if (!showing)
        {
            // The game's key: not heard under the pause menu or a dialog, which hold the input.
            if (Input.GetKeyDown(KeyCode.M)) Open();
            return;
        }
        // The sticks reach the modal layer only.
        float dt = Time.unscaledDeltaTime, across = metresPerPixel * _area.width;
        var pan = new Vector2(Input.GetLayerAxisRaw(GamepadAxis.LeftX), -Input.GetLayerAxisRaw(GamepadAxis.LeftY));
        if (pan.LengthSquared() > 0.04f) Move(pan * across * 0.6f * dt);
        float zoom = -Input.GetLayerAxisRaw(GamepadAxis.RightY);
        if (MathF.Abs(zoom) > 0.2f) Zoom(MathF.Pow(2f, zoom * 1.5f * dt));
    }

    public void Open()
    {
        if (showing || CityScenery.Current?.plan == null) return;
        showing = true;
        GUI.ShowLayer(this, modal: true);
        if (Time.timeScale > 0f) { _savedTimeScale = Time.timeScale; Time.timeScale = 0f; _paused = true; }
        _w = -1;
    }

    public void Close()
    {
        if (!showing) return;
        showing = false;
        _dragging = false;
        GUI.HideLayer(this);
        if (_paused && Time.timeScale == 0f) Time.timeScale = _savedTimeScale;
        _paused = false;
    }

    protected override void OnDisable() => Close();

    /// <summary>Pans by a world offset (x east, y north), keeping the centre over the city.</summary>
    public void Move(Vector2 by)
    {
        var plan = CityScenery.Current?.plan;
        if (plan == null) return;
        centre = Vector2.Clamp(centre + by, plan.worldMin, plan.worldMax);
        _dirty = true;
    }

    /// <summary>Zooms in by <paramref name="factor"/> (below 1 zooms out), between the whole city and <see cref="MaxZoom"/> times it.</summary>
    public void Zoom(float factor)
    {
        metresPerPixel = Math.Clamp(metresPerPixel / factor, _fit / MaxZoom, _fit);
        _dirty = true;
    }

    protected override void OnGUI()
    {
        if (!showing) return;
        int w = Screen.width, h = Screen.height;
        if (w <= 0 || h <= 0) return;
        if (w != _w || h != _h) Layout(w, h);
        if (Events()) return;
        if (_dirty) Paint();
        int s = MenuLayout.Unit(h);
        GUI.Box(new Rect(0f, 0f, w, h), "", _solid!);
        GUI.Label(new Rect(_area.x, MathF.Round(s * 0.05f), _area.width, MathF.Round(s * 0.2f)), RuleTexts.Map, _label!);
        GUI.DrawTexture(_area, _view!.texture);
        float bh = MathF.Round(s * 0.22f), bw = MathF.Round(s * 1.2f), y = _area.yMax + MathF.Round(s * 0.04f);
        GUI.Label(new Rect(_area.x, y, _area.width - bw - MathF.Round(s * 0.1f), bh), RuleTexts.MapHint, _label!);
        if (GUI.Button(new Rect(_area.xMax - bw, y, bw, bh), RuleTexts.Close, _button!)) Close();
    }

    /// <summary>Keys, the wheel and dragging; true when the map closed.</summary>
    private bool Events()
    {
        ref var e = ref Event.current;
        switch (e.type)
        {
            case GuiEventType.KeyDown when e.keyCode == KeyCode.M || e.keyCode == KeyCode.Escape:
                Event.Use();
                Close();
                return true;
            case GuiEventType.ScrollWheel:
                Zoom(MathF.Pow(1.25f, e.delta));
                Event.Use();
                break;
            case GuiEventType.MouseDown when _area.Contains(e.mousePosition):
                _dragging = true;
                _lastMouse = e.mousePosition;
                break;
            case GuiEventType.MouseDrag when _dragging:
                var d = e.mousePosition - _lastMouse;
                _lastMouse = e.mousePosition;
                Move(new Vector2(-d.X, d.Y) * metresPerPixel);
                break;
            case GuiEventType.MouseUp:
                _dragging = false;
                break;
        }
        return false;
    }

    /// <summary>The map's rectangle below the title, its texture (at most about 900 pixels across) and the scale that fits the city.</summary>
    private void Layout(int w, int h)
    {
        _w = w; _h = h;
        int s = MenuLayout.Unit(h);
        float pad = MathF.Round(s * 0.06f), top = MathF.Round(s * 0.3f), bottom = MathF.Round(s * 0.32f);
        _area = new Rect(pad, top, w - 2f * pad, Math.Max(8f, h - top - bottom));
        _factor = MathF.Max(1f, _area.width / 900f);
        var plan = CityScenery.Current!.plan!;
        var picture = MapPicture.Of(plan);
        _view = new MapView(picture, Math.Max(8, (int)(_area.width / _factor)), Math.Max(8, (int)(_area.height / _factor)), "city map");
        var size = plan.worldMax - plan.worldMin;
        _fit = MathF.Max(size.X / _area.width, size.Y / _area.height);
        metresPerPixel = _fit;
        centre = (plan.worldMin + plan.worldMax) / 2f;
        int font = MenuLayout.Font(s, 0.1f);
        _solid ??= UiArt.SolidBox();
        _label = new GUIStyle { fontSize = font, alignment = TextAnchor.MiddleLeft, normal = { textColor = new Color(0.95f, 0.96f, 1f) } };
        _button ??= new GUIStyle(UiArt.PauseSkin().button);
        _button.fontSize = font;
        _dirty = true;
    }

    private void Paint()
    {
        _dirty = false;
        MapView.GatherBots(_traffic, _bots);
        var car = spawn.player?.transform;
        Vector2? me = car == null ? null : new Vector2(car.position.X, car.position.Z);
        var heading = car == null ? Vector2.UnitY : new Vector2(car.forward.X, car.forward.Z);
        _view!.Paint(centre, metresPerPixel * _factor, Vector2.UnitY, _bots, me, heading, frame: 2);
    }
}
