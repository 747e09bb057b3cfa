using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Ui;

namespace CityDrive.Game.Garage;

/// <summary>
/// The lamp buttons of the garage: headlights, left indicator, hazard lights and right indicator along
/// the bottom-right edge, and the keys L, Q, F and E. The state lives in two statics that
/// <see cref="lightsGar"/> shows on the car.
/// </summary>
public sealed class controlGar : Component
{
    /// <summary>Headlights of the car on show.</summary>
    public static ref bool svet => ref GarageState.Current.svet;
    /// <summary>Indicators: 0 off, 1 left, 2 right, 3 hazard.</summary>
    public static ref int povor => ref GarageState.Current.povor;

    public Texture2D? SVET, POVORL, POVORR, POVORA;
    public Rect _svet, _povorl, _povorr, _povora;
    private readonly ScreenUnit _unit = new();

    // Whether the buttons stand one row higher, clear of the paint shop's row.
    private bool raised;

    /// <summary>
    /// On screens narrower than about 1.86 times their height (16:9 among them) the paint shop's "Copy"
    /// button reaches under the lamp buttons; while a colour is edited they move up one row.
    /// </summary>
    private static bool Raised(int W, int H)
    {
        int a = H * 25 / 100;
        return CarColor.ind != 0 && W - 2f * a - Margin(a) < CarColor.EditRowEnd * a;
    }

    /// <summary>The row stands this far in from the right and bottom edges, so the round plates show whole.</summary>
    private static float Margin(float a) => MathF.Round(0.04f * a);

    /// <summary>Pressing the control of mode m goes to m, or back to 0 from m.</summary>
    private static int Toggle(int mode) => povor == mode ? 0 : mode;

    protected override void Update()
    {
        int H = Screen.height;
        var touches = Input.touches;
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            if (t.phase != TouchPhase.Began) continue;
            var p = new Vector2(t.position.X, H - t.position.Y);
            if (_svet.Contains(p)) svet = !svet;
            if (_povorl.Contains(p)) povor = Toggle(1);
            if (_povorr.Contains(p)) povor = Toggle(2);
            if (_povora.Contains(p)) povor = Toggle(3);
        }
        if (Input.GetKeyDown(KeyCode.L)) svet = !svet;
        if (Input.GetKeyDown(KeyCode.Q)) povor = Toggle(1);
        if (Input.GetKeyDown(KeyCode.E)) povor = Toggle(2);
        if (Input.GetKeyDown(KeyCode.F)) povor = Toggle(3);
    }

    protected override void OnGUI()
    {
        int W = Screen.width, H = Screen.height;
        bool raise = Raised(W, H);
        if (_unit.Changed() | raise != raised)
        {
            float a = _unit.size;
            float s = 0.5f * a, m = Margin(a), right = W - m;
            float top = (raise ? H - 2f * s : H - s) - m;
            _povorl = new Rect(right - 2f * a, top, s, s);
            _povora = new Rect(right - 1.5f * a, top, s, s);
            _povorr = new Rect(right - a, top, s, s);
            _svet = new Rect(right - s, top, s, s);
            raised = raise;
        }
        GUI.DrawTexture(_svet, SVET);
        GUI.DrawTexture(_povorl, POVORL);
        GUI.DrawTexture(_povorr, POVORR);
        GUI.DrawTexture(_povora, POVORA);
    }
}
