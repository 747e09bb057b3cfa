using CityDrive.Engine;
using CityDrive.Game.State;

namespace CityDrive.Game.Sky;

/// <summary>
/// Renders the surroundings of its object (a car body) into a cube map with a hidden camera of its own and
/// gives it to the object's materials as their reflection ("_Cube"). The reflection option chooses the size,
/// the reach and how often it is refreshed.
/// </summary>
public sealed class RenderCubemapReflection : Component
{
    public int cubemapSize = 128;
    public float nearClip = 0.01f;
    public float farClip = 500f;
    public bool oneFacePerFrame;
    /// <summary>With one face at a time: a face every this many frames (the whole cube in six times as many).</summary>
    public int framesPerFace = 1;
    public int layerMask;
    public Camera? cam;
    public RenderTexture? rtex;
    public GameObject? go;
    public float time = 0.01f;
    public float timer;
    public int qualit = -1;
    public int faceToRender;
    public int faceMask;
    /// <summary>The materials given the cube texture, to take it back from when it goes.</summary>
    private readonly List<Material> _given = new();

    protected override void Start() { UpdateCubemap(63); }

    protected override void LateUpdate()
    {
        if (qualit != menuoptions.reflect)
        {
            qualit = menuoptions.reflect;
            ApplyLevel(qualit);
            enabled = false;
            enabled = true;
            timer = 0f;
        }
        if (oneFacePerFrame)
        {
            int every = Math.Max(1, framesPerFace);
            if (Time.frameCount % every != 0) return;
            faceToRender = Time.frameCount / every % 6;
            faceMask = 1 << faceToRender;
            UpdateCubemap(faceMask);
        }
        else if (timer < 0f) { UpdateCubemap(63); timer = time; }
        else timer -= Time.deltaTime;
    }

    /// <summary>
    /// Size, reach and refresh of reflection levels 0..4; other values leave them as they are. Level 2 renders a
    /// face every second frame: the whole cube in a fifth of a second at 60 fps, which a 128² reflection of the
    /// street does not show, for half the cost.
    /// </summary>
    private void ApplyLevel(int level)
    {
        (int size, float far, bool one, int every, float t)? l = level switch
        {
            0 => (64, 50f, false, 1, 10000f),
            1 => (128, 100f, false, 1, 10000f),
            2 => (128, 75f, true, 2, 0.001f),
            3 => (256, 110f, true, 1, 0.001f),
            4 => (512, 150f, true, 1, 0.001f),
            _ => null,
        };
        if (l is not { } v) return;
        (cubemapSize, farClip, oneFacePerFrame, framesPerFace, time) = v;
    }

    public void UpdateCubemap(int mask)
    {
        if (cam == null)
        {
            go = new GameObject("CubemapCamera");
            go.transform.position = transform.position;
            cam = go.AddComponent<Camera>(c =>
            {
                c.cullingMask = layerMask;
                c.nearClipPlane = nearClip;
                c.farClipPlane = farClip;
                c.enabled = false;
            });
        }
        if (rtex == null)
        {
            rtex = new RenderTexture(cubemapSize, cubemapSize, cube: true) { name = "CubemapReflection" };
            foreach (var r in GetComponentsInChildren<Renderer>())
                foreach (var m in r.sharedMaterials)
                    if (m.HasProperty("_Cube")) { m.SetTexture("_Cube", rtex); _given.Add(m); }
        }
        cam.transform.position = transform.position;
        cam.RenderToCubemap(rtex, mask);
    }

    protected override void OnDisable()
    {
        // The camera and the texture go at once; the next refresh builds them anew (at a new size after a level change).
        // The materials are shared with every car of every scene (the garage's too): those still showing this
        // texture let go of it, so nothing of this street is reflected where the car is gone.
        if (go != null) Destroy(go);
        foreach (var m in _given)
            if (m.GetTexture("_Cube") == rtex) m.SetTexture("_Cube", null);
        _given.Clear();
        cam = null;
        rtex = null;
    }
}
