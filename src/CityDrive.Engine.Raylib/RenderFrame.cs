using Features = CityDrive.Engine.Raylib.ShaderSources.Features;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// What every part of the scene renderer reads during one frame and what they count: the runtime being drawn,
/// its quality level, the frame number the caches age by, the GPU caches and the draw counters. Set by
/// <see cref="SceneRenderer"/> at the start of a frame; the parts never change it.
/// </summary>
internal sealed class RenderFrame : IDisposable
{
    public readonly GpuMeshCache meshes = new();
    public readonly GpuTextureCache textures = new();
    public readonly RenderLevers levers = new();
    public Runtime runtime = null!;
    public QualityPreset quality = QualityPreset.For(2);
    public int frame;
    public int drawCalls, triangles;

    /// <summary>Lamps per pixel, or per vertex at a level with none per pixel.</summary>
    public Features Lighting => quality.pixelLights > 0 ? Features.None : Features.VertexLights;

    /// <summary>The camera's near and far planes, the far one capped by the quality level's draw distance.</summary>
    public (float near, float far) ClipRange(Camera cam)
    {
        float far = MathF.Min(cam.farClipPlane, quality.drawDistance);
        return (Math.Clamp(cam.nearClipPlane, 0.01f, far * 0.5f), far);
    }

    public void Count(int triangleCount)
    {
        drawCalls++;
        triangles += triangleCount;
    }

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
    }
}
