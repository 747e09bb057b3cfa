using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// Draws every camera of the runtime: opaque meshes, the sky, transparent meshes back to front,
/// then particles, with one forward shader (sun, ambient, lamps, fog).
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private enum Surface { Lit, Unlit, Transparent, TransparentUnlit, Additive }

    /// <summary>The forward shader compiled once per lighting style, with its uniform locations.</summary>
    private sealed class Program
    {
        public Shader shader;
        public int mode, emission, reflectColor, viewPos, sunDir, sunColor, ambient, fogOn, fogColor, fogDensity;
        public int lightPosRange, lightColor, lightSpot, lightCount;
        public int mvp, matModel, matNormal, colDiffuse, shadowOn, lightVP, shadowTexel;
        public int clipOn, clipPlane, waterOn, viewSize, waterTime, waveScale, waterHorizon;
        public int lastWater = -1;
        public Vector4 lastColor = new(-1f);
        public int lastMode = -1;
        public Vector4 lastEmission = new(-1f), lastReflect = new(-1f);
    }

    private struct Deferred
    {
        public GpuMesh mesh;
        public Material material;
        public Surface surface;
        public Renderer renderer;
        public Matrix4x4 model;
        public float distance;
    }

    private readonly Program _pixelLit, _vertexLit;
    private readonly Shader _skyShader;
    private RlMaterial _skyMaterial;
    private readonly RlMesh _skyCube;
    private readonly int _skyTopA, _skyHorizonA, _skyGroundA, _skyTopB, _skyHorizonB, _skyGroundB, _skyBlend, _skyTint, _skyFogOn, _skyFogColor, _skyCubeA, _skyCubeB;
    public readonly GpuMeshCache meshes = new();
    public readonly GpuTextureCache textures = new();
    private readonly Dictionary<string, Surface> _surfaces = new();
    private readonly List<Deferred> _deferred = new();
    private readonly List<Camera> _cameraOrder = new();
    private Matrix4x4 _viewProj;
    private Vector3 _eye;
    private const int ShadowUnit = 11, MirrorUnit = 12;
    private readonly Dictionary<Renderer, (Water water, uint mirror)> _waters = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Water, RenderTexture2D> _mirrors = new(ReferenceEqualityComparer.Instance);
    private Renderer? _skip;
    private int _maskOverride = -1;
    private bool _clip;
    private float _clipHeight;
    private readonly Shader _depthShader;
    private readonly int _depthMvp;
    private uint _shadowFbo, _shadowDepth, _shadowColor;
    private int _shadowSize;
    private bool _shadowsOn;
    private Matrix4x4 _lightViewProj;
    private uint _boundTexture, _boundCube;
    private bool _direct;
    private readonly List<(float d, Light l)> _lamps = new();
    private readonly Vector4[] _lightPosRange = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] _lightSpot = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly Texture2D _particleDot;
    private readonly Action _drawCurrent;
    private readonly Comparison<Deferred> _farToNear = static (a, b) => b.distance.CompareTo(a.distance);

    private Runtime? _runtime;
    private Camera? _camera;
    private int _viewW, _viewH;
    private Program _program;
    private QualityPreset _quality = QualityPreset.For(2);
    private int _frame;
    private bool? _multisample;
    public int drawCalls;

    public SceneRenderer()
    {
        _pixelLit = MakeProgram(false);
        _vertexLit = MakeProgram(true);
        _program = _pixelLit;

        _skyShader = RL.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _skyMaterial = RL.LoadMaterialDefault();
        _skyMaterial.Shader = _skyShader;
        _skyTopA = Loc(_skyShader, "topA"); _skyHorizonA = Loc(_skyShader, "horizonA"); _skyGroundA = Loc(_skyShader, "groundA");
        _skyTopB = Loc(_skyShader, "topB"); _skyHorizonB = Loc(_skyShader, "horizonB"); _skyGroundB = Loc(_skyShader, "groundB");
        _skyBlend = Loc(_skyShader, "blend"); _skyTint = Loc(_skyShader, "tint");
        _skyFogOn = Loc(_skyShader, "fogOn"); _skyFogColor = Loc(_skyShader, "fogColor");
        _skyCubeA = Loc(_skyShader, "cubeA"); _skyCubeB = Loc(_skyShader, "cubeB");
        // DrawMesh binds the material's cube-map and irradiance maps to units 9 and 10.
        if (_skyShader.Locs != null)
        {
            _skyShader.Locs[(int)ShaderLocationIndex.MapCubemap] = Loc(_skyShader, "skyA");
            _skyShader.Locs[(int)ShaderLocationIndex.MapIrradiance] = Loc(_skyShader, "skyB");
        }
        RL.SetShaderValue(_skyShader, Loc(_skyShader, "skyA"), (int)MaterialMapIndex.Cubemap, ShaderUniformDataType.Int);
        RL.SetShaderValue(_skyShader, Loc(_skyShader, "skyB"), (int)MaterialMapIndex.Irradiance, ShaderUniformDataType.Int);
        _skyCube = RL.GenMeshCube(1f, 1f, 1f);

        _depthShader = RL.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _depthMvp = Loc(_depthShader, "mvp");

        _particleDot = SoftDot(32);
        _drawCurrent = DrawCurrentCamera;
    }

    private static int Loc(Shader s, string name) => RL.GetShaderLocation(s, name);

    private static Program MakeProgram(bool vertexLights)
    {
        var (vs, fs) = ShaderSources.Forward(vertexLights);
        var p = new Program { shader = RL.LoadShaderFromMemory(vs, fs) };
        if (!RL.IsShaderValid(p.shader)) Log.Error("The forward shader did not compile; meshes will draw with raylib's default shader.");
        var s = p.shader;
        p.mode = Loc(s, "mode"); p.emission = Loc(s, "emission"); p.reflectColor = Loc(s, "reflectColor");
        p.viewPos = Loc(s, "viewPos"); p.sunDir = Loc(s, "sunDir"); p.sunColor = Loc(s, "sunColor"); p.ambient = Loc(s, "ambient");
        p.fogOn = Loc(s, "fogOn"); p.fogColor = Loc(s, "fogColor"); p.fogDensity = Loc(s, "fogDensity");
        p.lightPosRange = Loc(s, "lightPosRange"); p.lightColor = Loc(s, "lightColor"); p.lightSpot = Loc(s, "lightSpot"); p.lightCount = Loc(s, "lightCount");
        // The reflection cube has its own texture unit so that it never shares one with a 2D texture.
        if (s.Locs != null) s.Locs[(int)ShaderLocationIndex.MapCubemap] = Loc(s, "reflectionCube");
        RL.SetShaderValue(s, Loc(s, "reflectionCube"), (int)MaterialMapIndex.Cubemap, ShaderUniformDataType.Int);
        p.mvp = Loc(s, "mvp"); p.matModel = Loc(s, "matModel"); p.matNormal = Loc(s, "matNormal"); p.colDiffuse = Loc(s, "colDiffuse");
        p.shadowOn = Loc(s, "shadowOn"); p.lightVP = Loc(s, "lightVP"); p.shadowTexel = Loc(s, "shadowTexel");
        RL.SetShaderValue(s, Loc(s, "shadowMap"), ShadowUnit, ShaderUniformDataType.Int);
        p.clipOn = Loc(s, "clipOn"); p.clipPlane = Loc(s, "clipPlane"); p.waterOn = Loc(s, "waterOn"); p.viewSize = Loc(s, "viewSize");
        p.waterTime = Loc(s, "waterTime"); p.waveScale = Loc(s, "waveScale"); p.waterHorizon = Loc(s, "waterHorizon");
        RL.SetShaderValue(s, Loc(s, "mirrorTex"), MirrorUnit, ShaderUniformDataType.Int);
        RL.SetShaderValue(s, Loc(s, "texture0"), 0, ShaderUniformDataType.Int);
        return p;
    }

    // ---- the frame ----

    public void Render(Runtime runtime, int width, int height)
    {
        _frame++;
        drawCalls = 0;
        _runtime = runtime;
        _quality = QualityPreset.For(runtime.platform.QualityLevel);
        _program = _quality.pixelLights > 0 ? _pixelLit : _vertexLit;
        if (_multisample != _quality.antiAliasing) { _multisample = _quality.antiAliasing; GlNative.SetMultisample(_quality.antiAliasing); }

        RenderCubeRequests(runtime);

        bool any = false;
        // By depth, in list order among equals; a depth changed after enabling counts too. Copied, since
        // render callbacks may enable or disable cameras.
        _cameraOrder.Clear();
        foreach (var c in runtime.cameras) if (c.isActiveAndEnabled) _cameraOrder.Add(c);
        for (int i = 1; i < _cameraOrder.Count; i++)
            for (int j = i; j > 0 && _cameraOrder[j - 1].depth > _cameraOrder[j].depth; j--)
                (_cameraOrder[j - 1], _cameraOrder[j]) = (_cameraOrder[j], _cameraOrder[j - 1]);
        foreach (var cam in _cameraOrder)
        {
            if (!cam.isActiveAndEnabled) continue;
            _camera = cam;
            if (cam.targetTexture != null && !cam.targetTexture.isCubemap)
            {
                var rt = textures.GetTarget(cam.targetTexture, _frame);
                _viewW = rt.Texture.Width; _viewH = rt.Texture.Height;
                RL.BeginTextureMode(rt);
                runtime.RenderCamera(cam, _drawCurrent);
                RL.EndTextureMode();
            }
            else
            {
                _viewW = width; _viewH = height;
                runtime.RenderCamera(cam, _drawCurrent);
                any = true;
            }
        }
        if (!any) RL.ClearBackground(RlColor.Black);
        _camera = null;

        if (_frame % 120 == 0) { meshes.Trim(_frame, 600); textures.Trim(_frame, 600); }
    }

    private void DrawCurrentCamera()
    {
        var cam = _camera!;
        // Shadows for what reaches the screen; render textures and cube faces go without.
        _shadowsOn = cam.targetTexture == null && RenderShadowMap(cam);
        if (cam.targetTexture == null) RenderMirrors(cam); else _waters.Clear();
        Clear(cam);
        var t = cam.transform;
        float far = MathF.Min(cam.farClipPlane, _quality.drawDistance);
        float near = Math.Clamp(cam.nearClipPlane, 0.01f, far * 0.5f);
        var view = GlSpace.View(t.position, t.rotation);
        var proj = GlSpace.Perspective(cam.fieldOfView, _viewW / (float)Math.Max(1, _viewH), near, far);
        DrawView(cam, t.position, view, proj);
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

        SetFrameUniforms(rt, camPos);
        if (_shadowsOn) { Rlgl.ActiveTextureSlot(ShadowUnit); Rlgl.EnableTexture(_shadowDepth); Rlgl.ActiveTextureSlot(0); }

        _deferred.Clear();
        int mask = cam.cullingMask & _maskOverride;
        var renderers = rt.renderers;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] is MeshRenderer mr && mr.isActiveAndEnabled && (mask & (1 << (mr.gameObject.layer & 31))) != 0)
                DrawRenderer(mr, camPos);

        EndDirect();
        if (cam.clearFlags == CameraClearFlags.Skybox && RenderSettings.skybox != null) DrawSky(RenderSettings.skybox);

        if (_deferred.Count > 0)
        {
            _deferred.Sort(_farToNear);
            Rlgl.DisableDepthMask();
            foreach (var d in _deferred)
            {
                if (d.surface == Surface.Additive) RL.BeginBlendMode(BlendMode.Additive);
                DrawMesh(d.mesh, d.material, d.surface, d.model, d.renderer);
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

    private void SetFrameUniforms(Runtime rt, Vector3 camPos)
    {
        var p = _program;
        var s = p.shader;
        var sun = FindSun(rt);
        RL.SetShaderValue(s, p.shadowOn, _shadowsOn ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(s, p.clipOn, _clip ? 1 : 0, ShaderUniformDataType.Int);
        if (_clip) RL.SetShaderValue(s, p.clipPlane, new Vector4(0f, 1f, 0f, -_clipHeight), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(s, p.viewSize, new Vector2(_viewW, _viewH), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(s, p.waterTime, Time.time, ShaderUniformDataType.Float);
        var horizon = RenderSettings.fog ? RenderSettings.fogColor : RenderSettings.skybox is { } sky && sky.HasProperty("_HorizonColor") ? sky.GetColor("_HorizonColor") : new Color(0.6f, 0.7f, 0.8f);
        RL.SetShaderValue(s, p.waterHorizon, new Vector3(horizon.r, horizon.g, horizon.b), ShaderUniformDataType.Vec3);
        if (_shadowsOn)
        {
            Rlgl.EnableShader(s.Id);
            Rlgl.SetUniformMatrix(p.lightVP, GlSpace.ToRaylib(_lightViewProj));
            RL.SetShaderValue(s, p.shadowTexel, 1f / _shadowSize, ShaderUniformDataType.Float);
        }
        Vector3 sunDir = new(0f, -1f, 0f), sunColor = Vector3.Zero;
        if (sun != null && sun.isActiveAndEnabled)
        {
            sunDir = GlSpace.ToGl(sun.transform.forward);
            sunColor = new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
        }
        RL.SetShaderValue(s, p.sunDir, sunDir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, p.sunColor, sunColor, ShaderUniformDataType.Vec3);
        var amb = RenderSettings.ambientLight;
        RL.SetShaderValue(s, p.ambient, new Vector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, p.viewPos, GlSpace.ToGl(camPos), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, p.fogOn, RenderSettings.fog ? 1 : 0, ShaderUniformDataType.Int);
        var fc = RenderSettings.fogColor;
        RL.SetShaderValue(s, p.fogColor, new Vector3(fc.r, fc.g, fc.b), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, p.fogDensity, RenderSettings.fogDensity, ShaderUniformDataType.Float);

        // The nearest lamps whose light reaches into the view.
        int budget = Math.Min(ShaderSources.MaxLights, _quality.pixelLights > 0 ? _quality.pixelLights : _quality.vertexLights);
        _lamps.Clear();
        foreach (var l in rt.lights)
        {
            if (l == sun || l.type == LightType.Directional || !l.isActiveAndEnabled || l.intensity <= 0f || l.range <= 0f) continue;
            var at = l.transform.position;
            // A lamp whose reach lies wholly outside the view lights nothing on screen: it keeps no slot.
            if (!GlSpace.SphereVisible(_planes, at, l.range)) continue;
            _lamps.Add((Vector3.Distance(at, camPos) - l.range, l));
        }
        int n = 0;
        if (_lamps.Count > 0 && budget > 0)
        {
            _lamps.Sort(static (a, b) => a.d.CompareTo(b.d));
            for (; n < budget && n < _lamps.Count; n++)
            {
                var l = _lamps[n].l;
                var lt = l.transform;
                var pos = GlSpace.ToGl(lt.position);
                _lightPosRange[n] = new Vector4(pos, l.range);
                _lightColor[n] = new Vector4(l.color.r * l.intensity, l.color.g * l.intensity, l.color.b * l.intensity, 1f);
                _lightSpot[n] = l.type == LightType.Spot
                    ? new Vector4(GlSpace.ToGl(lt.forward), MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad))
                    : new Vector4(0f, 0f, 0f, -2f);
            }
        }
        RL.SetShaderValue(s, p.lightCount, n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            RL.SetShaderValueV(s, p.lightPosRange, _lightPosRange, ShaderUniformDataType.Vec4, n);
            RL.SetShaderValueV(s, p.lightColor, _lightColor, ShaderUniformDataType.Vec4, n);
            RL.SetShaderValueV(s, p.lightSpot, _lightSpot, ShaderUniformDataType.Vec4, n);
        }
    }

    private static float MaxScale(in Matrix4x4 m) =>
        MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    private void DrawRenderer(MeshRenderer r, Vector3 camPos)
    {
        if (r == _skip) return;
        var mesh = r.filter?.sharedMesh;
        if (mesh == null) return;
        var g = meshes.Get(mesh, _frame);
        if (g == null) return;
        var model = r.transform.localToWorldMatrix;
        var center = Vector3.Transform(g.center, model);
        if (!GlSpace.SphereVisible(_planes, center, g.radius * MaxScale(model) + 0.01f)) return;

        var mats = r.sharedMaterials;
        if (mats.Length == 0) { DrawMesh(g, null, Surface.Lit, model, r); return; }
        foreach (var m in mats)
        {
            if (m == null) continue;
            var surface = SurfaceOf(m);
            if (surface is Surface.Lit or Surface.Unlit) DrawMesh(g, m, surface, model, r);
            else _deferred.Add(new Deferred { mesh = g, material = m, surface = surface, renderer = r, model = model, distance = Vector3.DistanceSquared(center, camPos) });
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

    private void DrawMesh(GpuMesh g, Material? m, Surface surface, in Matrix4x4 model, Renderer? renderer)
    {
        var p = _program;
        Color color = Color.white;
        Vector4 emission = Vector4.Zero, reflect = Vector4.Zero;
        var tex = textures.white;
        uint cubeId = 0;
        if (m != null)
        {
            bool tinted = surface is Surface.Additive or Surface.Transparent or Surface.TransparentUnlit && m.HasProperty("_TintColor");
            // Particle-style shaders double their tint (a grey tint of 0.5 shows the texture as it is).
            color = tinted ? m.GetColor("_TintColor") * 2f : m.color;
            tex = textures.Resolve(m.GetTexture("_MainTex"), _frame);
            if (surface is Surface.Lit or Surface.Unlit or Surface.Transparent)
            {
                var e = m.emission;
                emission = new Vector4(e.r, e.g, e.b, 0f);
            }
            if (surface is Surface.Lit or Surface.Transparent && textures.FindCube(m.GetTexture("_Cube"), _frame) is { } cube)
            {
                var rc = m.HasProperty("_ReflectColor") ? m.GetColor("_ReflectColor") : new Color(1f, 1f, 1f, 0.35f);
                reflect = new Vector4(rc.r, rc.g, rc.b, rc.a);
                cubeId = cube.texture;
            }
        }
        int mode = surface switch { Surface.Additive => 2, Surface.Unlit or Surface.TransparentUnlit => 1, _ => 0 };
        if (p.lastMode != mode) { RL.SetShaderValue(p.shader, p.mode, mode, ShaderUniformDataType.Int); p.lastMode = mode; }
        if (p.lastEmission != emission) { RL.SetShaderValue(p.shader, p.emission, emission, ShaderUniformDataType.Vec4); p.lastEmission = emission; }
        if (p.lastReflect != reflect) { RL.SetShaderValue(p.shader, p.reflectColor, reflect, ShaderUniformDataType.Vec4); p.lastReflect = reflect; }
        int water = 0;
        uint mirrorId = 0;
        if (renderer != null && _waters.Count > 0 && _waters.TryGetValue(renderer, out var wm))
        {
            mirrorId = wm.mirror;
            water = mirrorId == 0 ? 1 : wm.water.waterMode == Water.Refractive ? 3 : 2;
            RL.SetShaderValue(p.shader, p.waveScale, wm.water.waveScale, ShaderUniformDataType.Float);
        }
        if (p.lastWater != water) { RL.SetShaderValue(p.shader, p.waterOn, water, ShaderUniformDataType.Int); p.lastWater = water; }
        if (mirrorId != 0) { Rlgl.ActiveTextureSlot(MirrorUnit); Rlgl.EnableTexture(mirrorId); Rlgl.ActiveTextureSlot(0); }
        var c = new Vector4(color.r, color.g, color.b, color.a);
        if (p.lastColor != c) { RL.SetShaderValue(p.shader, p.colDiffuse, c, ShaderUniformDataType.Vec4); p.lastColor = c; }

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
        var glModel = GlSpace.Model(model);
        Rlgl.SetUniformMatrix(p.matModel, GlSpace.ToRaylib(glModel));
        Rlgl.SetUniformMatrix(p.mvp, GlSpace.ToRaylib(glModel * _viewProj));
        // The normal matrix, inverse-transposed for column vectors, is our inverse as it stands.
        Rlgl.SetUniformMatrix(p.matNormal, Matrix4x4.Invert(glModel, out var inverse) ? inverse : Matrix4x4.Identity);
        foreach (var part in g.parts)
        {
            if (!Rlgl.EnableVertexArray(part.VaoId)) continue;
            Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
            drawCalls++;
        }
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
        RL.UnloadShader(_pixelLit.shader);
        RL.UnloadShader(_vertexLit.shader);
        RL.UnloadShader(_skyShader);
        RL.UnloadShader(_depthShader);
        foreach (var rt in _mirrors.Values) RL.UnloadRenderTexture(rt);
        FreeShadowTarget();
        RL.UnloadMesh(_skyCube);
    }
}
