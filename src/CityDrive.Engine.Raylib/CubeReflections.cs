using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CityDrive.Engine.Raylib;

/// <summary>The faces asked of cameras (enabled or not, <see cref="Camera.RenderToCubemap"/>), drawn into their cube maps before the frame's cameras.</summary>
internal sealed class CubeReflections(RenderFrame frame, WaterMirrors mirrors, SceneRenderer scene)
{
    // Cube faces in OpenGL's order (+X, -X, +Y, -Y, +Z, -Z): the axis each looks along and its up.
    private static readonly (Vector3 axis, Vector3 up)[] CubeFaces =
    {
        (Vector3.UnitX, -Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        (Vector3.UnitZ, -Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitY),
    };

    /// <summary>A copy of the queue, since a camera may be asked again while it renders; kept from frame to frame to make no garbage.</summary>
    private readonly List<Camera> _cameras = new();
    private readonly RenderView _view = new();

    public void Render()
    {
        var queue = Camera.camerasWithCubeRequests;
        if (queue.Count == 0) return;
        mirrors.Clear();
        _cameras.Clear();
        _cameras.AddRange(queue);
        foreach (var cam in _cameras)
        {
            if (cam.gameObject == null || cam.gameObject.IsDestroyed)
            {
                cam.pendingCubeRenders.Clear();
                continue;
            }
            foreach (var (rtex, mask) in cam.pendingCubeRenders) RenderFaces(cam, rtex, mask);
            cam.pendingCubeRenders.Clear();
        }
        queue.Clear();
        _cameras.Clear();
    }

    /// <summary>The faces of <paramref name="mask"/> (bit per face) of one cube, from the camera's position.</summary>
    private void RenderFaces(Camera cam, RenderTexture rtex, int mask)
    {
        var eye = cam.transform.position;
        var (near, far) = frame.ClipRange(cam);
        var proj = GlSpace.Perspective(90f, 1f, near, far);
        var cube = frame.textures.GetCube(rtex);
        // The same target and eye for every face: only the face attached to the framebuffer changes.
        var target = new RenderTexture2D
        {
            Id = cube.fbo,
            Texture = new Raylib_cs.Texture2D { Id = cube.texture, Width = cube.size, Height = cube.size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Raylib_cs.Texture2D { Id = cube.depth, Width = cube.size, Height = cube.size, Mipmaps = 1 },
        };
        var glEye = GlSpace.ToGl(eye);
        for (int face = 0; face < 6; face++)
        {
            if ((mask & (1 << face)) == 0) continue;
            // The world's +z is OpenGL's -z: its faces 4 and 5 trade places.
            int glFace = face switch { 4 => 5, 5 => 4, _ => face };
            Rlgl.FramebufferAttach(cube.fbo, cube.texture, FramebufferAttachType.ColorChannel0,
                FramebufferAttachTextureType.CubemapPositiveX + glFace, 0);
            RL.BeginTextureMode(target);
            var v = _view.Reset(cam, cube.size, cube.size);
            SceneRenderer.Clear(cam);
            var (axis, up) = CubeFaces[glFace];
            scene.DrawView(v, eye, Matrix4x4.CreateLookAt(glEye, glEye + axis, up), proj);
            RL.EndTextureMode();
        }
        cube.drawn = true;
    }
}
