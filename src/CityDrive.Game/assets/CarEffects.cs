using CityDrive.Engine;

namespace CityDrive.Game.Assets;

/// <summary>The car's particle emitters and the crash effect template.</summary>
public static class CarEffects
{
    private static ref Texture2D? _puff => ref AssetCache.Current.puff;
    private static ref Texture2D? _spark => ref AssetCache.Current.spark;
    private static ref Texture2D? _thin => ref AssetCache.Current.thin;

    /// <summary>A soft round puff (smoke, dust).</summary>
    public static Texture2D Puff => _puff ??= MakePuff();
    private static Texture2D Spark => _spark ??= MakeSpark();

    /// <summary>A faint puff for the exhaust: the exhaust sets the smoke's alpha to 1 at rest, so the picture carries the thinness.</summary>
    private static Texture2D ThinPuff => _thin ??= MakePuff(0.12f);

    private static Texture2D MakePuff() => MakePuff(0.45f);

    private static Texture2D MakePuff(float peak)
    {
        var c = new CarCanvas(64, 64);
        var noise = new SynthNoise(3);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float dx = (x + 0.5f - 32f) / 32f, dy = (y + 0.5f - 32f) / 32f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Max(0f, 1f - d);
                a = a * a * a * peak * (1f + 0.3f * (float)noise.NextDouble());
                c.Blend(x, y, new Color(1f, 1f, 1f, 1f), a);
            }
        return c.ToTexture("puff");
    }

    private static Texture2D MakeSpark()
    {
        var c = new CarCanvas(32, 32);
        c.Disc(16, 16, 6, new Color(1f, 0.9f, 0.5f));
        c.Disc(16, 16, 12, new Color(1f, 0.6f, 0.1f, 0.35f));
        return c.ToTexture("spark");
    }

    /// <summary>Exhaust smoke; the exhaust component sets its size, speed and alpha every frame.</summary>
    public static ParticleSystem Exhaust(GameObject go) => go.AddComponent<ParticleSystem>(p =>
    {
        p.emissionRate = 8f; p.startSpeed = 0.4f; p.startSize = 0.66f; p.startLifetime = 1f;
        p.startColor = new Color(0.5f, 0.5f, 0.52f, 0.5f); p.texture = ThinPuff;
    });

    /// <summary>Tyre dust for a surface class (class 3 is the skid smoke); the skid component runs it.</summary>
    public static ParticleSystem Tyre(GameObject go, int cls) => go.AddComponent<ParticleSystem>(p =>
    {
        p.emissionRate = 0f; p.startSpeed = 0f; p.texture = Puff;
        switch (cls)
        {
            case 0: p.startColor = new Color(0.3f, 0.45f, 0.15f, 0.8f); p.startSize = 0.25f; p.startLifetime = 0.8f; break;   // grass bits
            case 1: p.startColor = new Color(0.45f, 0.33f, 0.2f, 0.6f); p.startSize = 0.7f; p.startLifetime = 1.4f; break;    // soil dust
            case 2: p.startColor = new Color(0.7f, 0.64f, 0.5f, 0.55f); p.startSize = 0.9f; p.startLifetime = 1.6f; break;    // sand and gravel dust
            default: p.startColor = new Color(0.9f, 0.9f, 0.92f, 0.55f); p.startSize = 1.1f; p.startLifetime = 2f; break;     // tyre smoke
        }
    });

    /// <summary>The impact effect: sparks and a puff of debris; the crash component destroys it after a second.</summary>
    public static readonly Template CrashEffect = new("CrashEffect", () =>
    {
        var root = new GameObject("CrashEffect");
        root.AddComponent<ParticleSystem>(p =>
        {
            p.emissionRate = 120f; p.startSpeed = 5f; p.startSize = 0.12f; p.startLifetime = 0.5f;
            p.startColor = new Color(1f, 0.8f, 0.4f); p.texture = Spark;
        });
        var dust = new GameObject("debris");
        dust.transform.SetParent(root.transform, false);
        dust.AddComponent<ParticleSystem>(p =>
        {
            p.emissionRate = 40f; p.startSpeed = 1.5f; p.startSize = 0.8f; p.startLifetime = 0.9f;
            p.startColor = new Color(0.5f, 0.5f, 0.5f, 0.6f); p.texture = Puff;
        });
        return root;
    });
}
