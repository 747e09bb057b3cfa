using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Car;

/// <summary>The crash effect: a sound and a short-lived impact effect for each hard contact.</summary>
[Requires(typeof(AudioSource))]
public sealed class crush : Component
{
    public Template? PartPrefab;
    public AudioClip? crash;
    public float sila;

    /// <summary>Seconds an impact effect stays.</summary>
    public const float EffectLife = 1f;

    private AudioSource? SKRaudio;

    protected override void Awake() { SKRaudio = GetComponent<AudioSource>(); }

    protected override void OnCollisionEnter(Collision collision) => Hit(collision.relativeVelocity, collision.contacts);

    /// <summary>
    /// One collision: every contact whose strength exceeds 0.1 plays the crash and leaves an effect at contact 0. The
    /// crashes of one collision start together and add up, so each plays at its impact's volume shared among them:
    /// the bang follows how hard the car hit, not how many points of contact the physics found.
    /// </summary>
    public void Hit(Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        if (contacts.Length == 0) return;
        var first = contacts[0];
        int hits = 0;
        foreach (var c in contacts) if (Strength(relativeVelocity, c.normal) > 0.1f) hits++;
        for (int i = 0; i < contacts.Length; i++)
        {
            sila = Strength(relativeVelocity, contacts[i].normal);
            if (sila <= 0.1f) continue;
            if (SKRaudio != null && crash != null) SKRaudio.PlayOneShot(crash, CrashVolume(sila) / hits);
            if (PartPrefab != null)
            {
                var up = first.normal.LengthSquared() > 0f ? Vector3.Normalize(first.normal) : Vector3.UnitY;
                var fx = Instantiate(PartPrefab, first.point, FromToUp(up));
                Destroy(fx, EffectLife);
            }
        }
    }

    /// <summary>Impact speed (m/s along the contact normal) from which the crash plays at full volume: 36 km/h.</summary>
    public const float FullCrash = 10f;

    /// <summary>
    /// Volume of the crash for an impact of strength <paramref name="s"/>: in step with the speed, as a struck panel's
    /// sound is, so a touch at walking pace is a knock a tenth as loud and a hit at 36 km/h or more the full crash.
    /// </summary>
    public static float CrashVolume(float s) => Mathf.Clamp01(s / FullCrash);

    /// <summary>Length of the relative velocity's projection on the contact normal (0 for a zero normal).</summary>
    public static float Strength(Vector3 v, Vector3 n)
    {
        float l2 = n.LengthSquared();
        if (l2 == 0f) return 0f;
        return MathF.Abs(Vector3.Dot(v, n)) / MathF.Sqrt(l2);
    }

    /// <summary>A rotation that turns the up axis onto <paramref name="up"/>.</summary>
    public static Quaternion FromToUp(Vector3 up)
    {
        float d = Vector3.Dot(Vector3.UnitY, up);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Rot.AngleAxis(180f, Vector3.UnitX);
        var axis = Vector3.Cross(Vector3.UnitY, up);
        return Rot.AngleAxis(MathF.Acos(d) * Mathf.Rad2Deg, axis);
    }
}
