using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CityDrive.Engine.Raylib;

/// <summary>Pictures of the world drawn for surfaces to show: cube maps for reflections and mirror images for water.</summary>
internal sealed unsafe partial class SceneRenderer
{
    // Cube faces in OpenGL's order (+X, -X, +Y, -Y, +Z, -Z): the axis each looks along and its up.
    private static readonly (Vector3 axis, Vector3 up)[] CubeFaces =
    {
        (Vector3.UnitX, -Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        (Vector3.UnitZ, -Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitY),
    };

    /// <summary>Renders the faces asked of cameras (enabled or not) into their cube maps.</summary>
    private void RenderCubeRequests()
    {
        var queue = Camera.camerasWithCubeRequests;
        if (queue.Count == 0) return;
        _waters.Clear();
        // A copy, since a camera may be asked again while it renders; kept from frame to frame to make no garbage.
        _cubeCameras.Clear();
        _cubeCameras.AddRange(queue);
        foreach (var cam in _cubeCameras)
        {
            if (cam.gameObject == null || cam.gameObject.IsDestroyed)
            {
                cam.pendingCubeRenders.Clear();
                continue;
            }
            _camera = cam;
            var eye = cam.transform.position;
            float far = MathF.Min(cam.farClipPlane, _quality.drawDistance);
            float near = Math.Clamp(cam.nearClipPlane, 0.01f, far * 0.5f);
            var proj = GlSpace.Perspective(90f, 1f, near, far);
            foreach (var (rtex, mask) in cam.pendingCubeRenders)
            {
                var cube = textures.GetCube(rtex);
                for (int face = 0; face < 6; face++)
                {
                    if ((mask & (1 << face)) == 0) continue;
                    // The world's +z is OpenGL's -z: its faces 4 and 5 trade places.
                    int glFace = face switch { 4 => 5, 5 => 4, _ => face };
                    Rlgl.FramebufferAttach(cube.fbo, cube.texture, FramebufferAttachType.ColorChannel0,
                        FramebufferAttachTextureType.CubemapPositiveX + glFace, 0);
                    var target = new RenderTexture2D
                    {
                        Id = cube.fbo,
                        Texture = new Raylib_cs.Texture2D { Id = cube.texture, Width = cube.size, Height = cube.size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                        Depth = new Raylib_cs.Texture2D { Id = cube.depth, Width = cube.size, Height = cube.size, Mipmaps = 1 },
                    };
                    RL.BeginTextureMode(target);
                    _viewW = _viewH = cube.size;
                    _shadowsOn = false;
                    Clear(cam);
                    var glEye = GlSpace.ToGl(eye);
                    var (axis, up) = CubeFaces[glFace];
                    DrawView(cam, eye, Matrix4x4.CreateLookAt(glEye, glEye + axis, up), proj);
                    RL.EndTextureMode();
                }
                cube.drawn = true;
            }
            cam.pendingCubeRenders.Clear();
        }
        queue.Clear();
        _cubeCameras.Clear();
        _camera = null;
    }

    private readonly List<Camera> _cubeCameras = new();

    /// <summary>
    /// For every water surface in view, the world above it seen in the mirror (the camera reflected in
    /// the water's plane, culling turned round, everything below the plane cut away).
    /// </summary>
    private void RenderMirrors(Camera cam)
    {
        _waters.Clear();
        var list = Water.active;
        if (list.Count == 0) return;
        var t = cam.transform;
        float far = MathF.Min(cam.farClipPlane, _quality.drawDistance);
        float near = Math.Clamp(cam.nearClipPlane, 0.01f, far * 0.5f);
        int w = _viewW, h = _viewH;
        var view = GlSpace.View(t.position, t.rotation);
        var proj = GlSpace.Perspective(cam.fieldOfView, w / (float)Math.Max(1, h), near, far);
        GlSpace.FrustumPlanes(GlSpace.Flip * view * proj, _planes);
        bool shadows = _shadowsOn;
        foreach (var water in list)
        {
            if (!water.isActiveAndEnabled) continue;
            var r = water.GetComponent<MeshRenderer>();
            if (r == null || !r.isActiveAndEnabled) continue;
            var it = Item(r);
            if (it == null || !BoxVisible(_planes, it.center, it.extent)) continue;
            float level = water.transform.position.Y;
            // Simple water, a low quality level or a camera under the surface: no mirror picture.
            if (water.waterMode < Water.Reflective || _quality.pixelLights == 0 || t.position.Y <= level) { _waters[r] = (water, 0u); continue; }

            int size = Math.Clamp(_quality.antiAliasing ? water.textureSize : water.textureSize / 2, 64, 2048);
            if (!_mirrors.TryGetValue(water, out var rt) || rt.Texture.Width != size)
            {
                if (rt.Id != 0) RL.UnloadRenderTexture(rt);
                rt = RL.LoadRenderTexture(size, Math.Max(1, size * h / Math.Max(1, w)));
                RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
                _mirrors[water] = rt;
            }
            var mirror = Matrix4x4.CreateReflection(new Plane(Vector3.UnitY, -level));
            RL.BeginTextureMode(rt);
            int vw = _viewW, vh = _viewH;
            _viewW = rt.Texture.Width; _viewH = rt.Texture.Height;
            _shadowsOn = false; _skip = r; _maskOverride = water.reflectLayers; _clip = true; _clipHeight = level;
            // A camera drawn over a sky camera clears only depth; its mirror still needs the sky behind the world.
            _mirrorSky = cam.clearFlags == CameraClearFlags.Depth;
            if (_mirrorSky) RL.ClearBackground(ToRl(cam.backgroundColor)); else Clear(cam);
            Rlgl.SetCullFace(0);
            var mirroredEye = Vector3.Transform(t.position, mirror);
            // The mirror reaches less far than the view: what lies beyond shows small, in fog, and costs as much as the rest.
            var mirrorProj = GlSpace.Perspective(cam.fieldOfView, w / (float)Math.Max(1, h), near, Math.Clamp(water.reflectDistance, near * 2f, far));
            DrawView(cam, mirroredEye, mirror * view, mirrorProj);
            Rlgl.SetCullFace(1);
            _viewW = vw; _viewH = vh;
            _shadowsOn = shadows; _skip = null; _maskOverride = -1; _clip = false; _mirrorSky = false;
            RL.EndTextureMode();
            _waters[r] = (water, rt.Texture.Id);
        }
    }
}
