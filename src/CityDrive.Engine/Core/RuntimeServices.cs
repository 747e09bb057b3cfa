namespace CityDrive.Engine;

/// <summary>What a runtime is built with besides its scenes, platform and input; the defaults suit headless runs.</summary>
public sealed record RuntimeServices
{
    /// <summary>Makes the physics world of each scene; null runs without physics.</summary>
    public Func<Runtime, IPhysicsScene>? physics { get; init; } = Physics.CreateScene;

    /// <summary>Width in pixels of a text at a font size (the widest line); a window gives its real font's.</summary>
    public Func<string, int, float> measureText { get; init; } = EstimateTextWidth;

    /// <summary>
    /// Runs once the runtime is built and current, before any scene: the game hands the engine what its initial state
    /// implies (its key bindings). Null for runs of the engine alone.
    /// </summary>
    public Action<Runtime>? prepare { get; init; }

    /// <summary>Seed of the random source, so that runs with the same seed repeat.</summary>
    public int seed { get; init; } = 12345;

    /// <summary>A rough width for when no font is at hand: an average glyph a little over half the size wide.</summary>
    public static float EstimateTextWidth(string text, int size) => string.IsNullOrEmpty(text) ? 0f : text.Length * size * 0.55f;
}
