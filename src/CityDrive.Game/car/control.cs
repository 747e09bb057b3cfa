using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Cameras;
using CityDrive.Game.State;
using CityDrive.Game.Ui;

namespace CityDrive.Game.Car;

/// <summary>
/// The drive controls: on-screen buttons, tilt, keys (W A S D, Space, L, C, Q, E, F as the game names them;
/// <see cref="Controls"/> says which keys and gamepad buttons press them) and a gamepad's analog stick and
/// pedals, rebuilt every frame into the shared drive values that the player's car reads.
/// Sits on the city camera object beside <see cref="CamCar"/>.
/// </summary>
[Requires(typeof(CamCar))]
[UpdateOrder(UpdateOrders.Input)]
public sealed class control : Component
{
    // Shared drive values: they outlive scenes.
    public static ref float H => ref DriveState.Current.H;
    public static ref float V => ref DriveState.Current.V;
    public static ref bool Spac => ref DriveState.Current.Spac;
    public static ref bool svet => ref DriveState.Current.svet;
    public static ref int povor => ref DriveState.Current.povor;

    // Button pictures (scene settings).
    public Texture2D? W, A, S, D, SPA, SVET, CAM, POVORL, POVORR, POVORA;

    public Rect _w, _a, _s, _d, _spa, _svet, _cam, _povorl, _povorr, _povora, a_w, a_s;
    public float wight;
    private int _laidOutHeight;
    public bool butA, butD;
    public float LowPassFilterFactor = 0.5f;
    public Vector3 lowPassValue;

    private CamCar? SKRcam;

    protected override void Awake() { SKRcam = GetComponent<CamCar>(); }

    protected override void Start() { lowPassValue = Input.acceleration; }

    protected override void Update() => InputStep(Screen.height);

    /// <summary>
    /// The input step of one frame; the screen height converts touch positions to GUI space. Touches are tested
    /// against this frame's buttons: the layout of the screen as it is now, which this frame's GUI draws.
    /// </summary>
    public void InputStep(int screenHeight)
    {
        Layout(Screen.width, screenHeight);
        Spac = false; H = 0f; V = 0f; butA = false; butD = false;

        if (menuoptions.rulen == 1)
        {
            var a = Input.acceleration;
            float k = Mathf.Clamp01(LowPassFilterFactor);
            lowPassValue += (a - lowPassValue) * k;
            H = TiltCurve(lowPassValue.X);
        }

        var touches = Input.touches;
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            var p = new Vector2(t.position.X, screenHeight - t.position.Y);
            bool began = t.phase == TouchPhase.Began;
            if (menuoptions.rulen != 0)
            {
                if (a_w.Contains(p)) V += 1f;
                if (a_s.Contains(p)) V += -1f;
            }
            else
            {
                if (_w.Contains(p)) V += 1f;
                if (_a.Contains(p)) butA = true;
                if (_s.Contains(p)) V += -1f;
                if (_d.Contains(p)) butD = true;
            }
            if (_spa.Contains(p)) Spac = true;
            if (began && _svet.Contains(p)) svet = !svet;
            if (began && _cam.Contains(p) && SKRcam != null) SKRcam.zadcam += 1;
            if (began && _povorl.Contains(p)) povor = povor == 1 ? 0 : 1;
            if (began && _povorr.Contains(p)) povor = povor == 2 ? 0 : 2;
            if (began && _povora.Contains(p)) povor = povor == 3 ? 0 : 3;
        }

        if (Input.GetKey(KeyCode.W)) V += 1f;
        if (Input.GetKey(KeyCode.S)) V -= 1f;
        V = Pedals(V, Input.GetAxis(Controls.throttle), Input.GetAxis(Controls.brake));
        // With button steering the stick steers by degrees beside the keys (with tilt steering it tilts the virtual device instead).
        if (menuoptions.rulen == 0) H += Input.GetAxis(Controls.steer);
        if (Input.GetKey(KeyCode.D) || butD) { if (H < 1f) H += 1f; }
        if (Input.GetKey(KeyCode.A) || butA) { if (H > -1f) H -= 1f; }
        H = Mathf.Clamp(H, -1f, 1f);
        if (Input.GetKey(KeyCode.Space)) Spac = true;
        if (Input.GetKeyDown(KeyCode.L)) svet = !svet;
        if (Input.GetKeyDown(KeyCode.C) && SKRcam != null) SKRcam.zadcam += 1;
        if (Input.GetKeyDown(KeyCode.Q)) povor = povor == 1 ? 0 : 1;
        if (Input.GetKeyDown(KeyCode.E)) povor = povor == 2 ? 0 : 2;
        if (Input.GetKeyDown(KeyCode.F)) povor = povor == 3 ? 0 : 3;
        V = Mathf.Clamp(V, -1f, 1f);
    }

    /// <summary>
    /// A gamepad's pedals beside what the keys and buttons gave (<paramref name="v"/>): each by its degree, and while
    /// any brake is pressed the brake wins and the throttle is cut, as in a car with brake override. Keys and
    /// buttons alone keep their own sum, so forward and back together still give 0.
    /// </summary>
    public static float Pedals(float v, float throttle, float brake) =>
        brake > 0f || v < 0f ? MathF.Min(v, 0f) - brake : v + throttle;

    /// <summary>Steering from the filtered sideways tilt: 1.5·|x|^1.3, full lock from about 0.732.</summary>
    public static float TiltCurve(float x)
    {
        float h = 1.5f * MathF.Pow(MathF.Abs(x), 1.3f);
        if (h > 1f) h = 1f;
        return x < 0f ? -h : h;
    }

    protected override void OnGUI()
    {
        Layout(Screen.width, Screen.height);
        // Under the pause menu this is not drawn at all: the menu holds the screen.
        if (TouchControls.hidden) return;
        if (menuoptions.rulen != 0)
        {
            GUI.DrawTexture(a_w, W);
            GUI.DrawTexture(a_s, S);
        }
        else
        {
            GUI.DrawTexture(_w, W);
            GUI.DrawTexture(_a, A);
            GUI.DrawTexture(_s, S);
            GUI.DrawTexture(_d, D);
        }
        GUI.DrawTexture(_spa, SPA);
        GUI.DrawTexture(_svet, SVET);
        GUI.DrawTexture(_cam, CAM);
        GUI.DrawTexture(_povorl, POVORL);
        GUI.DrawTexture(_povorr, POVORR);
        GUI.DrawTexture(_povora, POVORA);
    }

    /// <summary>Recomputes the twelve rectangles when the screen size changed.</summary>
    public void Layout(int ws, int hs)
    {
        if (ws == wight && hs == _laidOutHeight) return;
        _laidOutHeight = hs;
        int s = hs * 25 / 100, t = 2 * s / 3, u = 5 * s / 3, v = 4 * s / 3;
        _w = new Rect(ws - s, hs - s, s, s);
        _s = new Rect(ws - 2 * s, hs - s, s, s);
        _a = new Rect(0, hs - s, s, s);
        _d = new Rect(s, hs - s, s, s);
        _spa = new Rect(ws - s, hs - 2 * s, s, s);
        _svet = new Rect(0, hs - 3 * s, s, s);
        _cam = new Rect(0, hs - 4 * s, s, s);
        _povorl = new Rect(0, hs - u, t, t);
        _povora = new Rect(t, hs - u, t, t);
        _povorr = new Rect(v, hs - u, t, t);
        a_w = new Rect(ws - s, hs - s, s, s);
        a_s = new Rect(0, hs - s, s, s);
        wight = ws;
    }
}
