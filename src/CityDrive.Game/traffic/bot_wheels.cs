using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Traffic;

/// <summary>
/// One wheel of a bot, on a child of the bot's root: applies the drivetrain's commands to its physics wheel by the
/// wheel's role (driven, braked, steered) and moves the visible wheel: spin, steering and suspension travel.
/// A bot has two physics wheels on each wheel: the light one it runs on along its way, and the simulated one it runs
/// on in the physics near the player's car (<see cref="BotPhysics"/>); the commands go to both, the visible wheel
/// follows the one in use.
/// </summary>
public sealed class bot_wheels : Component
{
    public BotWheel? wheelcol;
    /// <summary>The simulated wheel, enabled while the bot is in the physics.</summary>
    public WheelCollider? dynamicWheel;
    public GameObject? wheeltrans;
    public Vector3 wheelStartPos;
    public bool povorot;
    public bool privod;
    public bool tormoz;
    public float startX, startY, startZ;
    public float rot;
    public bool rightleft;

    /// <summary>Share of the tyre's peak grip that the brake of a simulated wheel asks at most.</summary>
    private const float AntiLock = 0.9f;

    private bot_engine? SKRengine;
    private BotPhysics? SKRphysics;

    protected override void Start()
    {
        if (wheeltrans != null) wheelStartPos = wheeltrans.transform.localPosition;
        SKRengine = transform.parent?.gameObject.GetComponent<bot_engine>();
        SKRphysics = transform.parent?.gameObject.GetComponent<BotPhysics>();
    }

    protected override void Update() => Step(Time.deltaTime);

    public void Step(float dt)
    {
        if (wheelcol == null || SKRengine == null) return;
        if (privod) wheelcol.motorTorque = SKRengine.mottorq;
        if (tormoz) wheelcol.brakeTorque = SKRengine.brktorq;
        if (povorot) wheelcol.steerAngle = SKRengine.strangl;
        var dyn = Simulated();
        if (wheeltrans == null) return;

        float rpm = dyn?.rpm ?? wheelcol.rpm;
        rot += (rightleft ? -1f : 1f) * (rpm * 360f / 60f) * dt;
        if (rot > 360f) rot -= 360f;
        else if (rot < -360f) rot += 360f;

        float y = startY;
        float steer = dyn?.steerAngle ?? wheelcol.steerAngle;
        if (povorot) y += transform.localScale.X > 0f ? steer : -steer;
        float z = transform.localRotation.Y == 0f ? startZ - rot : startZ + rot;
        var wt = wheeltrans.transform;
        wt.localRotation = Rot.Euler(startX, y, z);

        var lp = wt.localPosition;
        if (Contact(dyn, out var contact))
        {
            float h = Vector3.Dot(wt.position - contact, transform.up);
            lp.Y -= h - wheelcol.radius;
        }
        else lp.Y = wheelStartPos.Y;
        wt.localPosition = lp;
    }

    /// <summary>
    /// The simulated wheel takes the drivetrain's commands as the light wheel does; its steering within the angle that keeps the car's
    /// sideways acceleration to what the light body allows, so a bot in the physics corners as it does on its way.
    /// Its brake never asks more than the tyre's grip under its load (as anti-lock brakes do): the light body brakes
    /// by its torques alone, and a locked rear wheel, unloaded as the car pitches forward, would slide and stop the
    /// car later than its rays plan for.
    /// </summary>
    internal WheelCollider? Simulated()
    {
        if (dynamicWheel == null || !dynamicWheel.enabled || wheelcol == null || SKRengine == null) return null;
        var dyn = dynamicWheel;
        // Held at a standstill, the brake outweighs the motor torque the drivetrain keeps: the wheel gets neither the
        // motor nor a brake that follows its load, and its steering stays, so the resting car can sleep.
        bool held = SKRengine.sp == 0 && SKRengine.brktorq > MathF.Abs(SKRengine.mottorq);
        float motor = privod && !held ? SKRengine.mottorq : 0f;
        if (privod) dyn.motorTorque = motor;
        // A torque wakes the body only as it changes; one that fell asleep in the step that took it must be woken here.
        if (motor != 0f && dyn.attachedRigidbody is { } body && body.IsSleeping()) body.WakeUp();
        if (tormoz)
        {
            var f = dyn.forwardFriction;
            float grip = AntiLock * f.extremumValue * f.stiffness * dyn.sprungMass * 9.81f * dyn.radius;
            dyn.brakeTorque = dyn.isGrounded && !held ? MathF.Min(SKRengine.brktorq, grip + MathF.Abs(motor)) : SKRengine.brktorq;
        }
        if (!held) dyn.steerAngle = SteerOf(dyn);
        return dyn;
    }

    /// <summary>
    /// The light body turns as if the middle of its wheelbase never slid sideways. The simulated car turns the same
    /// way round the same circle when its front wheels steer half the lock's tangent and its rear wheels as much the
    /// other way, as four-wheel steering does; so a bot in the physics takes a corner on the line it takes on its way.
    /// </summary>
    private float SteerOf(WheelCollider dyn)
    {
        if (!float.IsFinite(SKRengine!.strangl)) return 0f;
        float cap = MathF.Min(wheelcol!.maxSteerAngle, SKRphysics != null ? SKRphysics.steerLimit : 90f);
        float light = Math.Clamp(SKRengine.strangl, -cap, cap);
        float half = MathF.Atan(MathF.Tan(light * Mathf.Deg2Rad) / 2f) * Mathf.Rad2Deg;
        return dyn.transform.localPosition.Z > 0f ? half : -half;
    }

    private bool Contact(WheelCollider? dyn, out Vector3 point)
    {
        if (dyn == null) return wheelcol!.GetGroundHit(out point);
        bool on = dyn.GetGroundHit(out var hit);
        point = hit.point;
        return on;
    }
}
