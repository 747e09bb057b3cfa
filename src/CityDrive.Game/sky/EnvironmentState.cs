using CityDrive.Engine;

namespace CityDrive.Game.Sky;

/// <summary>One complete lighting state of a city scene.</summary>
public sealed class EnvironmentState
{
    public float skyboxBlendValue;
    public Color skyboxTintColor;
    public Color fogColor;
    public float fogDensity;
    public float sunIntensity;
    public Color sunColor;
    public Color sunTintColor;
    public Color ambientLight;
    public Color moonTintColor;
    /// <summary>
    /// GameTime only carries the auxiliary colours along; CityLightsByClock reads the alpha of this
    /// one and the red of auxColor2.
    /// </summary>
    public Color auxColor1;
    public Color auxColor2;

    /// <summary>The target values of a transition.</summary>
    public static EnvironmentState From(TimeOfDayTransition t)
    {
        var e = new EnvironmentState();
        e.Set(t);
        return e;
    }

    /// <summary>Every field blended from <paramref name="a"/> to <paramref name="b"/> by t (colours channel by channel, alpha included).</summary>
    public static EnvironmentState Lerp(EnvironmentState a, EnvironmentState b, float t)
    {
        var e = new EnvironmentState();
        e.Blend(a, b, t);
        return e;
    }

    /// <summary>Takes the target values of a transition (in place: the clock blends every frame without garbage).</summary>
    public void Set(TimeOfDayTransition t)
    {
        skyboxBlendValue = t.skyboxBlendValue; skyboxTintColor = t.skyboxTintColor; fogColor = t.fogColor; fogDensity = t.fogDensity;
        sunIntensity = t.sunIntensity; sunColor = t.sunColor; sunTintColor = t.sunTintColor; ambientLight = t.ambientLight;
        moonTintColor = t.moonTintColor; auxColor1 = t.auxColor1; auxColor2 = t.auxColor2;
    }

    /// <summary>Becomes the blend of <paramref name="a"/> and <paramref name="b"/> by t, in place; neither may be this state.</summary>
    public void Blend(EnvironmentState a, EnvironmentState b, float t)
    {
        skyboxBlendValue = a.skyboxBlendValue + (b.skyboxBlendValue - a.skyboxBlendValue) * t;
        skyboxTintColor = Mix(a.skyboxTintColor, b.skyboxTintColor, t);
        fogColor = Mix(a.fogColor, b.fogColor, t);
        fogDensity = a.fogDensity + (b.fogDensity - a.fogDensity) * t;
        sunIntensity = a.sunIntensity + (b.sunIntensity - a.sunIntensity) * t;
        sunColor = Mix(a.sunColor, b.sunColor, t);
        sunTintColor = Mix(a.sunTintColor, b.sunTintColor, t);
        ambientLight = Mix(a.ambientLight, b.ambientLight, t);
        moonTintColor = Mix(a.moonTintColor, b.moonTintColor, t);
        auxColor1 = Mix(a.auxColor1, b.auxColor1, t);
        auxColor2 = Mix(a.auxColor2, b.auxColor2, t);
    }

    /// <summary>
    /// Does not clamp t: with channels 0.2 and 0.6, t = 0.25 gives 0.3. GameTime clamps its
    /// progress before blending.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}
