using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Raylib;

namespace CityDrive.Tests.Window;

/// <summary>
/// Small scenes drawn by the real window backend. The window tests start this assembly under Xvfb:
/// <c>dotnet CityDrive.Tests.dll --window-scene NAME PICTURE</c> draws the scene and saves a frame.
/// </summary>
public static class WindowScenes
{
    public static int Main(string[] args)
    {
        if (args.Length < 3 || args[0] != "--window-scene") return 0;
        Log.AddSink((level, text) => Console.Error.WriteLine($"{level}: {text}"));
        // A name ending in "-fastest" is the same scene at the lowest quality level, drawn smaller and scaled up.
        bool fastest = args[1].EndsWith("-fastest", StringComparison.Ordinal);
        string name = fastest ? args[1][..^"-fastest".Length] : args[1];
        Action build = name switch
        {
            "orientation" => Orientation,
            "orientation-resized" => () => { Orientation(); new GameObject("resizer").AddComponent<Resizer>(); },
            "sound" => Sound,
            "dynamic" => Dynamic,
            "dynamic-far" => DynamicFar,
            "shadow" => Shadow,
            "water" => WaterMirror,
            "gui" => Gui,
            // Looking east, as a car driving the east-west avenue does.
            "sky-night" => () => Sky(23.5f, Rot.Euler(-4f, 90f, 0f)),
            "lamp-head-night" => LampHeadNight,
            "sky-dusk" => () => Sky(17.6f, Rot.Euler(-4f, 0f, 0f)),
            "sky-water" => SkyWater,
            "sky-cube" => () => SkyCube(0f),
            "sky-cube-night" => () => SkyCube(1f),
            _ when RenderScenes.Find(name) is { } scene => scene,
            _ when Traffic.TrafficWindowScenes.Find(name) is { } scene => scene,
            _ when LookWindowScenes.Find(name) is { } scene => scene,
            _ => throw new ArgumentException($"unknown window scene {args[1]}"),
        };
        using var backend = new RaylibBackend(1280, 720, false, antiAliasing: false, audio: args[1] == "sound");
        if (args[1] == "sound") Console.Error.WriteLine(backend.soundReady ? "sound ready" : "sound missing");
        var platform = new DesktopPlatform(Path.GetTempPath(), () => (backend.Width, backend.Height)) { OpenLinks = false, QualityLevel = fastest ? 0 : 3 };
        var runtime = new Runtime(new[] { new SceneDefinition(args[1], build) }, platform, backend.LiveInput);
        runtime.LoadSceneNow(0);
        bool saved = false;
        int shotFrame = LookWindowScenes.ShotFrame(name) ?? RenderScenes.ShotFrame(name);
        var host = new Host(backend, runtime, platform)
        {
            fixedDelta = 1f / 60f,
            maxFrames = args[1] == "sound" ? 90 : shotFrame + 2,
            afterDraw = frame => { if (frame == shotFrame) saved = backend.SaveScreenshot(args[2]); return true; },
        };
        host.Run();
        return saved ? 0 : 1;
    }

    /// <summary>Makes the window 960×540 after the first frame, as a player dragging its edge would.</summary>
    private sealed class Resizer : Component
    {
        protected override void Update() { if (Time.frameCount == 1) Raylib_cs.Raylib.SetWindowSize(960, 540); }
    }

    /// <summary>
    /// A sky whose day half is a cube map (a camera's clear colour, red) and whose night half is the
    /// usual gradient, blended by <paramref name="blend"/>.
    /// </summary>
    private static void SkyCube(float blend)
    {
        var cube = new RenderTexture(32, 32, cube: true) { name = "red cube" };
        var maker = new GameObject("cube camera").AddComponent<Camera>(c =>
        {
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = new Color(1f, 0f, 0f);
            c.cullingMask = 0;
            c.enabled = false;
        });
        maker.RenderToCubemap(cube);
        var sky = CityDrive.Game.Assets.SkyRig.SkyMaterial();
        sky.SetTexture("_Tex", cube);
        sky.SetFloat("_Blend", blend);
        RenderSettings.skybox = sky;
        RenderSettings.fog = false;
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.transform.rotation = Rot.Euler(-30f, 0f, 0f);
    }

    /// <summary>The mirror test's water and box under the city's day sky, drawn behind a main camera that only clears depth.</summary>
    private static void SkyWater()
    {
        WaterMirror();
        var cam = GameObject.Find("camera")!;
        cam.tag = "MainCamera";
        CityDrive.Game.Assets.SkyRig.Build(false, cam.GetComponent<Camera>()!).timeInHours = 12f;
    }

    /// <summary>A street lamp of the city, lit, seen from the pavement 14 m away against a black night.</summary>
    private static void LampHeadNight()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.transform.SetPositionAndRotation(new Vector3(14f, 1.6f, 0f), Rot.LookRotation(new Vector3(-14f, 4.6f, 1.6f)));
        RenderSettings.ambientLight = new Color(0.02f, 0.02f, 0.03f);
        var mats = new CityDrive.Game.Assets.CityMaterials();
        mats.lampLens.color = new Color(1f, 0.95f, 0.82f);
        GameObject.Instantiate(CityDrive.Game.Assets.LampPost.Template(mats), Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>The city's sky rig at an hour of the day, seen from the origin: the moon and stars by night, the sun low by dusk.</summary>
    private static void Sky(float hour, System.Numerics.Quaternion look)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.rotation = look;
        var time = CityDrive.Game.Assets.SkyRig.Build(hour > 20f || hour < 5f, cam);
        time.timeInHours = hour;
        time.InitialStateIndex = Array.FindIndex(time.timeOfDayTransitions, t => t.startHour <= hour && hour - t.startHour < 3f);
    }

    /// <summary>
    /// A camera at the origin looking along +z. Quads facing it: red at +x, blue at -x, green above,
    /// yellow below. A magenta quad in the middle faces away and must be culled.
    /// </summary>
    private static void Orientation()
    {
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        Quad("right", new Vector3(3f, 0f, 10f), Color.red, towardCamera: true);
        Quad("left", new Vector3(-3f, 0f, 10f), Color.blue, towardCamera: true);
        Quad("up", new Vector3(0f, 3f, 10f), Color.green, towardCamera: true);
        Quad("down", new Vector3(0f, -3f, 10f), new Color(1f, 1f, 0f), towardCamera: true);
        Quad("away", new Vector3(0f, 0f, 10f), new Color(1f, 0f, 1f), towardCamera: false);
    }

    /// <summary>
    /// A dynamic mesh of two white squares side by side; on frame 2 only the right one's vertices are
    /// recoloured red and moved up by a metre (a partial upload, as skid marks do).
    /// </summary>
    private static void Dynamic()
    {
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        var go = new GameObject("marks");
        go.transform.position = new Vector3(0f, 0f, 10f);
        var mesh = new Mesh { dynamic = true };
        var v = new List<Vector3>();
        foreach (float x in new[] { -2f, 2f })
            v.AddRange(new[] { new Vector3(x - 1f, -1f, 0f), new Vector3(x - 1f, 1f, 0f), new Vector3(x + 1f, 1f, 0f), new Vector3(x + 1f, -1f, 0f) });
        mesh.vertices = v.ToArray();
        mesh.colors = Enumerable.Repeat(new Color32(255, 255, 255, 255), 8).ToArray();
        mesh.triangles = new[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 };
        mesh.RecalculateNormals();
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("marks", "Unlit");
        go.AddComponent<MeshChanger>();
    }

    /// <summary>
    /// A dynamic mesh whose one square starts behind the camera, out of view; a partial update on frame 2 brings it
    /// 10 m in front. The box the renderer culls by must follow the vertices, or the square stays unseen.
    /// </summary>
    private static void DynamicFar()
    {
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        var go = new GameObject("mark");
        var mesh = new Mesh { dynamic = true };
        mesh.vertices = new[] { new Vector3(-1f, -1f, -10f), new Vector3(-1f, 1f, -10f), new Vector3(1f, 1f, -10f), new Vector3(1f, -1f, -10f) };
        mesh.colors = Enumerable.Repeat(new Color32(0, 255, 0, 255), 4).ToArray();
        mesh.triangles = new[] { 0, 1, 2, 0, 2, 3 };
        mesh.RecalculateNormals();
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("mark", "Unlit");
        go.AddComponent<MeshMover>();
    }

    private sealed class MeshMover : Component
    {
        protected override void Update()
        {
            if (Time.frameCount != 2) return;
            var mesh = GetComponent<MeshFilter>()!.sharedMesh!;
            for (int i = 0; i < 4; i++) mesh.vertices[i] += new Vector3(0f, 0f, 20f);
            mesh.MarkChanged(0, 4);
        }
    }

    private sealed class MeshChanger : Component
    {
        protected override void Update()
        {
            if (Time.frameCount != 2) return;
            var mesh = GetComponent<MeshFilter>()!.sharedMesh!;
            for (int i = 4; i < 8; i++) { mesh.colors[i] = new Color32(255, 0, 0, 255); mesh.vertices[i] += Vector3.UnitY; }
            mesh.MarkChanged(4, 4);
        }
    }

    /// <summary>
    /// Seen from straight above (+z up on screen): a grey floor, a box 2 m over it and a sun 60° high
    /// shining towards +z, so the box's shadow falls 1.15 m towards +z.
    /// </summary>
    private static void Shadow()
    {
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.transform.position = new Vector3(0f, 10f, 0f);
        cam.transform.rotation = Rot.Euler(new Vector3(90f, 0f, 0f));
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.shadows = true;
        sun.transform.rotation = Rot.Euler(new Vector3(60f, 0f, 0f));
        RenderSettings.ambientLight = new Color(0.3f, 0.3f, 0.3f);

        var floor = new GameObject("floor");
        var mesh = new Mesh
        {
            // Clockwise seen from above.
            vertices = new[] { new Vector3(-10f, 0f, -10f), new Vector3(-10f, 0f, 10f), new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, -10f) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        mesh.RecalculateNormals();
        floor.AddComponent<MeshFilter>().sharedMesh = mesh;
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material("floor") { color = new Color(0.5f, 0.5f, 0.5f) };

        var box = new GameObject("box");
        box.transform.position = new Vector3(0f, 2f, 0f);
        box.transform.localScale = new Vector3(0.6f, 0.6f, 0.6f);
        box.AddComponent<MeshFilter>().sharedMesh = Cube();
        box.AddComponent<MeshRenderer>().sharedMaterial = new Material("box") { color = Color.white };
    }

    /// <summary>
    /// Reflective water at y = 0 from z = -9 to 20, a camera 2 m above it looking along +z and a red box
    /// 1.5 m above the water 10 m ahead: its mirror image lies 1.5 m below the surface.
    /// </summary>
    private static void WaterMirror()
    {
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0f, 2f, -10f);
        RenderSettings.ambientLight = Color.white;
        var water = new GameObject("water");
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(-20f, 0f, -9f), new Vector3(-20f, 0f, 20f), new Vector3(20f, 0f, 20f), new Vector3(20f, 0f, -9f) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        mesh.RecalculateNormals();
        water.AddComponent<MeshFilter>().sharedMesh = mesh;
        water.AddComponent<MeshRenderer>().sharedMaterial = new Material("water", "Water") { color = new Color(0.05f, 0.05f, 0.1f, 1f) };
        water.AddComponent<Water>(w => w.waterMode = Water.Reflective);
        var box = new GameObject("box");
        box.transform.position = new Vector3(0f, 1.5f, 0f);
        box.AddComponent<MeshFilter>().sharedMesh = Cube();
        box.AddComponent<MeshRenderer>().sharedMaterial = new Material("box", "Unlit") { color = Color.red };
    }

    /// <summary>
    /// GUI over a black screen: a picture red on top and blue below at (100, 100, 200, 100); the same
    /// picture turned 90° clockwise about (700, 150); a large white "Ж" label at (100, 400).
    /// </summary>
    private static void Gui()
    {
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        new GameObject("gui").AddComponent<GuiPainter>();
    }

    private sealed class GuiPainter : Component
    {
        private Texture2D _picture = null!, _growing = null!;
        private readonly GUIStyle _big = new() { fontSize = 96 };
        private int _frames;

        protected override void Awake()
        {
            // Rows count from the bottom: the upper half is red.
            _picture = new Texture2D(8, 8);
            for (int y = 0; y < 8; y++)
                for (int x = 0; x < 8; x++) _picture.SetPixel(x, y, y >= 4 ? Color.red : Color.blue);
            _picture.filterMode = FilterMode.Point;
            _picture.Apply();
            // Green in the middle only at first, the renderer leaving out its transparent rim; filled in frame 2.
            _growing = new Texture2D(8, 8) { wrapMode = TextureWrapMode.Clamp };
            for (int y = 3; y < 5; y++)
                for (int x = 3; x < 5; x++) _growing.SetPixel(x, y, Color.green);
            _growing.Apply();
        }

        protected override void Update()
        {
            if (++_frames != 2) return;
            for (int y = 0; y < 8; y++)
                for (int x = 0; x < 8; x++) _growing.SetPixel(x, y, Color.green);
            _growing.Apply();
        }

        protected override void OnGUI()
        {
            GUI.DrawTexture(new Rect(900f, 400f, 200f, 100f), _growing);
            GUI.DrawTexture(new Rect(100f, 100f, 200f, 100f), _picture);
            GUI.Label(new Rect(100f, 400f, 200f, 150f), "Ж", _big);
            GUIUtility.RotateAroundPivot(90f, new Vector2(700f, 150f));
            GUI.DrawTexture(new Rect(600f, 100f, 200f, 100f), _picture);
        }
    }

    /// <summary>A unit cube, faces clockwise seen from outside.</summary>
    private static Mesh Cube()
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        (Vector3 n, Vector3 r, Vector3 u)[] faces =
        {
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        };
        foreach (var (n, r, u) in faces)
        {
            int b = v.Count;
            v.AddRange(new[] { (n - r - u) * 0.5f, (n - r + u) * 0.5f, (n + r + u) * 0.5f, (n + r - u) * 0.5f });
            t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        var m = new Mesh { vertices = v.ToArray(), triangles = t.ToArray() };
        m.RecalculateNormals();
        return m;
    }

    /// <summary>Every kind of sound at once: two loops whose pitch and volume change every frame, one-shots, a clip started and stopped.</summary>
    private static void Sound()
    {
        new GameObject("camera").AddComponent<Camera>();
        var go = new GameObject("car");
        go.AddComponent<SoundDriver>();
    }

    private sealed class SoundDriver : Component
    {
        private AudioSource _engine = null!, _tyres = null!, _horn = null!;
        private AudioClip _click = null!;

        private static AudioClip Tone(string name, float hz, float seconds)
        {
            var s = new float[(int)(44100 * seconds)];
            for (int i = 0; i < s.Length; i++) s[i] = 0.3f * MathF.Sin(2f * MathF.PI * hz * i / 44100f);
            return new AudioClip(name, s);
        }

        protected override void Awake()
        {
            _engine = gameObject.AddComponent<AudioSource>(a => { a.clip = Tone("engine", 110f, 0.5f); a.loop = true; });
            _tyres = gameObject.AddComponent<AudioSource>(a => { a.clip = Tone("tyres", 300f, 0.25f); a.loop = true; a.volume = 0.2f; });
            _horn = gameObject.AddComponent<AudioSource>(a => { a.clip = Tone("horn", 440f, 0.3f); a.playOnAwake = false; });
            _click = Tone("click", 1000f, 0.02f);
        }

        protected override void Update()
        {
            int f = Time.frameCount;
            _engine.pitch = 0.5f + f % 60 / 30f;
            _engine.volume = 0.3f + 0.5f * MathF.Abs(MathF.Sin(f * 0.1f));
            _tyres.enabled = f % 40 < 20;
            if (f % 10 == 0) _engine.PlayOneShot(_click, 0.5f);
            if (f % 30 == 5) _horn.Play();
            if (f % 30 == 20) _horn.Stop();
        }
    }

    /// <summary>A 1.6 m unlit square whose front (clockwise winding) faces -z or +z.</summary>
    private static void Quad(string name, Vector3 at, Color color, bool towardCamera)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        float h = 0.8f;
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(-h, -h, 0f), new Vector3(-h, h, 0f), new Vector3(h, h, 0f), new Vector3(h, -h, 0f) },
            uv = new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX },
            // Seen from -z these run clockwise: left-bottom, left-top, right-top.
            triangles = towardCamera ? new[] { 0, 1, 2, 0, 2, 3 } : new[] { 0, 2, 1, 0, 3, 2 },
        };
        mesh.RecalculateNormals();
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(name, "Unlit") { color = color };
    }
}
