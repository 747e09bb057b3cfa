using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Traffic;

/// <summary>
/// One wheel of a bot, on a child of the bot's root: applies the drivetrain's commands to its physics wheel by the
/// wheel's role (driven, braked, steered) and moves the visible wheel: spin, steering and suspension travel.
/// </summary>
public sealed class bot_wheels : Component
{
    public BotWheel? wheelcol;
    public GameObject? wheeltrans;
    public Vector3 wheelStartPos;
    public bool povorot;
    public bool privod;
    public bool tormoz;
    public float startX, startY, startZ;
    public float rot;
    public bool rightleft;

    private bot_engine? SKRengine;

    protected override void Start()
    {
        if (wheeltrans != null) wheelStartPos = wheeltrans.transform.localPosition;
        SKRengine = transform.parent?.gameObject.GetComponent<bot_engine>();
    }

    protected override void Update() => Step(Time.deltaTime);

    public void Step(float dt)
    {
        if (wheelcol == null || SKRengine == null) return;
        if (privod) wheelcol.motorTorque = SKRengine.mottorq;
        if (tormoz) wheelcol.brakeTorque = SKRengine.brktorq;
        if (povorot) wheelcol.steerAngle = SKRengine.strangl;
        if (wheeltrans == null) return;

        rot += (rightleft ? -1f : 1f) * (wheelcol.rpm * 360f / 60f) * dt;
        if (rot > 360f) rot -= 360f;
        else if (rot < -360f) rot += 360f;

        float y = startY;
        if (povorot) y += transform.localScale.X > 0f ? wheelcol.steerAngle : -wheelcol.steerAngle;
        float z = transform.localRotation.Y == 0f ? startZ - rot : startZ + rot;
        var wt = wheeltrans.transform;
        wt.localRotation = Rot.Euler(startX, y, z);

        var lp = wt.localPosition;
        if (wheelcol.GetGroundHit(out var contact))
        {
            float h = Vector3.Dot(wt.position - contact, transform.up);
            lp.Y -= h - wheelcol.radius;
        }
        else lp.Y = wheelStartPos.Y;
        wt.localPosition = lp;
    }
}
