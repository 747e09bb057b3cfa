using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Features = CityDrive.Engine.Raylib.ShaderSources.Features;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// Draws every camera of the runtime: opaque meshes, the sky, transparent meshes back to front,
/// then particles, with one forward shader (sun, ambient, lamps, fog). It composes the parts that
/// own the renderer's state (the README's "Parts of the scene renderer") and hands each pass the
/// <see cref="RenderView"/> it draws.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly RenderFrame _frame = new();
    private readonly DrawItems _items;
    private readonly RendererCells _cells;
    private readonly SceneLamps _lamps;
    private readonly ShadowMap _shadows;
    private readonly ShaderPrograms _programs;
    private readonly WaterMirrors _mirrors;
    private readonly CubeReflections _cubes;
    private readonly SurfaceDrawer _drawer;
    private readonly DrawQueue _queue;
    private readonly SkyPass _sky;
    private readonly SpritePass _sprites;

    private readonly List<Camera> _cameraOrder = new();
    private readonly RenderView _screen = new();
    private readonly Action _drawCurrent;
    private bool? _multisample;
    private readonly ScaledPicture _scaled = new();
    private readonly DynamicResolution _dynamic = new();
    private int _windowWidth = 1;

    public GpuMeshCache meshes => _frame.meshes;
    public GpuTextureCache textures => _frame.textures;
    public RenderLevers levers => _frame.levers;
    public int drawCalls => _frame.drawCalls;
    public int triangles => _frame.triangles;

    public SceneRenderer()
    {
        _items = new DrawItems(_frame);
        _cells = new RendererCells(_frame, _items);
        _lamps = new SceneLamps(_frame);
        _shadows = new ShadowMap(_frame, _items, _cells);
        _programs = new ShaderPrograms(_lamps, _shadows);
        _mirrors = new WaterMirrors(_frame, _items, this);
        _cubes = new CubeReflections(_frame, _mirrors, this);
        _drawer = new SurfaceDrawer(_frame, _items, _programs, _lamps, _mirrors);
        _queue = new DrawQueue(_frame, _items, _drawer);
        _sky = new SkyPass(_frame);
        _sprites = new SpritePass(_frame);
        // The plain lit variants, by night with lamps and by day without, are the ones most surfaces use:
        // compile them before the first frame.
        _programs.For(Features.None);
        _programs.For(Features.NoLamps);
        _drawCurrent = DrawCurrentCamera;
    }

    // ---- the frame ----

    public void Render(Runtime runtime, int width, int height)
    {
        var f = _frame;
        f.frame++;
        f.drawCalls = 0;
        f.triangles = 0;
        f.runtime = runtime;
        f.quality = QualityPreset.For(runtime.platform.QualityLevel);
        f.textures.blendMips = f.quality.blendMips;
        if (_multisample != f.quality.antiAliasing) { _multisample = f.quality.antiAliasing; GlNative.SetMultisample(f.quality.antiAliasing); }

        _lamps.UpdateMap();
        _cubes.Render();

        bool any = false;
        _windowWidth = width;
        float levelScale = levers.renderScale ? f.quality.renderScale : 1f;
        bool scaled = _scaled.Begin(width, height, levelScale, levers.dynamicResolution ? _dynamic.scale : levelScale);
        // The runtime's order, copied, since render callbacks may enable or disable cameras.
        _cameraOrder.Clear();
        _cameraOrder.AddRange(runtime.CamerasByDepth());
        foreach (var cam in _cameraOrder)
        {
            if (!cam.isActiveAndEnabled) continue;
            if (cam.targetTexture != null && !cam.targetTexture.isCubemap)
            {
                var rt = f.textures.GetTarget(cam.targetTexture);
                _screen.Reset(cam, rt.Texture.Width, rt.Texture.Height);
                RL.BeginTextureMode(rt);
                runtime.RenderCamera(cam, _drawCurrent);
                RL.EndTextureMode();
            }
            else
            {
                var (w, h) = scaled ? (_scaled.width, _scaled.height) : (width, height);
                _screen.Reset(cam, w, h);
                runtime.RenderCamera(cam, _drawCurrent);
                if (scaled) RL.EndTextureMode();
                any = true;
            }
        }
        if (!any) RL.ClearBackground(RlColor.Black);
        else if (scaled) _scaled.Show(width, height, levers.plainStretch);

        if (f.frame % 120 == 0) { _cells.KeepMeshes(); f.meshes.Trim(f.frame, 600); f.textures.Trim(f.frame, 600); _items.Trim(600); }
    }

    /// <summary>
    /// Takes the work of the frame just shown (milliseconds, without the wait for the cap) and the cap, so that
    /// the next frames' scene resolution holds it (see <see cref="DynamicResolution"/>).
    /// </summary>
    public void FrameDone(double workMs, int targetFps)
    {
        float levelScale = levers.renderScale ? _frame.quality.renderScale : 1f;
        _dynamic.Frame(workMs, levers.dynamicResolution ? targetFps : 0, levelScale, levelScale < 1f ? _frame.quality.minRenderScale : 1f);
    }

    /// <summary>The share of the window's width and height the scene is drawn at now.</summary>
    public float renderScale => _scaled.on ? _scaled.width / (float)Math.Max(1, _windowWidth) : 1f;

    /// <summary>The camera of <see cref="_screen"/>, with its shadows and water mirrors, as the runtime renders it.</summary>
    private void DrawCurrentCamera()
    {
        var v = _screen;
        var cam = v.camera;
        var t = cam.transform;
        var (near, far) = _frame.ClipRange(cam);
        var view = GlSpace.View(t.position, t.rotation);
        var proj = GlSpace.Perspective(cam.fieldOfView, v.width / (float)Math.Max(1, v.height), near, far);
        bool toScreen = cam.targetTexture == null;
        // Shadows for what reaches the screen; render textures and cube faces go without.
        v.shadows = toScreen && _shadows.Render(cam);
        if (toScreen) _mirrors.Render(v, view, proj); else _mirrors.Clear();
        // Shadow and mirror passes end at the window: the scene goes back to the smaller picture.
        if (toScreen && _scaled.on) _scaled.Bind();
        Clear(cam);
        // Measured on the software rasteriser: handing opaque runs on early pays at full resolution,
        // and costs a little on the smaller picture, which is drawn fast anyway.
        v.flush = levers.flushRuns && toScreen && !_scaled.on;
        DrawView(v, t.position, view, proj);
        v.flush = false;
    }

    /// <summary>Draws the scene as the view sees it from <paramref name="eye"/> through an OpenGL view and projection.</summary>
    internal void DrawView(RenderView v, Vector3 eye, in Matrix4x4 view, in Matrix4x4 proj)
    {
        GlSpace.FrustumPlanes(GlSpace.Flip * view * proj, v.planes);
        v.viewProj = view * proj;
        v.eye = eye;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(view));
        Rlgl.EnableDepthTest();

        _programs.BeginView(v, _frame.runtime);
        _lamps.BindMap();
        if (v.shadows) _shadows.Bind();

        _queue.Begin(v);
        _cells.ForEachInView(v.planes, v.mask, _queue.visit);
        _queue.DrawOpaque();

        _drawer.EndDirect();
        if (v.sky && RenderSettings.skybox != null) _sky.Draw(RenderSettings.skybox);
        _queue.DrawTransparent();

        // The camera's right and up in OpenGL's space are the view matrix's first two columns.
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        _sprites.Draw(v, right, up, proj.M22);
        if (v.shadows) ShadowMap.Unbind();
        if (_mirrors.Any) { Rlgl.ActiveTextureSlot(ShaderPrograms.MirrorUnit); Rlgl.DisableTexture(); Rlgl.ActiveTextureSlot(0); }
        _lamps.UnbindMap();

        RL.EndMode3D();
    }

    /// <summary>Clears the target as the camera asks: to its background colour, or only depth.</summary>
    internal static void Clear(Camera cam)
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

    public static RlColor ToRl(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    internal static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        _frame.Dispose();
        _programs.Dispose();
        _queue.Dispose();
        _lamps.Dispose();
        _sky.Dispose();
        _shadows.Dispose();
        _mirrors.Dispose();
        _scaled.Dispose();
    }
}
