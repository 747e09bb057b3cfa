using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>The crash effect: a sound and a short-lived impact effect for each hard contact.</summary>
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

    /// <summary>One collision: every contact whose strength exceeds 0.1 plays the crash, as loud as it hit, and leaves an effect at contact 0.</summary>
    public void Hit(Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        if (contacts.Length == 0) return;
        var first = contacts[0];
        for (int i = 0; i < contacts.Length; i++)
        {
            sila = Strength(relativeVelocity, contacts[i].normal);
            if (sila <= 0.1f) continue;
            if (SKRaudio != null && crash != null) SKRaudio.PlayOneShot(crash, CrashVolume(sila));
            if (PartPrefab != null)
            {
                var up = first.normal.LengthSquared() > 0f ? Vector3.Normalize(first.normal) : Vector3.UnitY;
                var fx = Instantiate(PartPrefab, first.point, FromToUp(up));
                Destroy(fx, EffectLife);
            }
        }
    }

    /// <summary>Impact speed (m/s along the contact normal) at which the crash plays at full volume.</summary>
    public const float FullCrash = 9f;

    /// <summary>
    /// Volume of the crash for an impact of strength <paramref name="s"/>: a touch is a knock, a hit at 9 m/s
    /// (about 32 km/h) or more the full crash; between, it rises as the ear hears loudness, a little faster than the speed.
    /// </summary>
    public static float CrashVolume(float s) => MathF.Pow(Mathf.Clamp01(s / FullCrash), 0.7f);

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
