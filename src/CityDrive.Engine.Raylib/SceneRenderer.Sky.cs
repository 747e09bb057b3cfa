/*
 * Draws the sky as one mesh around the viewer. DrawSky copies the material's colours, blend and
 * the scene's fog into the sky shader through SetSkyColor, picks a cube map or gradient for both
 * skies, then issues a single draw. It relies on the view and projection already set in rlgl, and
 * on depth from opaque meshes to keep the sky behind them.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CityDrive.Engine.Raylib;

/// <summary>The sky: two gradients (or cube maps) blended and tinted, filling what the scene left empty.</summary>
internal sealed unsafe partial class SceneRenderer
{
    private void DrawSky(Material sky)
    {
        var s = _skyShader;
        SetSkyColor(_skyTopA, sky, "_SkyColor", new Color(0.23f, 0.45f, 0.82f));
        SetSkyColor(_skyHorizonA, sky, "_HorizonColor", new Color(0.72f, 0.82f, 0.92f));
        SetSkyColor(_skyGroundA, sky, "_GroundColor", new Color(0.36f, 0.37f, 0.36f));
        SetSkyColor(_skyTopB, sky, "_SkyColor2", new Color(0.005f, 0.008f, 0.03f));
        SetSkyColor(_skyHorizonB, sky, "_HorizonColor2", new Color(0.05f, 0.06f, 0.12f));
        SetSkyColor(_skyGroundB, sky, "_GroundColor2", new Color(0.02f, 0.02f, 0.025f));
        // The shader doubles the tint, so the 0.5 fallback is neutral: 0.5 * 2 = 1.
        SetSkyColor(_skyTint, sky, "_Tint", new Color(0.5f, 0.5f, 0.5f));
        RL.SetShaderValue(s, _skyBlend, sky.GetFloat("_Blend"), ShaderUniformDataType.Float);
        RL.SetShaderValue(s, _skyFogOn, RenderSettings.fog ? 1 : 0, ShaderUniformDataType.Int);
        var fc = RenderSettings.fogColor;
        RL.SetShaderValue(s, _skyFogColor, new Vector3(fc.r, fc.g, fc.b), ShaderUniformDataType.Vec3);
        // Cube render textures may stand in for either gradient (rendered along OpenGL's axes, sampled as they are).
        var a = textures.FindCube(sky.GetTexture("_Tex"));
        var b = textures.FindCube(sky.GetTexture("_Tex2"));
        // A default texture has id 0, which DrawMesh does not bind; the flags below then select
        // the gradient.
        _skyMaterial.Maps[(int)MaterialMapIndex.Cubemap].Texture = a == null ? default : CubeTexture(a);
        _skyMaterial.Maps[(int)MaterialMapIndex.Irradiance].Texture = b == null ? default : CubeTexture(b);
        RL.SetShaderValue(s, _skyCubeA, a == null ? 0 : 1, ShaderUniformDataType.Int);
        RL.SetShaderValue(s, _skyCubeB, b == null ? 0 : 1, ShaderUniformDataType.Int);
        // The viewer is inside the cube, so its inward faces must survive culling.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        RL.DrawMesh(_skyCube, _skyMaterial, GlSpace.ToRaylib(Matrix4x4.Identity));
        drawCalls++;
        // Depth writes must come back on, since a later depth clear obeys this mask too.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static Raylib_cs.Texture2D CubeTexture(GpuTextureCache.Cube c) =>
        new() { Id = c.texture, Width = c.size, Height = c.size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private void SetSkyColor(int loc, Material m, string name, Color fallback)
    {
        var c = m.HasProperty(name) ? m.GetColor(name) : fallback;
        RL.SetShaderValue(_skyShader, loc, new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
    }
}
