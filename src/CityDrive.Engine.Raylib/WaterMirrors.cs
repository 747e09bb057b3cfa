using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// The water surfaces in a screen camera's view and, for each that mirrors, the world above it drawn into a
/// picture of its own (the camera reflected in the water's plane, culling turned round, everything below the
/// plane cut away). It owns the mirror pictures and the list the water's surfaces look themselves up in while
/// that camera's view is drawn.
/// </summary>
internal sealed class WaterMirrors(RenderFrame frame, DrawItems items, SceneRenderer scene) : IDisposable
{
    private readonly Dictionary<Renderer, (Water water, uint mirror)> _waters = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Water, RenderTexture2D> _pictures = new(ReferenceEqualityComparer.Instance);
    private readonly RenderView _view = new();
    private readonly Vector4[] _cameraPlanes = new Vector4[6];

    /// <summary>True while some water of the view is listed (its mirror unit then needs unbinding).</summary>
    public bool Any => _waters.Count > 0;

    /// <summary>The water on this renderer and its mirror picture (0: none), while its camera's view is drawn.</summary>
    public bool TryGet(Renderer renderer, out Water? water, out uint mirror)
    {
        if (_waters.Count > 0 && _waters.TryGetValue(renderer, out var wm)) { (water, mirror) = wm; return true; }
        (water, mirror) = (null, 0u);
        return false;
    }

    /// <summary>Views without water of their own (render textures, cube faces) show plain surfaces.</summary>
    public void Clear() => _waters.Clear();

    /// <summary>
    /// Lists the water in the view of <paramref name="screen"/>, whose camera looks through <paramref name="view"/> and
    /// <paramref name="proj"/>, and draws the mirrors it needs.
    /// </summary>
    public void Render(RenderView screen, in Matrix4x4 view, in Matrix4x4 proj)
    {
        _waters.Clear();
        var list = Water.active;
        if (list.Count == 0) return;
        var cam = screen.camera;
        var t = cam.transform;
        var quality = frame.quality;
        var (near, far) = frame.ClipRange(cam);
        int w = screen.width, h = screen.height;
        GlSpace.FrustumPlanes(GlSpace.Flip * view * proj, _cameraPlanes);
        // An index loop: a foreach over the read-only list would box its enumerator every frame.
        for (int i = 0; i < list.Count; i++)
        {
            var water = list[i];
            if (!water.isActiveAndEnabled) continue;
            var r = water.GetComponent<MeshRenderer>();
            if (r == null || !r.isActiveAndEnabled) continue;
            var it = items.Item(r);
            if (it == null || !GlSpace.BoxVisible(_cameraPlanes, it.center, it.extent)) continue;
            float level = water.transform.position.Y;
            // Simple water, a low quality level or a camera under the surface: no mirror picture.
            if (water.waterMode < Water.Reflective || quality.pixelLights == 0 || t.position.Y <= level) { _waters[r] = (water, 0u); continue; }

            var rt = PictureFor(water, w, h);
            var mirror = Matrix4x4.CreateReflection(new Plane(Vector3.UnitY, -level));
            RL.BeginTextureMode(rt);
            var v = _view.Reset(cam, rt.Texture.Width, rt.Texture.Height);
            v.skip = r; v.mask = cam.cullingMask & water.reflectLayers; v.clip = true; v.clipHeight = level;
            // A camera drawn over a sky camera clears only depth; its mirror still needs the sky behind the world.
            bool mirrorSky = cam.clearFlags == CameraClearFlags.Depth;
            v.sky |= mirrorSky;
            if (mirrorSky) RL.ClearBackground(SceneRenderer.ToRl(cam.backgroundColor)); else SceneRenderer.Clear(cam);
            Rlgl.SetCullFace(0);
            var mirroredEye = Vector3.Transform(t.position, mirror);
            // The mirror reaches less far than the view: what lies beyond shows small, in fog, and costs as much as the rest.
            var mirrorProj = GlSpace.Perspective(cam.fieldOfView, w / (float)Math.Max(1, h), near, Math.Clamp(water.reflectDistance, near * 2f, far));
            scene.DrawView(v, mirroredEye, mirror * view, mirrorProj);
            Rlgl.SetCullFace(1);
            RL.EndTextureMode();
            _waters[r] = (water, rt.Texture.Id);
        }
    }

    /// <summary>The water's mirror picture, made again when the quality level changes its size.</summary>
    private RenderTexture2D PictureFor(Water water, int w, int h)
    {
        int size = Math.Clamp(frame.quality.antiAliasing ? water.textureSize : water.textureSize / 2, 64, 2048);
        if (_pictures.TryGetValue(water, out var rt) && rt.Texture.Width == size) return rt;
        if (rt.Id != 0) RL.UnloadRenderTexture(rt);
        rt = RL.LoadRenderTexture(size, Math.Max(1, size * h / Math.Max(1, w)));
        RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _pictures[water] = rt;
        return rt;
    }

    public void Dispose()
    {
        foreach (var rt in _pictures.Values) RL.UnloadRenderTexture(rt);
    }
}
