using System.Numerics;
using CityDrive.Engine;
using static CityDrive.Game.Assets.TemplateParts;
using CityDrive.Game.Car;
using CityDrive.Game.Sky;

namespace CityDrive.Game.Assets;

/// <summary>
/// The six cars as templates. <see cref="car"/> holds the complete player cars of the city (rigid body,
/// engine, wheels, lamps, sounds, effects); <see cref="showroom"/> the same bodies, wheels and lamps
/// without physics or drive components, for the garage, whose lamp controls switch the lamp objects
/// "light", "light2", "povoL" and "povoR" of the shown car.
/// </summary>
public static class CarTemplates
{
    /// <summary>Layer of the player car's objects; its wheels' ground probe skips it.</summary>
    public const int CarLayer = wheels.PlayerCarLayer;
    public const int CarLayerMask = 1 << CarLayer;

    public static readonly Template[] car = Enumerable.Range(0, 6).Select(i => new Template("car" + i, () => Build(i, true))).ToArray();
    public static readonly Template[] showroom = Enumerable.Range(0, 6).Select(i => new Template("showroom" + i, () => Build(i, false))).ToArray();

    /// <summary>Names of the wheel objects, front left, front right, rear left, rear right.</summary>
    public static readonly string[] WheelNames = { "wheelFL", "wheelFR", "wheelRL", "wheelRR" };

    /// <summary>Wheel meshes by car and part: the four wheels of a car share theirs, so the renderer draws them instanced.</summary>
    private static Dictionary<string, Mesh> WheelMeshes => AssetCache.Current.WheelMeshes;

    /// <summary>Builds car <paramref name="index"/>; drivable adds the rigid body and the drive components.</summary>
    public static GameObject Build(int index, bool drivable)
    {
        var s = CarCatalog.All[index];
        var root = new GameObject("car" + index) { layer = CarLayer };
        var (mat1, mat2) = CarMaterials.Paint(index);
        if (drivable) { mat1.color = s.paint1; mat2.color = s.paint2; }

        BuildBody(root, s, mat1, mat2);
        var lamps = BuildLamps(root, s);
        AddCameraAnchors(root, s);
        var com = Child(root, "com", new Vector3(0f, s.comHeight, s.comAhead));
        var wheelDrive = BuildWheels(root, s, drivable);
        if (drivable) BuildExhaust(root, s);
        MergeBody(root);

        if (!drivable) return root;
        AddBody(root, s);
        var audio1 = Child(root, "audio1", new Vector3(0f, 0.6f, s.front - 0.8f));
        AddEngineVoice(audio1, EngineSounds.Cars[index]);
        AddDrive(root, s, audio1, lamps, com);
        // Components update in the order they were added: the engine's torques and steering, and each tyre's slips,
        // reach the wheels in the frame they were worked out instead of one frame later.
        foreach (var add in wheelDrive) add?.Invoke();
        return root;
    }

    /// <summary>
    /// The body's parts that never move against it (panels, trim, lenses, the exhaust pipe) merged into one mesh per
    /// material, the plain-coloured ones into one white mesh with their colours in the vertices: about a dozen draws
    /// become three. Lamps that switch and the wheels stay parts of their own.
    /// </summary>
    private static void MergeBody(GameObject root)
    {
        var parts = new List<MeshRenderer>();
        foreach (var child in root.transform.children)
            if (child.gameObject.GetComponent<MeshRenderer>() is { } r) parts.Add(r);
        if (root.transform.Find("glush/pipe")?.gameObject.GetComponent<MeshRenderer>() is { } pipe) parts.Add(pipe);
        MeshMerge.Merge(root, parts, CarMaterials.FoldPlain);
    }

    /// <summary>
    /// The engine's sound: its source on audio1 takes the pitch and volume the engine sets, and plays no clip of its own;
    /// the car's <see cref="EngineNote"/> plays them as the load and overrun loops of the car's engine, with its pops.
    /// </summary>
    private static void AddEngineVoice(GameObject audio1, EngineCharacter c)
    {
        audio1.AddComponent<AudioSource>(a => { a.loop = true; a.volume = 0.4f; a.pitch = 1.325f; });
        AudioSource Layer(string name, AudioClip? clip) =>
            Child(audio1, name, Vector3.Zero).AddComponent<AudioSource>(a => { a.clip = clip; a.loop = clip != null; a.volume = 0f; a.pitch = 1.325f; a.playOnAwake = clip != null; });
        var load = Layer("load", EngineSounds.Note(c, true));
        var overrun = Layer("overrun", EngineSounds.Note(c, false));
        var crackle = Layer("crackle", null);
        crackle.volume = 1f;
        audio1.AddComponent<EngineNote>(n => { n.load = load; n.overrun = overrun; n.crackle = crackle; });
    }

    /// <summary>The driver's eye, bonnet and side views the camera can switch to.</summary>
    private static void AddCameraAnchors(GameObject root, CarModel s)
    {
        Anchor(root, "camcar4", s.eye, Rot.Euler(6f, 0f, 0f));
        Anchor(root, "camcar5", new Vector3(0f, s.body[^2].yt + 0.2f, s.front - 0.55f), Rot.Euler(4f, 0f, 0f));
        Anchor(root, "camcar6", new Vector3(-(s.body[2].hw + 0.45f), s.radius + 0.35f, s.rear + 0.1f), Rot.Euler(4f, 4f, 0f));
    }

    /// <summary>How far a wheel at rest hangs below the top of its suspension: what it can rise over a bump.</summary>
    internal static float RestTravel(CarModel s)
    {
        float restLoad = s.mass * 9.81f / 4f;
        float rest = Math.Clamp(s.springTarget * s.suspension + restLoad / s.spring, 0f, s.suspension);
        return s.suspension - rest;
    }

    /// <summary>The four wheels, placed where the springs hold them at rest; returns each one's deferred drive components.</summary>
    private static Action?[] BuildWheels(GameObject root, CarModel s, bool drivable)
    {
        float travel = RestTravel(s);
        float top = s.radius + travel;
        var wheelDrive = new Action?[4];
        for (int w = 0; w < 4; w++)
        {
            bool front = w < 2, right = (w & 1) == 1;
            var pos = new Vector3((right ? 1f : -1f) * s.track / 2f, top, (front ? 1f : -1f) * s.wheelbase / 2f);
            wheelDrive[w] = BuildWheel(root, s, WheelNames[w], pos, front, right, travel, drivable);
        }
        return wheelDrive;
    }

    /// <summary>Reflections, the rigid body and its two boxes: the lower body and the cabin.</summary>
    private static void AddBody(GameObject root, CarModel s)
    {
        // The paint reflects the street around the car (everything but the car itself and the sky's own layer).
        root.AddComponent<RenderCubemapReflection>(r => r.layerMask = ~(CarLayerMask | 1 << SkyRig.SkyLayer));

        // Interpolated: physics steps at 50 Hz but the window draws at 60 fps or more, and the chase camera follows this
        // body; drawn only at the steps, car and camera would stand still on some frames and jump on others.
        root.AddComponent<Rigidbody>(rb => { rb.mass = s.mass; rb.angularDrag = 0.1f; rb.inertiaScale = s.inertiaScale; rb.interpolation = RigidbodyInterpolation.Interpolate; });
        var mid = s.body[2];
        root.AddComponent<BoxCollider>(b =>
        {
            b.center = new Vector3(0f, (mid.yb + mid.yt) / 2f + 0.04f, (s.front + s.rear) / 2f);
            b.size = new Vector3(mid.hw * 2f, mid.yt - mid.yb - 0.08f, s.length);
        });
        var cab = s.cabin;
        root.AddComponent<BoxCollider>(b =>
        {
            float z0 = cab[0].z, z1 = cab[^1].z, y0 = cab[0].yb, y1 = cab.Max(c => c.yt);
            b.center = new Vector3(0f, (y0 + y1) / 2f, (z0 + z1) / 2f);
            b.size = new Vector3(cab.Max(c => c.hw) * 2f, y1 - y0, z1 - z0);
        });
    }

    private static void BuildExhaust(GameObject root, CarModel s)
    {
        var exhaust = Child(root, "glush", new Vector3(-s.body[1].hw * 0.55f, s.body[0].yb + 0.06f, s.rear - 0.05f));
        var smoke = Child(exhaust, "smoke", Vector3.Zero, Rot.Euler(-10f, 180f, 0f));
        CarEffects.Exhaust(smoke);
        exhaust.AddComponent<glushit>(g => g.part = smoke);
        Part(exhaust, "pipe", CarMaterials.Chrome, m => m.CylinderZ(Vector3.Zero, 0.04f, 0.08f, 10));
    }

    /// <summary>
    /// Speed probe, engine, road load, lamps and crash sound: the components that drive the car, before any wheel's.
    /// The probe goes first so that each physics step's engine work reads the speed the last step left.
    /// </summary>
    private static void AddDrive(GameObject root, CarModel s, GameObject audio1, Lamps lamps, GameObject com)
    {
        root.AddComponent<realspeed>();
        root.AddComponent<engine>(e =>
        {
            e.gearRatio = (float[])s.gearRatio.Clone();
            e.mot = s.mot; e.brk = s.brk; e.spbrk = s.spbrk; e.str = s.str; e.speedstr = s.speedstr;
            e.audio1 = audio1; e.stop = lamps.stop; e.zads = lamps.zads; e.com = com;
            e.spm = CarPictures.Speedometer; e.thm = CarPictures.RevCounter; e.strl = CarPictures.Needle;
        });
        root.AddComponent<roadload>(r => { r.airDrag = s.airDrag; r.rollingResistance = s.rollingResistance; r.engineBraking = s.engineBraking; });
        root.AddComponent<lights>(l => { l.light = lamps.light; l.light2 = lamps.light2; l.povoL = lamps.povoL; l.povoR = lamps.povoR; });
        root.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.loop = false; });
        root.AddComponent<crush>(c => { c.PartPrefab = CarEffects.CrashEffect; c.crash = CarSounds.Crash; });
    }

    private static void Anchor(GameObject root, string name, Vector3 pos, Quaternion rot) => Child(root, name, pos, rot);

    /// <summary>A child drawing a procedural mesh with one material.</summary>
    private static GameObject Part(GameObject parent, string name, Material mat, Action<MeshBuilder> build, Vector3? pos = null, Quaternion? rot = null)
    {
        var go = Child(parent, name, pos ?? Vector3.Zero, rot);
        var mb = new MeshBuilder();
        build(mb);
        var mesh = mb.Build(name);
        go.AddMeshRenderer(mesh, mat);
        return go;
    }

    private static void BuildBody(GameObject root, CarModel s, Material mat1, Material mat2)
    {
        Part(root, "body", mat1, m => m.Loft(s.body));
        Part(root, "glass", CarMaterials.Glass, m => m.Loft(s.cabin, 0.06f));
        var roof = RoofOf(s);
        Part(root, "roof", mat2, m => m.Box(new Vector3(0f, roof.y + 0.015f, (roof.z0 + roof.z1) / 2f), new Vector3(roof.halfWidth * 2f - 0.04f, 0.05f, roof.z1 - roof.z0)));
        BuildTrim(root, s);
        BuildArches(root, s, mat1);
        // Mirrors in the second colour.
        var ws = s.cabin[^1];
        Part(root, "mirrors", mat2, m =>
        {
            m.Box(new Vector3(-ws.hw - 0.1f, ws.yb + 0.12f, ws.z - 0.25f), new Vector3(0.16f, 0.1f, 0.08f));
            m.Box(new Vector3(ws.hw + 0.1f, ws.yb + 0.12f, ws.z - 0.25f), new Vector3(0.16f, 0.1f, 0.08f));
        });
        BuildKindParts(root, s, mat1, mat2, roof);
    }

    /// <summary>The roof panel: its height, front and rear ends, and half width.</summary>
    private readonly record struct Roof(float y, float z0, float z1, float halfWidth);

    private static Roof RoofOf(CarModel s) => new(s.cabin.Max(c => c.yt), s.cabin[1].z + 0.05f, s.cabin[^2].z - 0.05f, s.cabin[1].hwTop);

    /// <summary>Bumpers, sills and grille in black trim.</summary>
    private static void BuildTrim(GameObject root, CarModel s)
    {
        float hw = s.body[2].hw;
        Part(root, "trim", CarMaterials.Plastic, m =>
        {
            m.Box(new Vector3(0f, s.body[^1].yb + 0.1f, s.front + 0.02f), new Vector3(hw * 1.9f, 0.18f, 0.12f));
            m.Box(new Vector3(0f, s.body[0].yb + 0.1f, s.rear - 0.02f), new Vector3(hw * 1.9f, 0.18f, 0.12f));
            m.Box(new Vector3(0f, (s.body[^1].yb + s.body[^1].yt) / 2f + 0.05f, s.front + 0.005f), new Vector3(hw * 0.8f, 0.12f, 0.04f));
            m.Box(new Vector3(-hw - 0.005f, s.body[2].yb + 0.05f, 0f), new Vector3(0.04f, 0.1f, s.wheelbase - s.radius * 2.2f));
            m.Box(new Vector3(hw + 0.005f, s.body[2].yb + 0.05f, 0f), new Vector3(0.04f, 0.1f, s.wheelbase - s.radius * 2.2f));
        });
    }

    /// <summary>Fenders in the body's paint where a tyre needs one, and dark liners round every wheel opening.</summary>
    private static void BuildArches(GameObject root, CarModel s, Material mat1)
    {
        if (CarArches.Wheels(s).Any(w => CarArches.NeedsFender(s, w))) Part(root, "fenders", mat1, m => CarArches.Fenders(s, m));
        Part(root, "arches", CarMaterials.Plastic, m => CarArches.Liners(s, m));
    }

    /// <summary>What sets a kind of car apart: the coupe's spoiler, the off-roader's rack and spare, the pickup's bed.</summary>
    private static void BuildKindParts(GameObject root, CarModel s, Material mat1, Material mat2, Roof roof)
    {
        float hw = s.body[2].hw;
        switch (s.kind)
        {
            case CarKind.SportsCoupe:
                Part(root, "spoiler", mat2, m =>
                {
                    m.Box(new Vector3(0f, s.body[0].yt + 0.14f, s.rear + 0.15f), new Vector3(hw * 1.7f, 0.03f, 0.25f));
                    m.Box(new Vector3(-hw * 0.6f, s.body[0].yt + 0.07f, s.rear + 0.18f), new Vector3(0.04f, 0.12f, 0.1f));
                    m.Box(new Vector3(hw * 0.6f, s.body[0].yt + 0.07f, s.rear + 0.18f), new Vector3(0.04f, 0.12f, 0.1f));
                });
                break;
            case CarKind.OffRoader:
                Part(root, "rack", CarMaterials.Plastic, m =>
                {
                    m.Box(new Vector3(-s.cabin[0].hwTop + 0.1f, roof.y + 0.09f, (roof.z0 + roof.z1) / 2f), new Vector3(0.05f, 0.05f, roof.z1 - roof.z0));
                    m.Box(new Vector3(s.cabin[0].hwTop - 0.1f, roof.y + 0.09f, (roof.z0 + roof.z1) / 2f), new Vector3(0.05f, 0.05f, roof.z1 - roof.z0));
                    m.Box(new Vector3(0f, s.body[^1].yb + 0.05f, s.front + 0.12f), new Vector3(hw * 1.6f, 0.1f, 0.12f));
                });
                Part(root, "spare", CarMaterials.Tyre, m => m.CylinderZ(Vector3.Zero, s.radius * 0.9f, 0.12f),
                    new Vector3(0f, s.body[0].yt - 0.05f, s.rear - 0.14f));
                break;
            case CarKind.Pickup:
                BuildBed(root, s, mat1, hw);
                break;
        }
    }

    /// <summary>The load bed: floor lower than the body top, three walls in the body colour.</summary>
    private static void BuildBed(GameObject root, CarModel s, Material mat1, float hw)
    {
        float bz0 = s.rear + 0.05f, bz1 = s.cabin[0].z - 0.08f, by = s.body[1].yt;
        Part(root, "bed", CarMaterials.Plastic, m => m.Box(new Vector3(0f, by + 0.005f, (bz0 + bz1) / 2f), new Vector3(hw * 2f - 0.16f, 0.02f, bz1 - bz0)));
        Part(root, "bedWalls", mat1, m =>
        {
            m.Box(new Vector3(-hw + 0.04f, by + 0.2f, (bz0 + bz1) / 2f), new Vector3(0.08f, 0.4f, bz1 - bz0));
            m.Box(new Vector3(hw - 0.04f, by + 0.2f, (bz0 + bz1) / 2f), new Vector3(0.08f, 0.4f, bz1 - bz0));
            m.Box(new Vector3(0f, by + 0.2f, bz0 - 0.0f), new Vector3(hw * 2f, 0.4f, 0.08f));
        });
    }

    private sealed record Lamps(GameObject light, GameObject light2, GameObject stop, GameObject zads, GameObject povoL, GameObject povoR);

    /// <summary>Where the lamps sit: front and rear half widths, lamp x, y and z, and the head and tail lens sizes.</summary>
    private readonly record struct LampSpots(float hwF, float xf, float yf, float zf, float xr, float yr, float zr, Vector3 head, Vector3 tail);

    private static LampSpots LampSpotsOf(CarModel s)
    {
        float hwF = s.body[^1].hw, hwR = s.body[0].hw;
        return new LampSpots(hwF, hwF - 0.2f, s.lampY, s.front + 0.01f, hwR - 0.17f, s.lampRearY, s.rear - 0.01f,
            new Vector3(0.3f, 0.12f, 0.04f), new Vector3(0.26f, 0.12f, 0.04f));
    }

    private static Lamps BuildLamps(GameObject root, CarModel s)
    {
        var p = LampSpotsOf(s);
        BuildLenses(root, p);
        var light = BuildHeadLights(root, p);
        var light2 = Child(root, "light2", Vector3.Zero);
        Part(light2, "tailGlow", CarMaterials.TailGlow, m => { m.Box(new(-p.xr, p.yr, p.zr - 0.005f), p.tail * 0.9f + new Vector3(0, 0, 0.02f)); m.Box(new(p.xr, p.yr, p.zr - 0.005f), p.tail * 0.9f + new Vector3(0, 0, 0.02f)); });

        var stop = Child(root, "stop", Vector3.Zero);
        float roofY = s.cabin.Max(c => c.yt);
        Part(stop, "brakeGlow", CarMaterials.BrakeGlow, m =>
        {
            m.Box(new(-p.xr, p.yr, p.zr - 0.01f), p.tail + new Vector3(0, 0, 0.03f)); m.Box(new(p.xr, p.yr, p.zr - 0.01f), p.tail + new Vector3(0, 0, 0.03f));
            m.Box(new(0f, s.kind == CarKind.Pickup ? roofY - 0.05f : s.cabin[0].yt - 0.04f, s.cabin[0].z - 0.02f), new(0.4f, 0.04f, 0.04f));
        });
        stop.SetActive(false);

        var zads = Child(root, "zads", Vector3.Zero);
        Part(zads, "reverseGlow", CarMaterials.ReverseGlow, m => { m.Box(new(-(p.xr - 0.08f), p.yr - 0.1f, p.zr - 0.01f), new(0.1f, 0.06f, 0.04f)); m.Box(new(p.xr - 0.08f, p.yr - 0.1f, p.zr - 0.01f), new(0.1f, 0.06f, 0.04f)); });
        zads.SetActive(false);

        var povoL = BuildIndicator(root, s, p, "povoL", -1f);
        var povoR = BuildIndicator(root, s, p, "povoR", 1f);
        return new Lamps(light, light2, stop, zads, povoL, povoR);
    }

    /// <summary>Dark housings make the lamps stand out from any paint; the lenses sit in them, dark while the lamp is off.</summary>
    private static void BuildLenses(GameObject root, LampSpots p)
    {
        var (xf, yf, zf, xr, yr, zr, head, tail) = (p.xf, p.yf, p.zf, p.xr, p.yr, p.zr, p.head, p.tail);
        Part(root, "housings", CarMaterials.Plastic, m =>
        {
            m.Box(new(-xf, yf, zf - 0.01f), head + new Vector3(0.06f, 0.06f, 0f)); m.Box(new(xf, yf, zf - 0.01f), head + new Vector3(0.06f, 0.06f, 0f));
            m.Box(new(-xr, yr, zr + 0.01f), tail + new Vector3(0.06f, 0.06f, 0f)); m.Box(new(xr, yr, zr + 0.01f), tail + new Vector3(0.06f, 0.06f, 0f));
        });
        Part(root, "lenses", CarMaterials.HeadLens, m => { m.Box(new(-xf, yf, zf), head); m.Box(new(xf, yf, zf), head); });
        Part(root, "tailLenses", CarMaterials.TailLens, m => { m.Box(new(-xr, yr, zr), tail); m.Box(new(xr, yr, zr), tail); });
        Part(root, "amberLenses", CarMaterials.AmberLens, m =>
        {
            m.Box(new(-(p.hwF - 0.05f), yf, zf - 0.02f), new(0.08f, 0.08f, 0.05f)); m.Box(new(p.hwF - 0.05f, yf, zf - 0.02f), new(0.08f, 0.08f, 0.05f));
            m.Box(new(-(xr - 0.2f), yr, zr), new(0.12f, 0.1f, 0.04f)); m.Box(new(xr - 0.2f, yr, zr), new(0.12f, 0.1f, 0.04f));
        });
    }

    /// <summary>
    /// The headlamp glow and the beam, which lights up only in the dark. The two lamps' light is one spot between
    /// them, as wide as both: a car takes one of the quality level's per-pixel lamps, not two, so the garage's key
    /// light keeps its own and a city street shows twice as many cars' lights.
    /// </summary>
    private static GameObject BuildHeadLights(GameObject root, LampSpots p)
    {
        var light = Child(root, "light", Vector3.Zero);
        Part(light, "headGlow", CarMaterials.HeadGlow, m => { m.Box(new(-p.xf, p.yf, p.zf + 0.005f), p.head * 0.92f + new Vector3(0, 0, 0.02f)); m.Box(new(p.xf, p.yf, p.zf + 0.005f), p.head * 0.92f + new Vector3(0, 0, 0.02f)); });
        var beam = Child(light, "beam", new Vector3(0f, p.yf, p.zf + 0.05f), Rot.Euler(5f, 0f, 0f));
        beam.AddComponent<Light>(l => { l.type = LightType.Spot; l.range = 60f; l.spotAngle = 70f; l.beamTop = 1f; l.intensity = 8f; l.color = new Color(1f, 0.96f, 0.86f); });
        beam.AddComponent<LightByDarkness>();
        return light;
    }

    /// <summary>One side's indicator: front, rear and wing repeater, off until the lamp control blinks it.</summary>
    private static GameObject BuildIndicator(GameObject root, CarModel s, LampSpots p, string name, float side)
    {
        var g = Child(root, name, Vector3.Zero);
        Part(g, name + "Glow", CarMaterials.IndicatorGlow, m =>
        {
            m.Box(new(side * (p.hwF - 0.05f), p.yf, p.zf), new(0.09f, 0.09f, 0.06f));
            m.Box(new(side * (p.xr - 0.2f), p.yr, p.zr - 0.01f), new(0.13f, 0.11f, 0.05f));
            m.Box(new(side * (s.body[2].hw + 0.01f), s.body[2].yt - 0.15f, s.wheelbase / 2f + s.radius + 0.1f), new(0.03f, 0.04f, 0.1f));
        });
        g.SetActive(false);
        return g;
    }

    /// <summary>Builds one wheel; for a drivable car returns what adds its `skid` and `wheels` components, which go on last.</summary>
    private static Action? BuildWheel(GameObject root, CarModel s, string name, Vector3 pos, bool front, bool right, float travel, bool drivable)
    {
        var go = Child(root, name, pos);
        var wc = AddWheelCollider(go, s, front);
        var (wheel, disc) = BuildWheelMeshes(go, s, right, travel);
        if (!drivable) return null;

        var fx = BuildTyreEffects(go, s, travel);
        bool driven = front ? s.frontDrive : s.rearDrive;
        return () =>
        {
            // The tyre's slips first, so that the grip set from them acts in the next physics step.
            go.AddComponent<skid>(k =>
            {
                k.sound = fx.skidSound;
                k.particle0 = fx.parts[0]; k.particle1 = fx.parts[1]; k.particle2 = fx.parts[2]; k.particle3 = fx.parts[3];
                k.whsound0 = fx.sounds[0]; k.whsound1 = fx.sounds[1]; k.whsound2 = fx.sounds[2]; k.whsound3 = fx.sounds[3];
                k.markWidth = s.tyreWidth / 2f;
                k.skidMaterial = CarMaterials.SkidSet();
            });
            go.AddComponent<wheels>(w =>
            {
                w.wheelcol = wc; w.wheeltrans = wheel.transform; w.wheeltormdisc = disc.transform;
                w.povorot = front; w.privod = driven; w.tormoz = true; w.ruchn = !front;
                w.startY = -90f; w.frict = front ? s.frictFront : s.frictRear; w.antiLock = true;
            });
        };
    }

    private static WheelCollider AddWheelCollider(GameObject go, CarModel s, bool front) => go.AddComponent<WheelCollider>(c =>
    {
        c.radius = s.radius; c.mass = 20f; c.suspensionDistance = s.suspension;
        c.suspensionSpring = new JointSpring(s.spring, s.damper, s.springTarget);
        c.forceAppPointDistance = MathF.Max(0f, s.comHeight - 0.3f);
        c.forwardFriction = s.forward; c.sidewaysFriction = front ? s.sideways : s.sidewaysRear;
        c.wheelDampingRate = 0.2f;
        // The grip formula of the wheels already lowers a sliding tyre's sideways stiffness (a spinning one's even
        // below zero): the tyre reads anything under 0.3 of its rolling grip as 0.3. A locked or spinning wheel pulls
        // against the way it slides and keeps at least 15 % of its sideways grip across, so a handbrake lets the
        // rear come round.
        c.minStiffness = 0.3f * (front ? s.frictFront : s.frictRear);
        c.slideGrip = 0.15f;
        // The front tyres build their force over the first metres of a slip, the rear ones at once: at speed a tap of
        // the keys turns the car in gently while the rear holds the line.
        c.relaxationLength = front ? s.relaxation : 0f;
    });

    /// <summary>The spinning wheel (tyre and rim) and the brake disc with its caliper, which steers but does not spin.</summary>
    private static (GameObject wheel, GameObject disc) BuildWheelMeshes(GameObject go, CarModel s, bool right, float travel)
    {
        // The visible wheel: axle along its own z, turned onto x by startY = −90, so that the spin of
        // z = startZ − rot rolls its top forward.
        var wheel = Child(go, "wheel", new Vector3(0f, -travel, 0f), Rot.Euler(0f, -90f, 0f));
        float halfW = s.tyreWidth / 2f, outer = right ? -1f : 1f;
        // Local +z of the wheel is the car's −x, so the rim goes on the outer side.
        WheelPart(wheel, s, "tyre", "tyre", CarMaterials.Tyre, m => m.CylinderZ(Vector3.Zero, s.radius, halfW, 20));
        WheelPart(wheel, s, "rim", right ? "rimR" : "rimL", CarMaterials.Rim, m =>
        {
            m.CylinderZ(new Vector3(0f, 0f, outer * (halfW - 0.01f)), s.radius * 0.66f, 0.015f, 16);
            for (int k = 0; k < 5; k++)
            {
                float a = k * MathF.Tau / 5f;
                var c = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * s.radius * 0.38f + new Vector3(0f, 0f, outer * (halfW + 0.012f));
                m.Box(c, new Vector3(0.05f + 0.04f * MathF.Abs(MathF.Sin(a)), 0.05f + 0.04f * MathF.Abs(MathF.Cos(a)), 0.02f));
            }
        });
        var disc = Child(go, "disc", new Vector3(0f, -travel, 0f));
        WheelPart(disc, s, "discMesh", "discMesh", CarMaterials.Disc, m => m.CylinderZ(Vector3.Zero, s.radius * 0.55f, 0.012f, 16),
            new Vector3(-outer * (halfW - 0.06f), 0f, 0f), Rot.Euler(0f, 90f, 0f));
        WheelPart(disc, s, "caliper", "caliper", CarMaterials.Caliper, m => m.Box(Vector3.Zero, new Vector3(0.05f, 0.12f, 0.1f)),
            new Vector3(-outer * (halfW - 0.06f), s.radius * 0.42f, -s.radius * 0.2f));
        return (wheel, disc);
    }

    /// <summary>Where in its loops a wheel's tyre sounds start: a different fraction of a second for each wheel and sound.</summary>
    private static float WheelStart(string wheel, int sound) => (Array.IndexOf(WheelNames, wheel) * 0.29f + sound * 0.13f) % 1f;

    /// <summary>A wheel's part drawing the mesh <paramref name="key"/> that every wheel of this car shares.</summary>
    private static void WheelPart(GameObject parent, CarModel s, string name, string key, Material mat, Action<MeshBuilder> build, Vector3? pos = null, Quaternion? rot = null)
    {
        var go = Child(parent, name, pos ?? Vector3.Zero, rot);
        if (!WheelMeshes.TryGetValue(s.name + "/" + key, out var mesh))
        {
            var mb = new MeshBuilder();
            build(mb);
            WheelMeshes[s.name + "/" + key] = mesh = mb.Build(name);
        }
        go.AddMeshRenderer(mesh, mat);
    }

    private sealed record TyreEffects(GameObject[] parts, GameObject[] sounds, GameObject skidSound);

    /// <summary>The tyre's smoke emitters, its rolling sounds for four surfaces and its squeal, all at the contact patch.</summary>
    private static TyreEffects BuildTyreEffects(GameObject go, CarModel s, float travel)
    {
        float ground = -(travel + s.radius);
        var parts = new GameObject[4];
        for (int k = 0; k < 4; k++)
        {
            parts[k] = Child(go, "particle" + k, new Vector3(0f, ground + 0.08f, -s.radius * 0.8f), Rot.Euler(-30f, 180f, 0f));
            CarEffects.Tyre(parts[k], k);
        }
        var sounds = new GameObject[4];
        for (int k = 0; k < 4; k++)
        {
            sounds[k] = Child(go, "whsound" + k, Vector3.Zero);
            int cls = k;
            // Each wheel starts its loop at its own place, so four wheels sound like four, not one four times as loud.
            float start = WheelStart(go.name, cls);
            sounds[k].AddComponent<AudioSource>(a => { a.clip = CarSounds.Rolling(cls); a.loop = true; a.volume = 0f; a.startTime = start; });
        }
        var skidSound = Child(go, "skidsound", new Vector3(0f, ground, 0f));
        float squealStart = WheelStart(go.name, 4);
        skidSound.AddComponent<AudioSource>(a => { a.clip = CarSounds.Squeal; a.loop = true; a.volume = 0.45f; a.startTime = squealStart; });
        return new TyreEffects(parts, sounds, skidSound);
    }
}
