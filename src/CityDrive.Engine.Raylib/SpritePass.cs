using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CityDrive.Engine.Raylib;

/// <summary>Camera-facing sprites: particles and lens flares, drawn after the scene through raylib's batch.</summary>
internal sealed class SpritePass(RenderFrame frame)
{
    private readonly Texture2D _particleDot = SoftDot(32);

    /// <summary>A round, soft-edged spot: the look of a particle without a texture.</summary>
    private static Texture2D SoftDot(int size)
    {
        var t = new Texture2D(size, size, "particle");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float a = Mathf.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                t.pixels[y * size + x] = new Color32(255, 255, 255, (byte)(a * a * 255f));
            }
        t.Apply();
        return t;
    }

    /// <summary>The view's particles and flares; <paramref name="right"/> and <paramref name="up"/> are the camera's in OpenGL's space.</summary>
    public void Draw(RenderView view, Vector3 right, Vector3 up, float focal)
    {
        DrawParticles(view, right, up);
        DrawFlares(view, right, up, focal);
    }

    private void DrawParticles(RenderView view, Vector3 right, Vector3 up)
    {
        int mask = view.mask;
        var systems = frame.runtime.particleSystems;
        if (systems.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var ps in systems)
        {
            if (!ps.isActiveAndEnabled || ps.particleCount == 0 || (mask & (1 << (ps.gameObject.layer & 31))) == 0) continue;
            var parts = ps.particles;
            int cap = Math.Min(parts.Length, frame.quality.particlesPerSystem);
            var tex = frame.textures.Get(ps.texture ?? _particleDot, frame.frame);
            RL.BeginBlendMode(ps.additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(tex.Id);
            int drawn = 0;
            // The newest particles are at the end; when capped, those are the ones shown.
            for (int i = parts.Length - cap; i < parts.Length; i++)
            {
                if (drawn % 512 == 0)
                {
                    if (drawn > 0) Rlgl.End();
                    Rlgl.CheckRenderBatchLimit(4 * 512);
                    Rlgl.Begin(DrawMode.Quads);
                }
                var (c, size) = ps.Appearance(parts[i]);
                c = Fogged(c, parts[i].position, view.eye, ps.additive);
                var p = GlSpace.ToGl(parts[i].position);
                var rx = right * (size * 0.5f);
                var uy = up * (size * 0.5f);
                Rlgl.Color4ub(SceneRenderer.ToByte(c.r), SceneRenderer.ToByte(c.g), SceneRenderer.ToByte(c.b), SceneRenderer.ToByte(c.a));
                Rlgl.TexCoord2f(0f, 1f); Vertex(p - rx + uy);
                Rlgl.TexCoord2f(0f, 0f); Vertex(p - rx - uy);
                Rlgl.TexCoord2f(1f, 0f); Vertex(p + rx - uy);
                Rlgl.TexCoord2f(1f, 1f); Vertex(p + rx + uy);
                drawn++;
            }
            if (drawn > 0) Rlgl.End();
            Rlgl.SetTexture(0);
            RL.EndBlendMode();
            frame.drawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Flares keep their size on screen: a world size of brightness × a quarter of the view's height at their distance.</summary>
    private void DrawFlares(RenderView view, Vector3 right, Vector3 up, float focal)
    {
        var camPos = view.eye;
        int mask = view.mask;
        var flares = LensFlare.active;
        if (flares.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        RL.BeginBlendMode(BlendMode.Additive);
        int drawn = 0;
        // An index loop: a foreach over the read-only list would box its enumerator every frame.
        for (int i = 0; i < flares.Count; i++)
        {
            var f = flares[i];
            if (!f.isActiveAndEnabled || f.brightness <= 0f || !float.IsFinite(f.brightness) || (mask & (1 << (f.gameObject.layer & 31))) == 0) continue;
            var pos = f.transform.position;
            float dist = Vector3.Distance(pos, camPos);
            if (dist < 0.05f) continue;
            // The view's height at that distance is 2 d / focal; a quarter of it per unit of brightness.
            float size = MathF.Min(f.brightness, 4f) * 0.5f * dist / MathF.Max(focal, 1e-3f);
            // Off screen or past the far plane: nothing to draw (a city has a flare on every lamp).
            if (!GlSpace.SphereVisible(view.planes, pos, size)) continue;
            var tex = frame.textures.Get(f.texture ?? _particleDot, frame.frame);
            Rlgl.SetTexture(tex.Id);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            var p = GlSpace.ToGl(pos);
            var rx = right * (size * 0.5f);
            var uy = up * (size * 0.5f);
            var c = Fogged(f.color, pos, camPos, true);
            Rlgl.Color4ub(SceneRenderer.ToByte(c.r), SceneRenderer.ToByte(c.g), SceneRenderer.ToByte(c.b), SceneRenderer.ToByte(c.a));
            Rlgl.TexCoord2f(0f, 1f); Vertex(p - rx + uy);
            Rlgl.TexCoord2f(0f, 0f); Vertex(p - rx - uy);
            Rlgl.TexCoord2f(1f, 0f); Vertex(p + rx - uy);
            Rlgl.TexCoord2f(1f, 1f); Vertex(p + rx + uy);
            Rlgl.End();
            Rlgl.SetTexture(0);
            drawn++;
        }
        // The glows go out in one batch while they share a texture.
        if (drawn > 0) frame.drawCalls++;
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Fog for sprites, which raylib's batch shader does not know: glows fade out, the rest turns fog-coloured.</summary>
    private static Color Fogged(Color c, Vector3 worldPos, Vector3 eye, bool additive)
    {
        if (!RenderSettings.fog) return c;
        float f = Mathf.Clamp01(MathF.Exp(-RenderSettings.fogDensity * Vector3.Distance(worldPos, eye)));
        if (additive) return new Color(c.r * f, c.g * f, c.b * f, c.a);
        var fc = RenderSettings.fogColor;
        return new Color(fc.r + (c.r - fc.r) * f, fc.g + (c.g - fc.g) * f, fc.b + (c.b - fc.b) * f, c.a);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
