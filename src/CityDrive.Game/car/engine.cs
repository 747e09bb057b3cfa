using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.State;

namespace CityDrive.Game.Car;

/// <summary>
/// The player car's engine and automatic gearbox (reverse, neutral, forward gears), torque curve,
/// shift pause, speed-sensitive steering, the brake decision with the hold at rest, the engine sound,
/// the brake and reverse lamps and the dashboard. Sits on the car's root beside the rigid body.
/// Its work runs once per physics step rather than once per frame: the torques, brakes and steering it hands
/// the wheels then change exactly as often as the physics reads them, so the car drives the same at 30 fps as
/// at 144. Only the dashboard is drawn per GUI pass, its rev needle blended between the last two steps.
/// </summary>
[Requires(typeof(Rigidbody), typeof(realspeed))]
public sealed class engine : Component
{
    public float mottorq, brktorq, sptorq, strangl;
    public float mot = 50f, brk = 40f, spbrk = 100f, str = 45f;
    public int nbsprivwhs;
    public float sumspdprivwhs;
    public float srspd;
    public int realsp;
    /// <summary>Ratio per gear index: 0 reverse, 1 neutral, 2 first forward gear, ...</summary>
    public float[] gearRatio = { 3.2f, 0f, 3.2f, 2.0f, 1.4f, 1.05f, 0.8f };
    public int gear = 1;
    public float zvukaccel;
    public bool stopsign, zadsign;
    public int Brakeonoff;
    public GameObject? audio1;
    public float glush;
    public float obor, obor1;
    public float moment = 1f;
    public float maxstr;
    public float speedstr = 70f;
    public bool perekl;
    public int lastgear = 1;
    public float timeperekl;
    public float perekltimer = 0.5f;
    public float Hor, Ver;
    public bool Sp;
    public GameObject? stop, zads;
    /// <summary>Most of the driven wheels slide (see <see cref="DrivenWheelSlid"/>): the steering gets its full lock.</summary>
    public bool privwhskid;
    /// <summary>The skid measures of the driven wheels, which register themselves before their first frame.</summary>
    internal readonly List<skid> drivenSkids = new();
    public GameObject? com;

    // Dashboard.
    public int wight;
    private int _laidOutHeight;
    public int size;
    public Texture2D? spm, thm, strl;
    public Rect _spm, _thm, _strl1, _strl2;

    private realspeed? SKRspeed;
    private Rigidbody? SKRbody;
    private AudioSource? SKRaudio;
    // A control a frame showed that no step has read yet: a tap between two steps still counts, once.
    private float _tapH, _tapV;
    private bool _tapSp;
    // The brake's build-up while it stays on (half of brk at first, then 50 a second up to brk); the pedal's degree scales it.
    private float _brakeBuild;
    // The displayed revs before the latest step: the rev needle moves on from them per frame, as the drawn car does.
    private float _obor1Before = 1000f;

    protected override void Awake()
    {
        obor = obor1 = 1000f;
        gear = 1;
    }

    protected override void Start()
    {
        SKRspeed = GetComponent<realspeed>();
        SKRbody = GetComponent<Rigidbody>();
        SKRaudio = audio1 != null ? audio1.GetComponent<AudioSource>() : null;
        if (SKRbody != null && com != null) SKRbody.centerOfMass = com.transform.localPosition;
        obor = obor1 = 1000f;
        gear = 1;
    }

    protected override void FixedUpdate() => Step(Time.deltaTime);

    /// <summary>After the frame's controls: keeps a press the last step did not see (not while paused).</summary>
    protected override void LateUpdate()
    {
        if (Time.deltaTime <= 0f) return;
        if (control.H != 0f && control.H != Hor) _tapH = control.H;
        if (control.V != 0f && control.V != Ver) _tapV = control.V;
        if (control.Spac && !Sp) _tapSp = true;
    }

    /// <summary>One step of the engine, <paramref name="dt"/> seconds long (public so tests can run it with a chosen dt).</summary>
    public void Step(float dt)
    {
        _obor1Before = obor1;
        // 1. Inputs.
        realsp = SKRspeed != null ? SKRspeed.spe : realsp;
        Hor = control.H != 0f ? control.H : _tapH;
        Ver = control.V != 0f ? control.V : _tapV;
        Sp = control.Spac || _tapSp;
        _tapH = _tapV = 0f; _tapSp = false;
        // With no report since the last frame (first frame, wheels disabled) the mean keeps its last value.
        if (nbsprivwhs > 0) srspd = sumspdprivwhs / nbsprivwhs;

        ChooseGear();
        TorqueCurve();
        ShiftPause(dt);
        Revs(dt);
        DisplayedRevs(dt);
        Steering(dt);
        Brakes(dt);
        zvukaccel = 1f + obor1 / 4000f * 1.3f;
        Light();
        EngineSound();
        glush = zvukaccel;
    }

    private void ChooseGear()
    {
        int top = gearRatio.Length - 1;
        if (gear == 1 && !Sp)
        {
            if (Ver > 0f) gear = 2;
            else if (Ver < 0f) gear = 0;
        }
        if (gear >= 2)
        {
            if (obor1 > 4500f && 4000f / (gearRatio[gear] * 45f) < realsp && gear != top) gear += 1;
            if (obor1 < 2000f && 2000f / (gearRatio[gear] * 45f) > realsp && gear != 2) gear -= 1;
            if (gear == 2 && Ver <= 0f && obor1 < 1500f) gear = 1;
        }
        if (gear == 0)
        {
            if (Mathf.RoundToInt(srspd) >= 1) gear += 1;
            if (realsp == 0 && Ver == 0f) gear += 1;
        }
    }

    private void TorqueCurve()
    {
        float r = gearRatio[gear] + 1f;
        if (obor1 > 0f && obor1 <= 4000f) moment = (obor1 + 2000f) / 6000f * r;
        else if (obor1 > 4000f && obor1 < 4500f) moment = r;
        else if (obor1 >= 4500f) moment = (1f + (obor1 - 4500f) * -0.001f) * r;
    }

    private void ShiftPause(float dt)
    {
        if (gear != lastgear)
        {
            obor = 1000f;
            if (lastgear != 1) timeperekl = perekltimer;
            lastgear = gear;
        }
        timeperekl -= dt;
        perekl = true;
        if (timeperekl <= 0f) { timeperekl = 0f; perekl = false; }
    }

    private void Revs(float dt)
    {
        if (gear == 1)
        {
            mottorq = 0f;
            if (Ver != 0f && obor < 5500f && Brakeonoff != 1) obor += 5500f * dt;
            if (Ver == 0f && obor > 1000f) obor -= 4000f * dt;
            if (obor < 1000f) obor += 4000f * dt;
        }
        else
        {
            if (Brakeonoff != 1) mottorq = perekl ? 0f : mot * Ver * moment;
            obor = gear >= 2 ? srspd * gearRatio[gear] * 45f : srspd * gearRatio[0] * -45f;
        }
        obor = Mathf.Clamp(obor, 1000f, 5750f);
    }

    private void DisplayedRevs(float dt)
    {
        if (obor1 > obor)
        {
            obor1 -= 4000f * dt;
            if (obor1 < obor) obor1 = obor;
        }
        else if (obor1 < obor)
        {
            obor1 += 4000f * dt;
            if (obor1 > obor) obor1 = obor;
        }
        if (obor1 > 5750f) obor = obor1 = 5750f;
    }

    private void Steering(float dt)
    {
        if (menuoptions.rulen != 0) { strangl = Hor * str; return; }
        float f = privwhskid ? 1f : MathF.Max(0.33f, 1f - MathF.Abs(realsp / speedstr));
        maxstr = Hor * f * str;
        if (maxstr > strangl) strangl += 75f * dt;
        if (maxstr < strangl) strangl -= 75f * dt;
        float d = maxstr - strangl;
        if (d > -5f && d < 5f) strangl = maxstr;
    }

    private void Brakes(float dt)
    {
        if (Brakeonoff == 1)
        {
            if (_brakeBuild == 0f) _brakeBuild = brk * 0.5f;
            if (_brakeBuild > brk) _brakeBuild = brk;
            else _brakeBuild += 50f * dt;
            brktorq = _brakeBuild * BrakePedal(Ver);
            mottorq = 0f;
        }
        else brktorq = _brakeBuild = 0f;
        sptorq = Sp ? spbrk : 0f;
    }

    /// <summary>
    /// How far the brake is pressed, 0 … 1: the degree of the pedal that brakes (a trigger's, after its response;
    /// a key or button is all or nothing), and fully while the car is held at rest.
    /// </summary>
    public static float BrakePedal(float ver) => ver == 0f ? 1f : MathF.Min(1f, MathF.Abs(ver));

    /// <summary>
    /// A driven wheel has decided whether it slides: the slip flag is on while more than half of them do, so one
    /// light inside wheel spinning in a bend does not hand the steering its full lock.
    /// </summary>
    public void DrivenWheelSlid()
    {
        int n = 0;
        foreach (var k in drivenSkids) if (k.sliding) n++;
        privwhskid = 2 * n > drivenSkids.Count;
    }

    /// <summary>The brake and reverse decision for the next frame, and the two lamps.</summary>
    public void Light()
    {
        bool b;
        if (gear >= 1 && Ver < 0f && realsp != 0) b = true;
        else if (Mathf.RoundToInt(srspd) < 0 && Ver > 0f) b = true;
        else if (gear != 0) { b = false; zadsign = false; }
        else { b = Ver > 0f && realsp != 0; zadsign = true; }
        if (realsp == 0 && Ver == 0f) b = true;

        Brakeonoff = b ? 1 : 0;
        stopsign = b;
        if (stop != null && stop.activeSelf != b) stop.SetActive(b);
        if (zads != null && zads.activeSelf != zadsign) zads.SetActive(zadsign);
    }

    /// <summary>Pitch and volume of the engine sound, then the wheel sums are cleared for the next reports.</summary>
    public void EngineSound()
    {
        if (SKRaudio != null)
        {
            SKRaudio.pitch = zvukaccel;
            SKRaudio.volume = Ver == 0f || stopsign || perekl ? zvukaccel * 0.3f : zvukaccel * 0.5f;
        }
        nbsprivwhs = 0;
        sumspdprivwhs = 0f;
    }

    protected override void OnGUI()
    {
        int w = Screen.width, hs = Screen.height;
        DashboardLayout(w, hs);
        GUI.DrawTexture(_spm, spm);
        GUI.DrawTexture(_thm, thm);
        float a1 = SpeedNeedleAngle(realsp);
        GUIUtility.RotateAroundPivot(a1, new Vector2(w - size * 0.5f, size * 0.5f));
        GUI.DrawTexture(_strl1, strl);
        GUIUtility.RotateAroundPivot(-a1, new Vector2(w - size * 0.5f, size * 0.5f));
        float a2 = RevNeedleAngle(_obor1Before + (obor1 - _obor1Before) * Time.fixedBlend);
        GUIUtility.RotateAroundPivot(a2, new Vector2(w - size * 1.5f, size * 0.5f));
        GUI.DrawTexture(_strl2, strl);
        GUI.ResetMatrix();
    }

    /// <summary>The dials' rectangles, again whenever the screen size changed (a window can change its height alone).</summary>
    public void DashboardLayout(int w, int hs)
    {
        if (w == wight && hs == _laidOutHeight) return;
        _laidOutHeight = hs;
        size = hs * 25 / 100;
        _spm = _strl1 = new Rect(w - size, 0, size, size);
        _thm = _strl2 = new Rect(w - 2 * size, 0, size, size);
        wight = w;
    }

    /// <summary>Degrees clockwise of the speed needle: |speed| × 1.5 − 45.</summary>
    public static float SpeedNeedleAngle(int speed) => Math.Abs(speed) * 1.5f - 45f;

    /// <summary>Degrees clockwise of the rev needle: revs × 0.035 − 55.</summary>
    public static float RevNeedleAngle(float revs) => revs * 0.035f - 55f;
}
