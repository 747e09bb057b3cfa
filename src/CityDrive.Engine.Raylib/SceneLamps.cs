using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Features = CityDrive.Engine.Raylib.ShaderSources.Features;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// Lamps. Point lights that stand still (street lamps) are baked into a map of light pools seen from
/// above, which every lit pixel reads with one texture fetch, however many lamps there are. Lights
/// that move or shine as spots (headlights) are lit exactly, the nearest first, as many as the
/// quality level allows; those of the view last gathered are kept here for the shaders.
/// </summary>
internal sealed class SceneLamps(RenderFrame frame) : IDisposable
{
    /// <summary>The texture unit the pool map is bound to.</summary>
    public const int MapUnit = 13;

    private readonly List<(float d, Light l)> _lamps = new();
    private readonly Vector4[] _lightPosRange = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] _lightSpot = new Vector4[ShaderSources.MaxLights];
    private readonly LampMap _lampMap = new();
    /// <summary>How far ahead of every other lamp a key light is ranked, metres.</summary>
    private const float KeyLightLead = 1e6f;

    /// <summary>The scene's sun: <see cref="RenderSettings.sun"/>, else its first directional light.</summary>
    public static Light? FindSun(Runtime rt)
    {
        var sun = RenderSettings.sun;
        if (sun == null)
            foreach (var l in rt.lights) if (l.type == LightType.Directional && l.isActiveAndEnabled) { sun = l; break; }
        return sun;
    }

    /// <summary>The view's lamps lit per pixel or per vertex, gathered on first use.</summary>
    public int Of(RenderView view)
    {
        if (view.lamps < 0) view.lamps = Gather(view.sun, view.eye, view.planes);
        return view.lamps;
    }

    /// <summary>The nearest lamps, not in the pool map, whose light reaches into the view; their count.</summary>
    private int Gather(Light? sun, Vector3 camPos, ReadOnlySpan<Vector4> planes)
    {
        var quality = frame.quality;
        int budget = Math.Min(ShaderSources.MaxLights, quality.pixelLights > 0 ? quality.pixelLights : quality.vertexLights);
        _lamps.Clear();
        foreach (var l in frame.runtime.lights)
        {
            if (l == sun || l.type == LightType.Directional || !l.isActiveAndEnabled || l.intensity <= 0f || l.range <= 0f) continue;
            if (_lampMap.Holds(l)) continue;
            var at = l.transform.localToWorldMatrix.Translation;
            // A lamp whose reach lies wholly outside the view lights nothing on screen: it keeps no slot.
            if (!GlSpace.SphereVisible(planes, at, l.range)) continue;
            float d = Vector3.Distance(at, camPos) - l.range;
            // A scene's key lights keep their slots whatever comes near (a car's headlights in the garage).
            _lamps.Add((l.renderMode == LightRenderMode.ForcePixel ? d - KeyLightLead : d, l));
        }
        int n = 0;
        if (_lamps.Count == 0 || budget <= 0) return 0;
        _lamps.Sort(static (a, b) => a.d.CompareTo(b.d));
        for (; n < budget && n < _lamps.Count; n++)
        {
            var l = _lamps[n].l;
            var lt = l.transform;
            _lightPosRange[n] = new Vector4(GlSpace.ToGl(lt.position), l.range);
            // w: the sine of the beam's top above the horizontal (2: no top, as for point lights).
            float top = l.type == LightType.Spot && l.beamTop < 90f ? MathF.Sin(Math.Clamp(l.beamTop, -89f, 90f) * Mathf.Deg2Rad) : 2f;
            _lightColor[n] = new Vector4(l.color.r * l.intensity, l.color.g * l.intensity, l.color.b * l.intensity, top);
            _lightSpot[n] = l.type == LightType.Spot
                ? new Vector4(GlSpace.ToGl(lt.forward), MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad))
                : new Vector4(0f, 0f, 0f, -2f);
        }
        return n;
    }

    /// <summary>Sends the view's lamps and the pool map's place to a lit variant.</summary>
    public void Apply(ForwardProgram p, RenderView view)
    {
        if ((p.features & (Features.Unlit | Features.Additive)) != 0) return;
        int n = Of(view);
        var s = p.shader;
        RL.SetShaderValue(s, p.lightCount, n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            RL.SetShaderValueV(s, p.lightPosRange, _lightPosRange, ShaderUniformDataType.Vec4, n);
            RL.SetShaderValueV(s, p.lightColor, _lightColor, ShaderUniformDataType.Vec4, n);
            RL.SetShaderValueV(s, p.lightSpot, _lightSpot, ShaderUniformDataType.Vec4, n);
        }
        if ((p.features & Features.LampMap) != 0)
        {
            RL.SetShaderValue(s, p.lampMapRect, _lampMap.rect, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(s, p.lampMapScale, new Vector4(LampMap.Scale, _lampMap.heightBase, _lampMap.heightRange, 0f), ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>Brings the pool map up to date with the scene's lamps (once per frame).</summary>
    public void UpdateMap() => _lampMap.Update(frame.runtime.lights, FindSun(frame.runtime), frame.frame);

    public bool MapOn => _lampMap.texture.Id != 0 && _lampMap.count > 0;

    public void BindMap()
    {
        if (!MapOn) return;
        Rlgl.ActiveTextureSlot(MapUnit);
        Rlgl.EnableTexture(_lampMap.texture.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    public void UnbindMap()
    {
        if (!MapOn) return;
        Rlgl.ActiveTextureSlot(MapUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose() => _lampMap.Dispose();
}
