namespace CityDrive.Engine;

/// <summary>The game's random numbers, seeded once per run (--seed) so runs can be repeated.</summary>
public static class Random
{
    // The current runtime's source, seeded from its services' seed.
    private static System.Random _rng => Runtime.Active.random;

    public static void InitState(int seed) => Runtime.Active.random = new System.Random(seed);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    /// <summary>Int in [min, max) (max exclusive), as the engine it stands in for does.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    public static float value => (float)_rng.NextDouble();
}
