using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Car;

/// <summary>
/// Tyre effects of one wheel: measures the slips, decides whether the wheel skids, runs the particle
/// emitter and rolling sound of the surface class under it, the skid sound and skid smoke on hard
/// ground, and lays skid marks as a chain of segments that each live 5 seconds.
/// The slips and the skid decision, which the grip formula and the steering read, are taken once per physics
/// step; the sounds, particles and marks follow them once per frame.
/// </summary>
[Requires(typeof(wheels), typeof(WheelCollider))]
public sealed class skid : Component
{
    public float currentFrictionValue, currentSidewaysValue;
    public float skidAtF = 0.5f, skidAtS = 0.5f;
    public GameObject? sound;
    public GameObject? particle0, particle1, particle2, particle3;
    public GameObject? whsound0, whsound1, whsound2, whsound3;
    public float realsp;
    public float whsp;
    public float markWidth = 0.1f;
    public int skidding;
    public Vector3[] lastPos = new Vector3[2];
    public Material[] skidMaterial = Array.Empty<Material>();
    public int matInd;
    public bool GetGroundh;
    public bool skidwh;
    /// <summary>Slip angle against the car's own axis (the tyre's, turned back by its steer angle), radians.</summary>
    public float currentBodySlip;
    /// <summary>A driven wheel that skids because it spins, locks or the car slides across it (see <see cref="Decide"/>).</summary>
    public bool sliding;

    /// <summary>How long one mark segment stays, seconds.</summary>
    public const float MarkLife = 5f;

    private Rigidbody? SKRbody;
    private engine? SKRengine;
    private wheels? SKRwheels;
    private WheelCollider? SKRwheel;
    private readonly ParticleSystem?[] SKRpart = new ParticleSystem?[4];
    private readonly AudioSource?[] SKRsound = new AudioSource?[4];
    private AudioSource? SKRsquealsound;
    private readonly GameObject?[] whsounds = new GameObject?[4];

    protected override void Awake()
    {
        sound?.SetActive(false);
        var parts = new[] { particle0, particle1, particle2, particle3 };
        for (int k = 3; k >= 0; k--)
        {
            SKRpart[k] = parts[k]?.GetComponent<ParticleSystem>();
            if (SKRpart[k] != null) SKRpart[k]!.emissionRate = 0f;
        }
        whsounds[0] = whsound0; whsounds[1] = whsound1; whsounds[2] = whsound2; whsounds[3] = whsound3;
        for (int k = 3; k >= 0; k--) whsounds[k]?.SetActive(false);
    }

    protected override void Start()
    {
        var parent = transform.parent?.gameObject;
        SKRbody = parent?.GetComponent<Rigidbody>();
        SKRengine = parent?.GetComponent<engine>();
        SKRwheels = GetComponent<wheels>();
        SKRwheel = GetComponent<WheelCollider>();
        if (SKRwheels != null && SKRwheels.privod) SKRengine?.drivenSkids.Add(this);
        for (int k = 0; k < 4; k++) SKRsound[k] = whsounds[k]?.GetComponent<AudioSource>();
        SKRsquealsound = sound?.GetComponent<AudioSource>();
    }

    /// <summary>Copies, slips and the skid decision.</summary>
    protected override void FixedUpdate()
    {
        realsp = SKRbody != null ? SKRbody.velocity.Length() * 3.6f : 0f;
        if (SKRwheels != null)
        {
            whsp = SKRwheels.whSpeed;
            matInd = SKRwheels.materialInd;
            GetGroundh = SKRwheels.GetGround;
        }
        WheelHit hit = default;
        bool grounded = SKRwheel != null && SKRwheel.GetGroundHit(out hit);
        currentFrictionValue = grounded ? MathF.Abs(hit.forwardSlip) : 0f;
        currentSidewaysValue = grounded ? MathF.Abs(hit.sidewaysSlip) : 0f;
        // The tyre's slip angle is taken from the way it is steered; turned back by the steer angle it is the car's own.
        currentBodySlip = grounded ? MathF.Abs(hit.sidewaysSlip + SKRwheel!.steerAngle * Mathf.Deg2Rad) : 0f;
        Decide();
    }

    /// <summary>Effects and marks; a mark goes where the wheel is drawn.</summary>
    protected override void Update()
    {
        Effects();
        if (!skidwh) { skidding = 0; return; }
        WheelHit hit = default;
        bool grounded = SKRwheel != null && SKRwheel.GetGroundHit(out hit);
        SkidMesh(grounded ? hit.point : Vector3.Zero);
    }

    /// <summary>
    /// The skid decision; slipping on hard ground at walking pace keeps the previous state. A driven wheel then tells
    /// the engine whether it slides (<see cref="sliding"/>), and the engine's slip flag follows most of its driven wheels.
    /// </summary>
    public void Decide()
    {
        if (currentFrictionValue < skidAtF && currentSidewaysValue < skidAtS) skidwh = false;
        else if (matInd != 3 || realsp > 2f) skidwh = true;
        if (SKRwheels == null || !SKRwheels.privod || SKRengine == null) return;
        // A slide of the car, not of the tyre against its own steering: a steered wheel turned far across the way it
        // rolls skids, but that is the lock the flag would give, and counting it would keep the flag on by itself.
        sliding = skidwh && (currentFrictionValue >= skidAtF || currentBodySlip >= skidAtS);
        SKRengine.DrivenWheelSlid();
    }

    /// <summary>Skid sound and smoke, then each class's emitter and rolling sound.</summary>
    public void Effects()
    {
        var p3 = SKRpart[3];
        if (skidwh && matInd == 3)
        {
            if (sound != null && !sound.activeSelf) sound.SetActive(true);
            TyreSqueal.Follow(SKRsquealsound, currentFrictionValue, currentSidewaysValue);
            if (p3 != null) { float s = currentFrictionValue + currentSidewaysValue; p3.emissionRate = s * s * 10f; }
        }
        else
        {
            if (sound != null && sound.activeSelf) sound.SetActive(false);
            if (p3 != null) { p3.emissionRate = 0f; p3.startSpeed = 0f; }
        }

        if (matInd == 3 && GetGroundh)
        {
            SetActive(whsounds[3], true);
            if (SKRsound[3] != null) { SKRsound[3]!.volume = whsp / 80f; SKRsound[3]!.pitch = whsp / 80f + 1f; }
        }
        else SetActive(whsounds[3], false);

        Surface(1); Surface(0); Surface(2);
    }

    private void Surface(int k)
    {
        var p = SKRpart[k];
        if (p != null)
        {
            if (matInd != k || !GetGroundh) { p.emissionRate = 0f; p.startSpeed = 0f; }
            else if (skidwh) { p.emissionRate = (whsp / 10f + 1f) * 10f; p.startSpeed = whsp / 5f; }
            else { p.emissionRate = realsp; p.startSpeed = 0f; }
        }
        if (matInd == k && GetGroundh)
        {
            SetActive(whsounds[k], true);
            var a = SKRsound[k];
            if (a != null)
            {
                if (whsp > 3f) a.volume = whsp * 0.8f / 100f + 0.2f;
                else if (whsp < -3f) a.volume = whsp * -0.8f / 100f + 0.2f;
                else if (whsp > -3f && whsp < 3f) a.volume = 0f;
                a.pitch = whsp / 80f + 1f;
            }
        }
        else SetActive(whsounds[k], false);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    /// <summary>Lays one segment from the previous edge points to the edges at contact point c.</summary>
    public void SkidMesh(Vector3 c)
    {
        var r = Rot.Euler(transform.eulerAngles);
        float w = markWidth;
        var pm = c + Vector3.Transform(new Vector3(-w, 0.01f, 0f), r);
        var pp = c + Vector3.Transform(new Vector3(w, 0.01f, 0f), r);
        Vector3 v0, v1;
        if (skidding == 0) { v0 = pp; v1 = pm; }
        else { v0 = lastPos[1]; v1 = lastPos[0]; }
        var mat = matInd >= 0 && matInd < skidMaterial.Length ? skidMaterial[matInd] : null;
        SkidMark.Create(v0, v1, pm, pp, mat);
        lastPos[0] = pm;
        lastPos[1] = pp;
        skidding = 1;
    }
}
