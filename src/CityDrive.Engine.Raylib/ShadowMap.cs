using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// The sun's shadow map: depth of the shadow casters seen from the sun, over a square that covers the ground
/// ahead of the camera. It owns its framebuffer, its depth-only shader and the light's matrix the lit
/// surfaces read it with.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>The texture unit the map is bound to while a view reads it.</summary>
    public const int Unit = 11;

    private readonly RenderFrame _frame;
    private readonly DrawItems _items;
    private readonly RendererCells _cells;
    private readonly Shader _depthShader;
    private readonly int _depthMvp;
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly Action<MeshRenderer> _castShadow;
    private uint _fbo, _depth, _color;

    /// <summary>The map's edge in texels (0 before the first one is made).</summary>
    public int size { get; private set; }
    /// <summary>World to the map's clip space, for the surfaces that read it.</summary>
    public Matrix4x4 lightViewProj { get; private set; }

    public ShadowMap(RenderFrame frame, DrawItems items, RendererCells cells)
    {
        _frame = frame;
        _items = items;
        _cells = cells;
        _depthShader = RL.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _depthMvp = ShaderPrograms.Loc(_depthShader, "mvp");
        _castShadow = CastShadow;
    }

    /// <summary>Draws the map for <paramref name="cam"/>; false when this level or this sun casts no shadows.</summary>
    public bool Render(Camera cam)
    {
        var sun = SceneLamps.FindSun(_frame.runtime);
        var quality = _frame.quality;
        int edge = quality.shadowMapSize;
        if (edge <= 0 || sun == null || !sun.shadows || !sun.isActiveAndEnabled || sun.intensity <= 0f) return false;
        if (!EnsureTarget(edge)) return false;

        var d = Vector3.Normalize(GlSpace.ToGl(sun.transform.forward));
        var ct = cam.transform;
        float r = quality.shadowDistance * 0.5f;
        var center = GlSpace.ToGl(ct.position + ct.forward * r);
        var up = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(center - d * (r + 60f), center, up);
        // Move in whole texels, so that shadow edges do not crawl as the camera moves.
        float texel = 2f * r / edge;
        var c = Vector3.Transform(center, view);
        view *= Matrix4x4.CreateTranslation(MathF.Round(c.X / texel) * texel - c.X, MathF.Round(c.Y / texel) * texel - c.Y, 0f);
        float near = 1f, far = 2f * r + 120f;
        var proj = new Matrix4x4(1f / r, 0f, 0f, 0f, 0f, 1f / r, 0f, 0f, 0f, 0f, -2f / (far - near), 0f, 0f, 0f, -(far + near) / (far - near), 1f);
        lightViewProj = view * proj;
        GlSpace.FrustumPlanes(GlSpace.Flip * lightViewProj, _planes);

        var target = new RenderTexture2D
        {
            Id = _fbo,
            Texture = new Raylib_cs.Texture2D { Id = _color, Width = edge, Height = edge, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Raylib_cs.Texture2D { Id = _depth, Width = edge, Height = edge, Mipmaps = 1 },
        };
        RL.BeginTextureMode(target);
        Rlgl.ColorMask(false, false, false, false);
        RL.ClearBackground(RlColor.White);
        Rlgl.EnableDepthTest();
        // Back faces only: the lit front of a surface never shadows itself.
        Rlgl.SetCullFace(0);
        Rlgl.EnableShader(_depthShader.Id);
        _cells.ForEachInView(_planes, cam.cullingMask, _castShadow);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        RL.EndTextureMode();
        return true;
    }

    public void Bind() { Rlgl.ActiveTextureSlot(Unit); Rlgl.EnableTexture(_depth); Rlgl.ActiveTextureSlot(0); }

    public static void Unbind() { Rlgl.ActiveTextureSlot(Unit); Rlgl.DisableTexture(); Rlgl.ActiveTextureSlot(0); }

    /// <summary>Draws the renderer's depth into the map when it casts a shadow that shows.</summary>
    private void CastShadow(MeshRenderer mr)
    {
        if (!mr.castShadows || !CastsShadow(mr)) return;
        var it = _items.Item(mr);
        if (it == null || it.flat || !GlSpace.BoxVisible(_planes, it.center, it.extent)) return;
        Rlgl.SetUniformMatrix(_depthMvp, GlSpace.ToRaylib(it.glModel * lightViewProj));
        foreach (var part in it.gpu!.parts)
            if (Rlgl.EnableVertexArray(part.VaoId)) { Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null); _frame.Count(part.TriangleCount); }
    }

    private bool CastsShadow(MeshRenderer r)
    {
        var mats = r.sharedMaterials;
        if (mats.Length == 0) return true;
        foreach (var m in mats) if (m != null && _items.StateOf(m).surface is Surface.Lit or Surface.Unlit) return true;
        return false;
    }

    private bool EnsureTarget(int edge)
    {
        if (size == edge) return _fbo != 0;
        FreeTarget();
        size = edge;
        // Depth only: the pass writes no colour, which is most of its cost in a software rasteriser.
        _fbo = Rlgl.LoadFramebuffer();
        _depth = Rlgl.LoadTextureDepth(edge, edge, false);
        Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (Rlgl.FramebufferComplete(_fbo)) return true;
        // Some drivers want a colour buffer beside the depth; it is attached but never written.
        _color = Rlgl.LoadTexture(null, edge, edge, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(_fbo, _color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (Rlgl.FramebufferComplete(_fbo)) return true;
        Log.WarningOnce("shadow-fbo", "The shadow map could not be set up on this graphics driver; the sun casts no shadows.");
        FreeTarget();
        size = edge;
        return false;
    }

    private void FreeTarget()
    {
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_color != 0) Rlgl.UnloadTexture(_color);
        _fbo = _color = _depth = 0;
        size = 0;
    }

    public void Dispose()
    {
        RL.UnloadShader(_depthShader);
        FreeTarget();
    }
}
