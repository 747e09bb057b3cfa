/*
 * Draws the sky behind a scene by rendering one dome mesh with colours, blend, tint and fog values
 * read from a sky material and the render settings. Each Draw looks for two cube textures, picks
 * the plain or the cube build of the shader, sends the values and issues a single mesh draw.
 * Shader builds, dome and material are made on first use and kept, so Draw and Dispose both need a
 * live graphics context. Draw leaves depth writes and back-face culling switched on.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace CityDrive.Engine.Raylib;

/// <summary>The sky: two gradients (or cube maps) blended and tinted, filling what the scene left empty. It owns its shaders and its dome.</summary>
internal sealed unsafe class SkyPass(RenderFrame frame) : IDisposable
{
    /// <summary>One build of the sky shader and where its values go.</summary>
    private sealed class SkyProgram
    {
        public readonly Shader shader;
        public readonly int topA, horizonA, groundA, topB, horizonB, groundB, blend, tint, fogOn, fogColor, cubeA, cubeB;

        public SkyProgram(bool cubes)
        {
            // GLSL wants the version directive ahead of other code, so the define goes between it
            // and the shared source.
            string head = cubes ? "#version 330\n#define SKY_CUBE\n" : "#version 330\n";
            shader = RL.LoadShaderFromMemory(head + ShaderSources.SkyVertex, head + ShaderSources.SkyFragment);
            topA = ShaderPrograms.Loc(shader, "topA"); horizonA = ShaderPrograms.Loc(shader, "horizonA"); groundA = ShaderPrograms.Loc(shader, "groundA");
            topB = ShaderPrograms.Loc(shader, "topB"); horizonB = ShaderPrograms.Loc(shader, "horizonB"); groundB = ShaderPrograms.Loc(shader, "groundB");
            blend = ShaderPrograms.Loc(shader, "blend"); tint = ShaderPrograms.Loc(shader, "tint");
            fogOn = ShaderPrograms.Loc(shader, "fogOn"); fogColor = ShaderPrograms.Loc(shader, "fogColor");
            cubeA = ShaderPrograms.Loc(shader, "cubeA"); cubeB = ShaderPrograms.Loc(shader, "cubeB");
            // Draw picks the gradient build only when neither cube is found, so it needs no
            // sampler setup.
            if (!cubes) return;
            // DrawMesh binds the material's cube-map and irradiance maps to units 9 and 10.
            if (shader.Locs != null)
            {
                shader.Locs[(int)ShaderLocationIndex.MapCubemap] = ShaderPrograms.Loc(shader, "skyA");
                shader.Locs[(int)ShaderLocationIndex.MapIrradiance] = ShaderPrograms.Loc(shader, "skyB");
            }
            // DrawMesh sets a sampler only for a map that holds a texture. Setting both here keeps
            // the sampler of a missing cube from staying on unit 0.
            RL.SetShaderValue(shader, ShaderPrograms.Loc(shader, "skyA"), (int)MaterialMapIndex.Cubemap, ShaderUniformDataType.Int);
            RL.SetShaderValue(shader, ShaderPrograms.Loc(shader, "skyB"), (int)MaterialMapIndex.Irradiance, ShaderUniformDataType.Int);
        }
    }

    private SkyProgram? _skyGradient, _skyCubes;
    private RlMaterial _skyMaterial;
    /// <summary>
    /// A vertex count of zero means not built yet; Draw and Dispose both test it.
    /// </summary>
    private RlMesh _skyDome;

    public void Draw(Material sky)
    {
        // Cube render textures may stand in for either gradient (rendered along OpenGL's axes, sampled as they are).
        var a = frame.textures.FindCube(sky.GetTexture("_Tex"));
        var b = frame.textures.FindCube(sky.GetTexture("_Tex2"));
        // Gradients alone are worked out per vertex of the dome: a software rasteriser then only fills colour.
        var p = a == null && b == null ? _skyGradient ??= new SkyProgram(false) : _skyCubes ??= new SkyProgram(true);
        // With 8 rings and 16 slices the dome has 17 × 17 = 289 vertices and 16 × 16 × 2 = 512
        // triangles.
        if (_skyDome.VertexCount == 0) { _skyDome = SkyDome(8, 16); _skyMaterial = RL.LoadMaterialDefault(); }
        // Both builds share this material, so the shader is set again on each draw in case the sky
        // has switched between gradients and cubes.
        _skyMaterial.Shader = p.shader;
        SetSkyColor(p, p.topA, sky, "_SkyColor", new Color(0.23f, 0.45f, 0.82f));
        SetSkyColor(p, p.horizonA, sky, "_HorizonColor", new Color(0.72f, 0.82f, 0.92f));
        SetSkyColor(p, p.groundA, sky, "_GroundColor", new Color(0.36f, 0.37f, 0.36f));
        SetSkyColor(p, p.topB, sky, "_SkyColor2", new Color(0.005f, 0.008f, 0.03f));
        SetSkyColor(p, p.horizonB, sky, "_HorizonColor2", new Color(0.05f, 0.06f, 0.12f));
        SetSkyColor(p, p.groundB, sky, "_GroundColor2", new Color(0.02f, 0.02f, 0.025f));
        SetSkyColor(p, p.tint, sky, "_Tint", new Color(0.5f, 0.5f, 0.5f));
        RL.SetShaderValue(p.shader, p.blend, sky.GetFloat("_Blend"), ShaderUniformDataType.Float);
        RL.SetShaderValue(p.shader, p.fogOn, RenderSettings.fog ? 1 : 0, ShaderUniformDataType.Int);
        var fc = RenderSettings.fogColor;
        RL.SetShaderValue(p.shader, p.fogColor, new Vector3(fc.r, fc.g, fc.b), ShaderUniformDataType.Vec3);
        // An empty texture has id 0, which DrawMesh skips; assigning it also drops a cube left
        // from an earlier draw.
        _skyMaterial.Maps[(int)MaterialMapIndex.Cubemap].Texture = a == null ? default : CubeTexture(a);
        _skyMaterial.Maps[(int)MaterialMapIndex.Irradiance].Texture = b == null ? default : CubeTexture(b);
        // The cube build also serves a sky with just one cube, so each side gets its own flag.
        RL.SetShaderValue(p.shader, p.cubeA, a == null ? 0 : 1, ShaderUniformDataType.Int);
        RL.SetShaderValue(p.shader, p.cubeB, b == null ? 0 : 1, ShaderUniformDataType.Int);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // DrawMesh takes the view and projection from rlgl's current matrices, so the caller must
        // have set up the camera first.
        RL.DrawMesh(_skyDome, _skyMaterial, GlSpace.ToRaylib(Matrix4x4.Identity));
        frame.drawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Wraps the cube's id in the 2D texture struct that material maps hold. The texture is only
    /// borrowed: Dispose does not unload it.
    /// </summary>
    private static Raylib_cs.Texture2D CubeTexture(GpuTextureCache.Cube c) =>
        new() { Id = c.texture, Width = c.size, Height = c.size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private static void SetSkyColor(SkyProgram p, int loc, Material m, string name, Color fallback)
    {
        // A property the material lacks takes the fallback, so a sky with few properties still
        // gets a full set of colours.
        var c = m.HasProperty(name) ? m.GetColor(name) : fallback;
        RL.SetShaderValue(p.shader, loc, new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// A unit sphere whose rings crowd towards the horizon, where the gradients change fastest: ring k of
    /// <paramref name="rings"/> per half stands at (k / rings)² of a right angle above or below it.
    /// </summary>
    internal static RlMesh SkyDome(int rings, int slices)
    {
        // The extra column repeats the first one's position, which closes the seam without
        // wrapping indices.
        int rows = rings * 2 + 1, cols = slices + 1;
        var mesh = new RlMesh(rows * cols, (rows - 1) * slices * 2);
        mesh.AllocVertices();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        for (int r = 0; r < rows; r++)
        {
            // Runs from -1 at the bottom pole through 0 at the horizon to 1 at the top.
            float k = (r - rings) / (float)rings;
            // Squaring loses the sign, so it is copied back. With 8 rings, row 12 gives k = 0.5
            // and an elevation of 0.25 × 90 = 22.5 degrees.
            float elevation = MathF.CopySign(k * k, k) * MathF.PI / 2f;
            for (int c = 0; c < cols; c++)
            {
                float around = c * 2f * MathF.PI / slices;
                v[r * cols + c] = new Vector3(MathF.Cos(elevation) * MathF.Cos(around), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Sin(around));
            }
        }
        var idx = mesh.IndicesAs<ushort>();
        int n = 0;
        for (int r = 0; r < rows - 1; r++)
            for (int c = 0; c < slices; c++)
            {
                // Indices are 16-bit, so rows × cols must not exceed 65536. For the first quad
                // with 16 slices, a, b, d, e are 0, 1, 17, 18.
                ushort a = (ushort)(r * cols + c), b = (ushort)(a + 1), d = (ushort)(a + cols), e = (ushort)(d + 1);
                idx[n++] = a; idx[n++] = d; idx[n++] = b;
                idx[n++] = b; idx[n++] = d; idx[n++] = e;
            }
        // The upload writes the GPU buffer ids into the struct, so it must come before the copy is
        // returned.
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        if (_skyGradient != null) RL.UnloadShader(_skyGradient.shader);
        if (_skyCubes != null) RL.UnloadShader(_skyCubes.shader);
        if (_skyDome.VertexCount != 0) RL.UnloadMesh(_skyDome);
    }
}
