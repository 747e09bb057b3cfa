namespace CityDrive.Engine.Raylib;

/// <summary>
/// The renderer's savings, each of which can be switched off to measure what it saves (the `city` benchmark's
/// `--variants play --ab NAME` does so block by block in one run). All are on in the game.
/// </summary>
public sealed class RenderLevers
{
    /// <summary>Levels with a render scale under 1 draw the scene smaller and stretch it over the window; off: full resolution.</summary>
    public bool renderScale { get; set; } = true;
    /// <summary>
    /// Under a frame-rate cap the levels with a render scale lower it toward their floor while the frames cannot
    /// keep the cap, and raise it again once they can (<see cref="DynamicResolution"/>); off: the level's scale stands.
    /// </summary>
    public bool dynamicResolution { get; set; } = true;
    /// <summary>The smaller picture is stretched over the window with a shader that only reads it; off: raylib's own, which multiplies by two colours.</summary>
    public bool plainStretch { get; set; } = true;
    /// <summary>Three or more copies of one mesh with one material in view go in one instanced draw; off: one draw each.</summary>
    public bool instancing { get; set; } = true;
    /// <summary>At full resolution the opaque draws are handed to OpenGL in runs of 64; off: all at once at the end.</summary>
    public bool flushRuns { get; set; } = true;
}
