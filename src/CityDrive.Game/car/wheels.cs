using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Car;

/// <summary>
/// One wheel of the player's car: hands the engine's torques and steering to its physics wheel by role,
/// reports its speed to the engine, turns and lifts the visible wheel, classifies the ground below and
/// sets damping and grip from the surface and from the slips its <see cref="skid"/> measured.
/// What feeds the physics wheel runs once per physics step, in step with the engine and the skid measure, so
/// that grip and torques follow the slips at the same pace at every frame rate; the visible wheel is turned
/// and lifted once per frame, where it is drawn.
/// </summary>
public sealed class wheels : Component
{
    public WheelCollider? wheelcol;
    public Transform? wheeltrans;
    public Transform? wheeltormdisc;
    public Vector3 wheelStartPos;
    public float rot;
    public float whSpeed;
    public bool povorot, privod, tormoz, ruchn;
    public float startX, startY, startZ;
    public int materialInd;
    public float frictionIntens = 1f;
    public bool GetGround;
    public bool rightleft;
    public float frict = 1f;
    public string? materialName;
    public float brek;
    public float dmprate = 0.05f;
    /// <summary>Tuning: the foot brake goes through an anti-lock (see <see cref="AntiLock"/>).</summary>
    public bool antiLock;

    /// <summary>Anti-lock: the most brake torque as a share of what the grip gives back, the share a locking wheel falls to, its recovery per second and the slip that counts as locking.</summary>
    public const float AbsHold = 1.1f, AbsRelease = 0.5f, AbsRecover = 3f, AbsLockSlip = 0.45f;

    /// <summary>The two grass materials, as the renderer names its own copies of them.</summary>
    public const string GrassA = "city01Grass (Instance)", GrassB = "grass (Instance)";

    /// <summary>Layer of the player car's own objects, which the ground probe looks through.</summary>
    public const int PlayerCarLayer = 8;
    private const int ProbeMask = Physics.DefaultRaycastLayers & ~(1 << PlayerCarLayer);

    private engine? SKRengine;
    private skid? SKRskid;
    private float _abs = AbsHold;
    // The ground probe's last collider and what it was, so rolling over one surface looks nothing up.
    private Collider? _lastGround;
    private Terr? _lastTerr;
    private string? _lastName;

    protected override void Start()
    {
        if (wheeltrans != null) wheelStartPos = new Vector3(0f, wheeltrans.localPosition.Y, 0f);
        wheelcol = (wheelcol != null ? wheelcol.gameObject : gameObject).GetComponent<WheelCollider>();
        SKRengine = transform.parent?.gameObject.GetComponent<engine>();
        SKRskid = GetComponent<skid>();
    }

    /// <summary>Drive, brakes, wheel speed, steering, the ground probe, the surface table and the grip formula.</summary>
    protected override void FixedUpdate()
    {
        if (wheelcol == null || SKRengine == null) return;
        var e = SKRengine;
        var wc = wheelcol;

        if (privod)
        {
            e.nbsprivwhs += 1;
            wc.motorTorque = e.mottorq;
        }
        brek = (ruchn ? e.sptorq : 0f) + (tormoz ? AntiLock(wc, e.brktorq) : 0f);
        wc.brakeTorque = brek;

        whSpeed = WheelSpeed(wc.radius, wc.rpm);
        if (privod) e.sumspdprivwhs += whSpeed;
        if (povorot) wc.steerAngle = e.strangl;

        Probe(wc);
        dmprate = SurfaceTable(materialInd, ref frictionIntens);
        wc.wheelDampingRate = dmprate;

        float sideSlip = SKRskid != null ? SKRskid.currentSidewaysValue : 0f;
        float fwdSlip = SKRskid != null ? SKRskid.currentFrictionValue : 0f;
        var ff = wc.forwardFriction;
        ff.stiffness = frict * frictionIntens * (1f - 0.6f * sideSlip);
        wc.forwardFriction = ff;
        var sf = wc.sidewaysFriction;
        sf.stiffness = frict * frictionIntens * (1f - 0.6f * fwdSlip);
        wc.sidewaysFriction = sf;
    }

    /// <summary>
    /// The foot brake through the anti-lock: never more than <see cref="AbsHold"/> times the torque the tyre's grip
    /// gives back at its load, and a wheel that starts to lock is let go of (down to <see cref="AbsRelease"/>) until it
    /// rolls again, so the car stops straight and still steers. The handbrake does not pass through it.
    /// </summary>
    private float AntiLock(WheelCollider wc, float torque)
    {
        if (!antiLock || torque <= 0f || !wc.GetGroundHit(out var hit)) { _abs = AbsHold; return torque; }
        var ff = wc.forwardFriction;
        float grip = ff.extremumValue * MathF.Max(ff.stiffness, wc.minStiffness) * hit.force * wc.radius;
        // Sliding across as well (a car thrown sideways), the tyre has little grip left along it: let go entirely.
        float release = MathF.Abs(hit.sidewaysSlip) > AbsLockSlip ? 0f : AbsRelease;
        _abs = hit.forwardSlip > AbsLockSlip ? release : MathF.Min(AbsHold, _abs + AbsRecover * Time.deltaTime);
        return MathF.Min(torque, grip * _abs);
    }

    /// <summary>The visible wheel's spin, steer and height.</summary>
    protected override void Update()
    {
        if (wheelcol == null || SKRengine == null) return;
        rot = Spin(rot, wheelcol.rpm, Time.deltaTime, rightleft);
        VisibleWheel(wheelcol);
    }

    /// <summary>Wheel speed in the game's speed units: r × 6 × rpm × 0.0683.</summary>
    public static float WheelSpeed(float radius, float rpm) => radius * 6f * rpm * 0.0683f;

    /// <summary>Advances the spin angle by rpm × 6° per second and keeps it within ±360.</summary>
    public static float Spin(float rot, float rpm, float dt, bool mirrored)
    {
        float d = rpm * 360f / 60f * dt;
        rot = mirrored ? rot - d : rot + d;
        if (rot > 360f) rot -= 360f;
        else if (rot < -360f) rot += 360f;
        return rot;
    }

    /// <summary>Damping rate of the surface class; the grip is changed only for the four known classes.</summary>
    public static float SurfaceTable(int cls, ref float grip)
    {
        switch (cls)
        {
            case 0: grip = 0.6f; return 0.7f;
            case 1: grip = 0.7f; return 0.9f;
            case 2: grip = 0.8f; return 0.45f;
            case 3: grip = 1.0f; return 0.2f;
            default: return 0.2f;
        }
    }

    private void VisibleWheel(WheelCollider wc)
    {
        if (wheeltrans == null) return;
        var q = transform.localRotation;
        float z = q.Y == 0f ? startZ - rot : startZ + rot;
        if (povorot)
        {
            float a = wc.steerAngle;
            float yaw = transform.localScale.X > 0f ? startY + a : startY - a;
            wheeltrans.localRotation = Rot.Euler(startX, yaw, z);
            if (wheeltormdisc != null) wheeltormdisc.localRotation = Rot.Euler(0f, a, 0f);
        }
        else wheeltrans.localRotation = Rot.Euler(startX, startY, z);

        var p = wheeltrans.localPosition;
        float y = wheelStartPos.Y;
        if (wc.GetGroundHit(out var hit))
        {
            float d = Vector3.Dot(wheeltrans.position - hit.point, transform.up);
            y = p.Y - (d - wc.radius);
        }
        wheeltrans.localPosition = new Vector3(p.X, y, p.Z);
    }

    private void Probe(WheelCollider wc)
    {
        GetGround = false;
        if (!Physics.Raycast(transform.position, -transform.up, out var hit, wc.radius + wc.suspensionDistance, ProbeMask)) return;
        GetGround = true;
        if (hit.collider != _lastGround)
        {
            _lastGround = hit.collider;
            _lastTerr = hit.collider.gameObject.GetComponent<Terr>();
            _lastName = _lastTerr == null ? hit.collider.gameObject.GetComponent<Renderer>()?.material?.name : null;
        }
        if (_lastTerr != null) { materialInd = _lastTerr.GetMaterialIndex(hit.point); return; }
        materialName = _lastName;
        materialInd = materialName == GrassA || materialName == GrassB ? 0 : 3;
    }
}
