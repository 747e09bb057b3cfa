using System.Numerics;
using Raylib_cs;
using Features = CityDrive.Engine.Raylib.ShaderSources.Features;

namespace CityDrive.Engine.Raylib;

/// <summary>One compiled variant of the forward shader with its uniform locations and the values it last received.</summary>
internal sealed class ForwardProgram
{
    public Shader shader;
    public Features features;
    public int emission, reflectColor, reflectSoft, viewPos, sunDir, sunColor, ambient, fogOn, fogColor, fogDensity;
    public int lightPosRange, lightColor, lightSpot, lightCount;
    public int mvp, matModel, matNormal, colDiffuse, lightVP, shadowTexel;
    public int clipPlane, waterOn, viewSize, waterTime, waveScale, waterHorizon;
    public int lampMapRect, lampMapScale, matViewProj, instanceTransform;
    public int cellGlow, cellGlowRect, cellGlowShare;
    /// <summary>The serial of the view whose uniforms it holds.</summary>
    public int view = -1;
    public int lastWater = -1;
    public Vector4 lastColor = new(-1f);
    public float lastSoft = -1f;
    public Vector4 lastEmission = new(-1f), lastReflect = new(-1f), lastCellGlow = new(-1f), lastCellGlowRect = new(-1f);
    public float lastCellGlowShare = -1f;
    public Matrix4x4 lastMvp, lastModel, lastNormal;
    public bool matricesSent;
}
