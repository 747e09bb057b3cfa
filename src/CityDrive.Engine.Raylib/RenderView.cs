using System.Numerics;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// One view being drawn (a camera's, a water mirror's or a cube face's) and everything its passes need to know
/// about it: where it looks from, what it culls with, which layers and renderers it leaves out, whether it clips
/// below a water level, and the sun, fog and lamps its shaders receive. Whoever sets up a view owns its value,
/// so a mirror's or a cube face's settings cannot leak into the next view.
/// </summary>
internal sealed class RenderView
{
    /// <summary>What every shader variant needs to know about the view.</summary>
    public struct Uniforms
    {
        public Vector3 sunDir, sunColor, ambient, viewPos, fogColor, horizon;
        public bool fog;
        public float fogDensity, time;
        public Vector2 viewSize;
    }

    public Camera camera = null!;
    public int width, height;
    /// <summary>The layers drawn: the camera's, narrowed by a mirror's.</summary>
    public int mask;
    /// <summary>Left out of the view (the water whose mirror it is).</summary>
    public Renderer? skip;
    /// <summary>Everything below <see cref="clipHeight"/> is cut away (a water mirror).</summary>
    public bool clip;
    public float clipHeight;
    /// <summary>The sky is drawn behind the scene.</summary>
    public bool sky;
    /// <summary>Surfaces read the sun's shadow map.</summary>
    public bool shadows;
    /// <summary>Opaque draws are handed to OpenGL in runs (see <see cref="DrawQueue"/>).</summary>
    public bool flush;

    // Set by SceneRenderer.DrawView and the programs as the view is drawn.
    public Vector3 eye;
    public Matrix4x4 viewProj;
    public readonly Vector4[] planes = new Vector4[6];
    /// <summary>Tells the shader variants which view their uniforms belong to.</summary>
    public int serial;
    public Uniforms uniforms;
    public Light? sun;
    /// <summary>The lamps lit per pixel or vertex, gathered when the view's first lit surface is drawn; -1 until then.</summary>
    public int lamps = -1;

    /// <summary>Starts a view of <paramref name="cam"/> as the camera itself sees it.</summary>
    public RenderView Reset(Camera cam, int viewWidth, int viewHeight)
    {
        camera = cam;
        width = viewWidth;
        height = viewHeight;
        mask = cam.cullingMask;
        skip = null;
        clip = false;
        clipHeight = 0f;
        sky = cam.clearFlags == CameraClearFlags.Skybox;
        shadows = false;
        flush = false;
        return this;
    }
}
