using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Features = CityDrive.Engine.Raylib.ShaderSources.Features;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// Draws one surface with the forward shader: chooses the variant its material and the view need, sends the
/// material's values and binds its textures. It keeps the program and textures bound from one mesh to the next
/// (straight to rlgl rather than raylib's DrawMesh), which halves the cost of many small objects, and hands
/// the GL state back to raylib when a pass ends (<see cref="EndDirect"/>).
/// </summary>
internal sealed unsafe class SurfaceDrawer(RenderFrame frame, DrawItems items, ShaderPrograms programs, SceneLamps lamps, WaterMirrors mirrors)
{
    /// <summary>How far apart the taps of a reflection lie, in texels of its cube's faces (a face spans 2 direction units).</summary>
    private const float ReflectionBlurTexels = 2.5f;

    private uint _boundTexture, _boundCube;
    private bool _direct;

    public void DrawMesh(GpuMesh g, Material? m, Surface surface, DrawItem it, Renderer? renderer, RenderView view)
    {
        var p = Prepare(m, surface, renderer, Features.None, view);
        // Tiles all stand at the origin: most draws in a row share their matrices, so send only changes.
        var mvp = GlSpace.ToRaylib(it.glModel * view.viewProj);
        if (!p.matricesSent || p.lastMvp != mvp) { Rlgl.SetUniformMatrix(p.mvp, mvp); p.lastMvp = mvp; }
        if (!p.matricesSent || p.lastModel != it.glModelRl) { Rlgl.SetUniformMatrix(p.matModel, it.glModelRl); p.lastModel = it.glModelRl; }
        if (!p.matricesSent || p.lastNormal != it.normalRl) { Rlgl.SetUniformMatrix(p.matNormal, it.normalRl); p.lastNormal = it.normalRl; }
        p.matricesSent = true;
        foreach (var part in g.parts)
        {
            if (!Rlgl.EnableVertexArray(part.VaoId)) continue;
            Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
            frame.Count(part.TriangleCount);
        }
    }

    /// <summary>Chooses the variant for a surface, sends the material's values and binds its textures.</summary>
    public ForwardProgram Prepare(Material? m, Surface surface, Renderer? renderer, Features extra, RenderView view)
    {
        var st = m == null ? null : items.StateOf(m);
        var textures = frame.textures;
        var tex = st == null ? textures.white : textures.Resolve(st.texture, frame.frame);
        uint cubeId = 0;
        var reflect = Vector4.Zero;
        float soft = 0f;
        if (st?.cube != null && textures.FindCube(st.cube) is { } cube) { cubeId = cube.texture; reflect = st.reflect; soft = ReflectionBlurTexels * 2f / cube.size; }
        var features = DrawItems.FeaturesOf(surface) | frame.Lighting | extra;
        // By day no lamp reaches most views: a variant without the lamp loop saves every lit pixel its cost.
        if ((features & (Features.Unlit | Features.Additive)) == 0 && lamps.Of(view) == 0) features |= Features.NoLamps;
        if (cubeId != 0) features |= Features.Reflect;
        if (view.shadows) features |= Features.Shadows;
        if (view.clip) features |= Features.Clip;
        if (lamps.MapOn && surface is Surface.Lit or Surface.Transparent) features |= Features.LampMap;
        if (st != null && st.cellGlow.W > 0f) features |= Features.CellGlow;
        Water? water = null;
        uint mirrorId = 0;
        if (renderer != null && mirrors.TryGet(renderer, out water, out mirrorId)) features |= Features.Water;
        var p = programs.For(features);
        programs.Use(p, view);
        var emission = st?.emission ?? Vector4.Zero;
        var color = st?.color ?? Vector4.One;
        if (p.lastEmission != emission) { RL.SetShaderValue(p.shader, p.emission, emission, ShaderUniformDataType.Vec4); p.lastEmission = emission; }
        if ((features & Features.CellGlow) != 0) SendCellGlow(p, st!);
        if (cubeId != 0 && p.lastReflect != reflect) { RL.SetShaderValue(p.shader, p.reflectColor, reflect, ShaderUniformDataType.Vec4); p.lastReflect = reflect; }
        if (cubeId != 0 && p.lastSoft != soft) { RL.SetShaderValue(p.shader, p.reflectSoft, soft, ShaderUniformDataType.Float); p.lastSoft = soft; }
        if (water != null)
        {
            int mode = mirrorId == 0 ? 1 : water.waterMode == Water.Refractive ? 3 : 2;
            if (p.lastWater != mode) { RL.SetShaderValue(p.shader, p.waterOn, mode, ShaderUniformDataType.Int); p.lastWater = mode; }
            RL.SetShaderValue(p.shader, p.waveScale, water.waveScale, ShaderUniformDataType.Float);
            if (mirrorId != 0) { Rlgl.ActiveTextureSlot(ShaderPrograms.MirrorUnit); Rlgl.EnableTexture(mirrorId); Rlgl.ActiveTextureSlot(0); }
        }
        if (p.lastColor != color) { RL.SetShaderValue(p.shader, p.colDiffuse, color, ShaderUniformDataType.Vec4); p.lastColor = color; }

        Rlgl.EnableShader(p.shader.Id);
        _direct = true;
        if (_boundTexture != tex.Id) { Rlgl.ActiveTextureSlot(0); Rlgl.EnableTexture(tex.Id); _boundTexture = tex.Id; }
        if (_boundCube != cubeId)
        {
            Rlgl.ActiveTextureSlot((int)MaterialMapIndex.Cubemap);
            if (cubeId != 0) Rlgl.EnableTextureCubemap(cubeId); else Rlgl.DisableTextureCubemap();
            Rlgl.ActiveTextureSlot(0);
            _boundCube = cubeId;
        }
        return p;
    }

    private static void SendCellGlow(ForwardProgram p, MaterialState st)
    {
        if (p.lastCellGlow != st.cellGlow) { RL.SetShaderValue(p.shader, p.cellGlow, st.cellGlow, ShaderUniformDataType.Vec4); p.lastCellGlow = st.cellGlow; }
        if (p.lastCellGlowRect != st.cellGlowRect) { RL.SetShaderValue(p.shader, p.cellGlowRect, st.cellGlowRect, ShaderUniformDataType.Vec4); p.lastCellGlowRect = st.cellGlowRect; }
        if (p.lastCellGlowShare != st.cellGlowShare) { RL.SetShaderValue(p.shader, p.cellGlowShare, st.cellGlowShare, ShaderUniformDataType.Float); p.lastCellGlowShare = st.cellGlowShare; }
    }

    /// <summary>Hands the GL state back to raylib after meshes drawn directly.</summary>
    public void EndDirect()
    {
        if (!_direct) return;
        _direct = false;
        Rlgl.DisableVertexArray();
        if (_boundCube != 0) { Rlgl.ActiveTextureSlot((int)MaterialMapIndex.Cubemap); Rlgl.DisableTextureCubemap(); }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _boundTexture = 0;
        _boundCube = 0;
    }
}
