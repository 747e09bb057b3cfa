using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Rules;
using CityDrive.Game.Traffic;
using CityDrive.Game.Garage;
using CityDrive.Game.Ui;
using CityDrive.Game.World;

namespace CityDrive.Game.Map;

/// <summary>
/// The small map in the corner of the driving screen, below the speedometer: the city about the car, turned with it so
/// that the way it faces points up, the bots as dots. The minimap key (N, or the gamepad's right bumper) shows and hides
/// it; the choice is kept in the rule settings file.
/// </summary>
public sealed class MiniMap : Component
{
    /// <summary>Metres from edge to edge of the minimap.</summary>
    public const float Span = 200f;
    public const int TextureSize = 160;

    private MapView? _view;
    private bot_spawn? _traffic;
    private readonly List<Vector2> _bots = new();

    protected override void Start()
    {
        _traffic = FindObjectOfType<bot_spawn>();
        var plan = CityScenery.Current?.plan;
        if (plan != null) _view = new MapView(MapPicture.Of(plan), TextureSize, TextureSize, "minimap");
    }

    /// <summary>The minimap's square: the right column between the dashboard and the handbrake button.</summary>
    public static Rect Place(int w, int h)
    {
        int s = MenuLayout.Unit(h);
        float side = RuleHud.MapSide(h), gap = MathF.Round(s * 0.04f);
        return new Rect(w - side - gap, s + gap, side, side);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.N))
        {
            RuleSettings.minimap = !RuleSettings.minimap;
            RuleSettings.Save();
        }
    }

    // After the frame's moves, so the map shows where the car is drawn.
    protected override void LateUpdate()
    {
        if (_view == null || !RuleSettings.minimap || spawn.player == null) return;
        var t = spawn.player.transform;
        var me = new Vector2(t.position.X, t.position.Z);
        var up = new Vector2(t.forward.X, t.forward.Z);
        up = up.LengthSquared() > 1e-6f ? Vector2.Normalize(up) : Vector2.UnitY;
        MapView.GatherBots(_traffic, _bots);
        _view.Paint(me, Span / TextureSize, up, _bots, me, up, frame: 3);
    }

    protected override void OnGUI()
    {
        if (_view == null || !RuleSettings.minimap || spawn.player == null) return;
        int w = Screen.width, h = Screen.height;
        if (w <= 0 || h <= 0) return;
        GUI.DrawTexture(Place(w, h), _view.texture);
    }
}
