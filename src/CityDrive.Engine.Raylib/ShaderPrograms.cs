using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Features = CityDrive.Engine.Raylib.ShaderSources.Features;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// The forward shader's variants, compiled on first use with only the code a surface needs (a plain
/// wall carries no water, reflection or clipping code), and the per-view uniforms they share: each
/// variant receives a view's sun, fog, lamps and shadow matrix once, when it is first used in that view.
/// </summary>
internal sealed class ShaderPrograms(SceneLamps lamps, ShadowMap shadows) : IDisposable
{
    /// <summary>The texture unit of the water's mirror picture.</summary>
    public const int MirrorUnit = 12;

    private readonly Dictionary<Features, ForwardProgram> _programs = new();
    private int _viewSerial;

    public static int Loc(Shader s, string name) => RL.GetShaderLocation(s, name);

    /// <summary>The variant for these features; unlit and additive surfaces ignore lamps, sun and shadows.</summary>
    public ForwardProgram For(Features f)
    {
        if ((f & (Features.Unlit | Features.Additive)) != 0) f &= ~(Features.VertexLights | Features.Shadows | Features.Reflect | Features.LampMap | Features.NoLamps);
        if ((f & Features.NoLamps) != 0) f &= ~Features.VertexLights;
        if (!_programs.TryGetValue(f, out var p)) _programs[f] = p = Make(f);
        return p;
    }

    private static ForwardProgram Make(Features features)
    {
        var (vs, fs) = ShaderSources.Forward(features);
        var p = new ForwardProgram { shader = RL.LoadShaderFromMemory(vs, fs), features = features };
        if (!RL.IsShaderValid(p.shader)) Log.Error($"The forward shader ({features}) did not compile; meshes will draw with raylib's default shader.");
        var s = p.shader;
        p.emission = Loc(s, "emission"); p.reflectColor = Loc(s, "reflectColor"); p.reflectSoft = Loc(s, "reflectSoft");
        p.viewPos = Loc(s, "viewPos"); p.sunDir = Loc(s, "sunDir"); p.sunColor = Loc(s, "sunColor"); p.ambient = Loc(s, "ambient");
        p.fogOn = Loc(s, "fogOn"); p.fogColor = Loc(s, "fogColor"); p.fogDensity = Loc(s, "fogDensity");
        p.lightPosRange = Loc(s, "lightPosRange"); p.lightColor = Loc(s, "lightColor"); p.lightSpot = Loc(s, "lightSpot"); p.lightCount = Loc(s, "lightCount");
        // The reflection cube has its own texture unit so that it never shares one with a 2D texture.
        unsafe { if (s.Locs != null) s.Locs[(int)ShaderLocationIndex.MapCubemap] = Loc(s, "reflectionCube"); }
        RL.SetShaderValue(s, Loc(s, "reflectionCube"), (int)MaterialMapIndex.Cubemap, ShaderUniformDataType.Int);
        p.mvp = Loc(s, "mvp"); p.matModel = Loc(s, "matModel"); p.matNormal = Loc(s, "matNormal"); p.colDiffuse = Loc(s, "colDiffuse");
        p.lightVP = Loc(s, "lightVP"); p.shadowTexel = Loc(s, "shadowTexel");
        RL.SetShaderValue(s, Loc(s, "shadowMap"), ShadowMap.Unit, ShaderUniformDataType.Int);
        p.clipPlane = Loc(s, "clipPlane"); p.waterOn = Loc(s, "waterOn"); p.viewSize = Loc(s, "viewSize");
        p.waterTime = Loc(s, "waterTime"); p.waveScale = Loc(s, "waveScale"); p.waterHorizon = Loc(s, "waterHorizon");
        RL.SetShaderValue(s, Loc(s, "mirrorTex"), MirrorUnit, ShaderUniformDataType.Int);
        p.matViewProj = Loc(s, "matViewProj"); p.instanceTransform = RL.GetShaderLocationAttrib(s, "instanceTransform");
        p.lampMapRect = Loc(s, "lampMapRect"); p.lampMapScale = Loc(s, "lampMapScale");
        p.cellGlow = Loc(s, "cellGlow"); p.cellGlowRect = Loc(s, "cellGlowRect"); p.cellGlowShare = Loc(s, "cellGlowShare");
        RL.SetShaderValue(s, Loc(s, "lampMap"), SceneLamps.MapUnit, ShaderUniformDataType.Int);
        RL.SetShaderValue(s, Loc(s, "texture0"), 0, ShaderUniformDataType.Int);
        return p;
    }

    /// <summary>Gathers the sun and fog of the view about to be drawn; variants receive them as they are first used.</summary>
    public void BeginView(RenderView view, Runtime rt)
    {
        view.serial = ++_viewSerial;
        var sun = SceneLamps.FindSun(rt);
        var v = new RenderView.Uniforms
        {
            sunDir = new Vector3(0f, -1f, 0f),
            viewPos = GlSpace.ToGl(view.eye),
            fog = RenderSettings.fog,
            fogDensity = RenderSettings.fogDensity,
            time = Time.time,
            viewSize = new Vector2(view.width, view.height),
        };
        if (sun != null && sun.isActiveAndEnabled)
        {
            v.sunDir = GlSpace.ToGl(sun.transform.forward);
            v.sunColor = new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
        }
        var amb = RenderSettings.ambientLight;
        v.ambient = new Vector3(amb.r, amb.g, amb.b);
        var fc = RenderSettings.fogColor;
        v.fogColor = new Vector3(fc.r, fc.g, fc.b);
        var horizon = RenderSettings.fog ? RenderSettings.fogColor : RenderSettings.skybox is { } sky && sky.HasProperty("_HorizonColor") ? sky.GetColor("_HorizonColor") : new Color(0.6f, 0.7f, 0.8f);
        v.horizon = new Vector3(horizon.r, horizon.g, horizon.b);
        view.uniforms = v;
        view.sun = sun;
        // Gathered when the view's first lit surface is drawn: the sky's pass draws none.
        view.lamps = -1;
    }

    /// <summary>Sends the view's uniforms to <paramref name="p"/> once per view.</summary>
    public void Use(ForwardProgram p, RenderView view)
    {
        if (p.view == view.serial) return;
        p.view = view.serial;
        var s = p.shader;
        ref var v = ref view.uniforms;
        if ((p.features & Features.Clip) != 0) RL.SetShaderValue(s, p.clipPlane, new Vector4(0f, 1f, 0f, -view.clipHeight), ShaderUniformDataType.Vec4);
        if ((p.features & Features.Water) != 0)
        {
            RL.SetShaderValue(s, p.viewSize, v.viewSize, ShaderUniformDataType.Vec2);
            RL.SetShaderValue(s, p.waterTime, v.time, ShaderUniformDataType.Float);
            RL.SetShaderValue(s, p.waterHorizon, v.horizon, ShaderUniformDataType.Vec3);
        }
        if ((p.features & Features.Shadows) != 0)
        {
            Rlgl.EnableShader(s.Id);
            Rlgl.SetUniformMatrix(p.lightVP, GlSpace.ToRaylib(shadows.lightViewProj));
            RL.SetShaderValue(s, p.shadowTexel, 1f / shadows.size, ShaderUniformDataType.Float);
        }
        if ((p.features & Features.Instanced) != 0) { Rlgl.EnableShader(s.Id); Rlgl.SetUniformMatrix(p.matViewProj, GlSpace.ToRaylib(view.viewProj)); }
        RL.SetShaderValue(s, p.sunDir, v.sunDir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, p.sunColor, v.sunColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, p.ambient, v.ambient, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, p.viewPos, v.viewPos, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, p.fogOn, v.fog ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(s, p.fogColor, v.fogColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, p.fogDensity, v.fogDensity, ShaderUniformDataType.Float);
        lamps.Apply(p, view);
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values) RL.UnloadShader(p.shader);
    }
}
