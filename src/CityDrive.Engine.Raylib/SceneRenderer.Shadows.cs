using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace CityDrive.Engine.Raylib;

/// <summary>The sun's shadow map.</summary>
internal sealed unsafe partial class SceneRenderer
{
    private static Light? FindSun(Runtime rt)
    {
        var sun = RenderSettings.sun;
        if (sun == null)
            foreach (var l in rt.lights) if (l.type == LightType.Directional && l.isActiveAndEnabled) { sun = l; break; }
        return sun;
    }

    /// <summary>
    /// Depth of the shadow casters seen from the sun, over a square that covers the ground ahead of the
    /// camera. False when this level or this sun casts no shadows.
    /// </summary>
    private bool RenderShadowMap(Camera cam)
    {
        var sun = FindSun(_runtime!);
        int size = _quality.shadowMapSize;
        if (size <= 0 || sun == null || !sun.shadows || !sun.isActiveAndEnabled || sun.intensity <= 0f) return false;
        if (!EnsureShadowTarget(size)) return false;

        var d = Vector3.Normalize(GlSpace.ToGl(sun.transform.forward));
        var ct = cam.transform;
        float r = _quality.shadowDistance * 0.5f;
        var center = GlSpace.ToGl(ct.position + ct.forward * r);
        var up = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(center - d * (r + 60f), center, up);
        // Move in whole texels, so that shadow edges do not crawl as the camera moves.
        float texel = 2f * r / size;
        var c = Vector3.Transform(center, view);
        view *= Matrix4x4.CreateTranslation(MathF.Round(c.X / texel) * texel - c.X, MathF.Round(c.Y / texel) * texel - c.Y, 0f);
        float near = 1f, far = 2f * r + 120f;
        var proj = new Matrix4x4(1f / r, 0f, 0f, 0f, 0f, 1f / r, 0f, 0f, 0f, 0f, -2f / (far - near), 0f, 0f, 0f, -(far + near) / (far - near), 1f);
        _lightViewProj = view * proj;
        GlSpace.FrustumPlanes(GlSpace.Flip * _lightViewProj, _planes);

        var target = new RenderTexture2D
        {
            Id = _shadowFbo,
            Texture = new Raylib_cs.Texture2D { Id = _shadowColor, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Raylib_cs.Texture2D { Id = _shadowDepth, Width = size, Height = size, Mipmaps = 1 },
        };
        RL.BeginTextureMode(target);
        Rlgl.ColorMask(false, false, false, false);
        RL.ClearBackground(RlColor.White);
        Rlgl.EnableDepthTest();
        // Back faces only: the lit front of a surface never shadows itself.
        Rlgl.SetCullFace(0);
        Rlgl.EnableShader(_depthShader.Id);
        ForEachInView(cam.cullingMask, _castShadow);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        RL.EndTextureMode();
        return true;
    }

    /// <summary>Draws the renderer's depth into the shadow map when it casts a shadow that shows.</summary>
    private void CastShadow(MeshRenderer mr)
    {
        if (!mr.castShadows || !CastsShadow(mr)) return;
        var it = Item(mr);
        if (it == null || it.flat || !BoxVisible(_planes, it.center, it.extent)) return;
        Rlgl.SetUniformMatrix(_depthMvp, GlSpace.ToRaylib(it.glModel * _lightViewProj));
        foreach (var part in it.gpu!.parts)
            if (Rlgl.EnableVertexArray(part.VaoId)) { Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null); drawCalls++; triangles += part.TriangleCount; }
    }

    private bool CastsShadow(MeshRenderer r)
    {
        var mats = r.sharedMaterials;
        if (mats.Length == 0) return true;
        foreach (var m in mats) if (m != null && StateOf(m).surface is Surface.Lit or Surface.Unlit) return true;
        return false;
    }

    private bool EnsureShadowTarget(int size)
    {
        if (_shadowSize == size) return _shadowFbo != 0;
        FreeShadowTarget();
        _shadowSize = size;
        // Depth only: the pass writes no colour, which is most of its cost in a software rasteriser.
        _shadowFbo = Rlgl.LoadFramebuffer();
        _shadowDepth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (Rlgl.FramebufferComplete(_shadowFbo)) return true;
        // Some drivers want a colour buffer beside the depth; it is attached but never written.
        _shadowColor = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowColor, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (Rlgl.FramebufferComplete(_shadowFbo)) return true;
        Log.WarningOnce("shadow-fbo", "The shadow map could not be set up on this graphics driver; the sun casts no shadows.");
        FreeShadowTarget();
        _shadowSize = size;
        return false;
    }

    private void FreeShadowTarget()
    {
        if (_shadowFbo != 0) Rlgl.UnloadFramebuffer(_shadowFbo);
        if (_shadowColor != 0) Rlgl.UnloadTexture(_shadowColor);
        _shadowFbo = _shadowColor = _shadowDepth = 0;
        _shadowSize = 0;
    }
}
