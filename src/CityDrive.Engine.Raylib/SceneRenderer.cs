using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Features = CityDrive.Engine.Raylib.ShaderSources.Features;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// Draws every camera of the runtime: opaque meshes, the sky, transparent meshes back to front,
/// then particles, with one forward shader (sun, ambient, lamps, fog).
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private enum Surface { Lit, Unlit, Transparent, TransparentUnlit, Additive }

    private struct Deferred
    {
        public GpuMesh mesh;
        public Material material;
        public Surface surface;
        public Renderer renderer;
        public DrawItem item;
        public float distance;
    }

    public readonly GpuMeshCache meshes = new();
    public readonly GpuTextureCache textures = new();
    private readonly Dictionary<string, Surface> _surfaces = new();
    private readonly List<Deferred> _deferred = new();
    private readonly List<Camera> _cameraOrder = new();
    private Matrix4x4 _viewProj;
    private Vector3 _eye;
    private const int ShadowUnit = 11, MirrorUnit = 12, LampMapUnit = 13;
    private readonly Dictionary<Renderer, (Water water, uint mirror)> _waters = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Water, RenderTexture2D> _mirrors = new(ReferenceEqualityComparer.Instance);
    private Renderer? _skip;
    private int _maskOverride = -1;
    private bool _clip, _mirrorSky;
    private float _clipHeight;
    private readonly Shader _depthShader;
    private readonly int _depthMvp;
    private uint _shadowFbo, _shadowDepth, _shadowColor;
    private int _shadowSize;
    private bool _shadowsOn;
    private Matrix4x4 _lightViewProj;
    private uint _boundTexture, _boundCube;
    private bool _direct;
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly Texture2D _particleDot;
    private readonly Action _drawCurrent;
    /// <summary>The passes' visits to each renderer in view, made once.</summary>
    private readonly Action<MeshRenderer> _drawRenderer, _castShadow;
    private readonly Comparison<Deferred> _farToNear = static (a, b) => b.distance.CompareTo(a.distance);

    private Runtime? _runtime;
    private Camera? _camera;
    private int _viewW, _viewH;
    private Features _lighting;
    private QualityPreset _quality = QualityPreset.For(2);
    private int _frame;
    private bool? _multisample;
    private RenderTexture2D _scaled;
    private bool _scaledOn, _flushOpaque;
    public int drawCalls, triangles;
    public readonly RenderLevers levers = new();

    public SceneRenderer()
    {
        // The plain lit variants, by night with lamps and by day without, are the ones most surfaces use:
        // compile them before the first frame.
        ProgramFor(Features.None);
        ProgramFor(Features.NoLamps);

        _depthShader = RL.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _depthMvp = Loc(_depthShader, "mvp");

        _particleDot = SoftDot(32);
        _drawCurrent = DrawCurrentCamera;
        _drawRenderer = DrawRenderer;
        _castShadow = CastShadow;
    }

    // ---- the frame ----

    public void Render(Runtime runtime, int width, int height)
    {
        _frame++;
        drawCalls = 0;
        triangles = 0;
        _runtime = runtime;
        _quality = QualityPreset.For(runtime.platform.QualityLevel);
        _lighting = _quality.pixelLights > 0 ? Features.None : Features.VertexLights;
        textures.blendMips = _quality.blendMips;
        if (_multisample != _quality.antiAliasing) { _multisample = _quality.antiAliasing; GlNative.SetMultisample(_quality.antiAliasing); }

        UpdateLampMap(runtime);
        RenderCubeRequests();

        bool any = false;
        bool scaled = _scaledOn = BeginScaled(width, height);
        // The runtime's order, copied, since render callbacks may enable or disable cameras.
        _cameraOrder.Clear();
        _cameraOrder.AddRange(runtime.CamerasByDepth());
        foreach (var cam in _cameraOrder)
        {
            if (!cam.isActiveAndEnabled) continue;
            _camera = cam;
            if (cam.targetTexture != null && !cam.targetTexture.isCubemap)
            {
                var rt = textures.GetTarget(cam.targetTexture);
                _viewW = rt.Texture.Width; _viewH = rt.Texture.Height;
                RL.BeginTextureMode(rt);
                runtime.RenderCamera(cam, _drawCurrent);
                RL.EndTextureMode();
            }
            else
            {
                (_viewW, _viewH) = scaled ? (_scaled.Texture.Width, _scaled.Texture.Height) : (width, height);
                runtime.RenderCamera(cam, _drawCurrent);
                if (scaled) RL.EndTextureMode();
                any = true;
            }
        }
        if (!any) RL.ClearBackground(RlColor.Black);
        else if (scaled) ScaleUp(width, height);
        _camera = null;

        if (_frame % 120 == 0) { KeepCellMeshes(); meshes.Trim(_frame, 600); textures.Trim(_frame, 600); TrimItems(600); }
    }

    /// <summary>
    /// At a quality level that draws fewer pixels, makes the smaller picture the screen cameras draw into
    /// (kept while the window keeps its size); false at full resolution.
    /// </summary>
    private bool BeginScaled(int width, int height)
    {
        float k = levers.renderScale ? _quality.renderScale : 1f;
        if (k >= 1f || width <= 0 || height <= 0) return false;
        int w = Math.Max(1, (int)MathF.Round(width * k)), h = Math.Max(1, (int)MathF.Round(height * k));
        if (_scaled.Id == 0 || _scaled.Texture.Width != w || _scaled.Texture.Height != h)
        {
            if (_scaled.Id != 0) RL.UnloadRenderTexture(_scaled);
            _scaled = RL.LoadRenderTexture(w, h);
            if (_scaled.Id == 0) { Log.WarningOnce("render-scale", "The smaller scene picture could not be made; the scene is drawn at full size."); return false; }
            RL.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
        }
        return true;
    }

    /// <summary>The smaller picture stretched over the window (render textures lie upside down).</summary>
    private void ScaleUp(int width, int height)
    {
        var t = _scaled.Texture;
        // Opaque: blending a whole window's pixels would cost as much again.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void DrawCurrentCamera()
    {
        var cam = _camera!;
        // Shadows for what reaches the screen; render textures and cube faces go without.
        _shadowsOn = cam.targetTexture == null && RenderShadowMap(cam);
        if (cam.targetTexture == null) RenderMirrors(cam); else _waters.Clear();
        // Shadow and mirror passes end at the window: the scene goes back to the smaller picture.
        if (cam.targetTexture == null && _scaledOn) RL.BeginTextureMode(_scaled);
        Clear(cam);
        var t = cam.transform;
        float far = MathF.Min(cam.farClipPlane, _quality.drawDistance);
        float near = Math.Clamp(cam.nearClipPlane, 0.01f, far * 0.5f);
        var view = GlSpace.View(t.position, t.rotation);
        var proj = GlSpace.Perspective(cam.fieldOfView, _viewW / (float)Math.Max(1, _viewH), near, far);
        // Measured on the software rasteriser: handing opaque runs on early pays at full resolution,
        // and costs a little on the smaller picture, which is drawn fast anyway.
        _flushOpaque = levers.flushRuns && cam.targetTexture == null && !_scaledOn;
        DrawView(cam, t.position, view, proj);
        _flushOpaque = false;
    }

    /// <summary>Draws the scene as <paramref name="cam"/> sees it through an OpenGL view and projection.</summary>
    private void DrawView(Camera cam, Vector3 camPos, in Matrix4x4 view, in Matrix4x4 proj)
    {
        var rt = _runtime!;
        GlSpace.FrustumPlanes(GlSpace.Flip * view * proj, _planes);
        _viewProj = view * proj;
        _eye = camPos;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(view));
        Rlgl.EnableDepthTest();

        BeginViewUniforms(rt, camPos);
        BindLampMap();
        if (_shadowsOn) { Rlgl.ActiveTextureSlot(ShadowUnit); Rlgl.EnableTexture(_shadowDepth); Rlgl.ActiveTextureSlot(0); }

        _deferred.Clear();
        BeginOpaque();
        int mask = cam.cullingMask & _maskOverride;
        ForEachInView(mask, _drawRenderer);
        DrawOpaque();

        EndDirect();
        if ((cam.clearFlags == CameraClearFlags.Skybox || _mirrorSky) && RenderSettings.skybox != null) DrawSky(RenderSettings.skybox);

        if (_deferred.Count > 0)
        {
            _deferred.Sort(_farToNear);
            Rlgl.DisableDepthMask();
            foreach (var d in _deferred)
            {
                if (d.surface == Surface.Additive) RL.BeginBlendMode(BlendMode.Additive);
                DrawMesh(d.mesh, d.material, d.surface, d.item, d.renderer);
                if (d.surface == Surface.Additive) { EndDirect(); RL.EndBlendMode(); }
            }
            EndDirect();
            Rlgl.EnableDepthMask();
        }

        // The camera's right and up in OpenGL's space are the view matrix's first two columns.
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        DrawParticles(rt, right, up, mask);
        DrawFlares(camPos, right, up, proj.M22, mask);
        if (_shadowsOn) { Rlgl.ActiveTextureSlot(ShadowUnit); Rlgl.DisableTexture(); Rlgl.ActiveTextureSlot(0); }
        if (_waters.Count > 0) { Rlgl.ActiveTextureSlot(MirrorUnit); Rlgl.DisableTexture(); Rlgl.ActiveTextureSlot(0); }
        UnbindLampMap();

        RL.EndMode3D();
    }

    private static void Clear(Camera cam)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                RL.ClearBackground(ToRl(cam.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                // glClear honours the colour mask: with colour writes off only depth is cleared.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    /// <summary>Sorts the renderer's surfaces into the view's opaque and later draws (seen from <see cref="_eye"/>).</summary>
    private void DrawRenderer(MeshRenderer r)
    {
        if (r == _skip) return;
        var camPos = _eye;
        var it = Item(r);
        if (it == null || !BoxVisible(_planes, it.center, it.extent)) return;
        var g = it.gpu!;
        var mats = r.sharedMaterials;
        if (mats.Length == 0) { AddOpaque(g, null, 0, Surface.Lit, it, r, camPos); return; }
        for (int k = 0; k < mats.Length; k++)
        {
            var m = mats[k];
            if (m == null) continue;
            // Most renderers have one material: its state is kept on the item, which spares a look-up.
            var st = k == 0 && ReferenceEquals(it.material0, m) && it.state0!.IsCurrent(m) ? it.state0 : StateOf(m);
            if (k == 0) { it.material0 = m; it.state0 = st; }
            if (st.invisible) continue;
            var surface = st.surface;
            if (surface is Surface.Lit or Surface.Unlit) AddOpaque(g, m, st.id, surface, it, r, camPos);
            else _deferred.Add(new Deferred { mesh = g, material = m, surface = surface, renderer = r, item = it, distance = Vector3.DistanceSquared(it.center, camPos) });
        }
    }

    private Surface SurfaceOf(Material m)
    {
        if (_surfaces.TryGetValue(m.shader, out var s)) return s;
        var n = m.shader.ToLowerInvariant();
        bool unlit = n.Contains("unlit") || n.Contains("sky") || n.Contains("self-illum");
        if (n.Contains("additive")) s = Surface.Additive;
        else if (n.Contains("transparent") || n.Contains("alpha") || n.Contains("particle") || n.Contains("fade") || n.Contains("water"))
            s = unlit || n.Contains("particle") ? Surface.TransparentUnlit : Surface.Transparent;
        else s = unlit ? Surface.Unlit : Surface.Lit;
        if (s is Surface.Lit or Surface.Unlit && m.renderQueue >= 3000) s = unlit ? Surface.TransparentUnlit : Surface.Transparent;
        _surfaces[m.shader] = s;
        return s;
    }

    private void DrawMesh(GpuMesh g, Material? m, Surface surface, DrawItem it, Renderer? renderer)
    {
        var p = Prepare(m, surface, renderer, Features.None);
        // Tiles all stand at the origin: most draws in a row share their matrices, so send only changes.
        var mvp = GlSpace.ToRaylib(it.glModel * _viewProj);
        if (!p.matricesSent || p.lastMvp != mvp) { Rlgl.SetUniformMatrix(p.mvp, mvp); p.lastMvp = mvp; }
        if (!p.matricesSent || p.lastModel != it.glModelRl) { Rlgl.SetUniformMatrix(p.matModel, it.glModelRl); p.lastModel = it.glModelRl; }
        if (!p.matricesSent || p.lastNormal != it.normalRl) { Rlgl.SetUniformMatrix(p.matNormal, it.normalRl); p.lastNormal = it.normalRl; }
        p.matricesSent = true;
        foreach (var part in g.parts)
        {
            if (!Rlgl.EnableVertexArray(part.VaoId)) continue;
            Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
            drawCalls++;
            triangles += part.TriangleCount;
        }
    }

    /// <summary>How far apart the taps of a reflection lie, in texels of its cube's faces (a face spans 2 direction units).</summary>
    private const float ReflectionBlurTexels = 2.5f;

    /// <summary>Chooses the variant for a surface, sends the material's values and binds its textures.</summary>
    private Program Prepare(Material? m, Surface surface, Renderer? renderer, Features extra)
    {
        var st = m == null ? null : StateOf(m);
        var tex = st == null ? textures.white : textures.Resolve(st.texture, _frame);
        uint cubeId = 0;
        var reflect = Vector4.Zero;
        float soft = 0f;
        if (st?.cube != null && textures.FindCube(st.cube) is { } cube) { cubeId = cube.texture; reflect = st.reflect; soft = ReflectionBlurTexels * 2f / cube.size; }
        var features = FeaturesOf(surface) | _lighting | extra;
        // By day no lamp reaches most views: a variant without the lamp loop saves every lit pixel its cost.
        if ((features & (Features.Unlit | Features.Additive)) == 0 && ViewLamps() == 0) features |= Features.NoLamps;
        if (cubeId != 0) features |= Features.Reflect;
        if (_shadowsOn) features |= Features.Shadows;
        if (_clip) features |= Features.Clip;
        if (LampMapOn && surface is Surface.Lit or Surface.Transparent) features |= Features.LampMap;
        if (st != null && st.cellGlow.W > 0f) features |= Features.CellGlow;
        Water? water = null;
        uint mirrorId = 0;
        if (renderer != null && _waters.Count > 0 && _waters.TryGetValue(renderer, out var wm)) { water = wm.water; mirrorId = wm.mirror; features |= Features.Water; }
        var p = ProgramFor(features);
        UseView(p);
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
            if (mirrorId != 0) { Rlgl.ActiveTextureSlot(MirrorUnit); Rlgl.EnableTexture(mirrorId); Rlgl.ActiveTextureSlot(0); }
        }
        if (p.lastColor != color) { RL.SetShaderValue(p.shader, p.colDiffuse, color, ShaderUniformDataType.Vec4); p.lastColor = color; }

        // Straight to rlgl rather than DrawMesh: the program and textures stay bound from one mesh to
        // the next, which halves the cost of many small objects.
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

    private static void SendCellGlow(Program p, MaterialState st)
    {
        if (p.lastCellGlow != st.cellGlow) { RL.SetShaderValue(p.shader, p.cellGlow, st.cellGlow, ShaderUniformDataType.Vec4); p.lastCellGlow = st.cellGlow; }
        if (p.lastCellGlowRect != st.cellGlowRect) { RL.SetShaderValue(p.shader, p.cellGlowRect, st.cellGlowRect, ShaderUniformDataType.Vec4); p.lastCellGlowRect = st.cellGlowRect; }
        if (p.lastCellGlowShare != st.cellGlowShare) { RL.SetShaderValue(p.shader, p.cellGlowShare, st.cellGlowShare, ShaderUniformDataType.Float); p.lastCellGlowShare = st.cellGlowShare; }
    }

    /// <summary>Hands the GL state back to raylib after meshes drawn directly.</summary>
    private void EndDirect()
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

    public static RlColor ToRl(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        foreach (var p in _programs.Values) RL.UnloadShader(p.shader);
        FreeInstances();
        FreeLampMap();
        if (_skyGradient != null) RL.UnloadShader(_skyGradient.shader);
        if (_skyCubes != null) RL.UnloadShader(_skyCubes.shader);
        RL.UnloadShader(_depthShader);
        foreach (var rt in _mirrors.Values) RL.UnloadRenderTexture(rt);
        FreeShadowTarget();
        if (_scaled.Id != 0) RL.UnloadRenderTexture(_scaled);
        if (_skyDome.VertexCount != 0) RL.UnloadMesh(_skyDome);
    }
}
