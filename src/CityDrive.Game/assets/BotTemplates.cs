using System.Numerics;
using CityDrive.Engine;
using static CityDrive.Game.Assets.TemplateParts;
using CityDrive.Game.Car;
using CityDrive.Game.Traffic;

namespace CityDrive.Game.Assets;

/// <summary>
/// The traffic's bot template: each instance draws one body kind of <see cref="BotKind.All"/> (small car, saloon,
/// van, bus), in the order of a counter that the spawner's random draws leave alone. Meshes and most materials are
/// shared by every bot of a kind, so fifteen bots cost little to draw; only the paint is each bot's own.
/// </summary>
public static class BotTemplates
{
    public static readonly Template bot = new("bot", () => Build(BotKind.All[_next++ % BotKind.All.Length]));
    private static ref int _next => ref AssetCache.Current.nextBotKind;
    private static Dictionary<string, Mesh> Meshes => AssetCache.Current.botTemplatesMeshes;
    /// <summary>The centre of mass's height, as a share of the body's.</summary>
    private const float ComHeight = 0.35f;
    /// <summary>How far the centre of mass lies ahead of the middle of the wheelbase, metres.</summary>
    private const float ComAhead = 0.1f;

    public static Material Paint => _paint ??= new Material("botPaint") { color = BotKind.Colours[0] };
    private static ref Material? _paint => ref AssetCache.Current.paint;

    public static GameObject Build(BotKind k)
    {
        var root = new GameObject("bot " + k.name) { tag = "AI", layer = TrafficLayers.Bot };
        var body = Part(root, k, "body", Paint, m => BodyMesh(m, k));
        Part(root, k, "glass", CarMaterials.Glass, m => GlassMesh(m, k));
        Part(root, k, "trim", CarMaterials.Plastic, m => TrimMesh(m, k));
        var lamps = Lamps(root, k);
        // The trim and the head-lamp lenses are plain colours: one draw, shared by every bot of the kind.
        MeshRenderer PartRenderer(string name) => root.transform.Find(name)!.gameObject.GetComponent<MeshRenderer>()!;
        MeshMerge.Merge(root, [PartRenderer("trim"), PartRenderer("lenses")], CarMaterials.FoldPlain, Meshes, k.name);
        var com = Child(root, "com", new Vector3(0f, k.height * ComHeight, ComAhead));

        var wheels = new GameObject[4];
        for (int w = 0; w < 4; w++) wheels[w] = Wheel(root, k, w);

        root.AddComponent<Rigidbody>(rb => { rb.mass = k.mass; rb.isKinematic = true; rb.useGravity = false; });
        root.AddComponent<BoxCollider>(b => { b.center = new Vector3(0f, (k.radius * 0.6f + k.height) / 2f, 0f); b.size = new Vector3(k.width, k.height - k.radius * 0.6f, k.length); });
        root.AddComponent<BotBody>();
        root.AddComponent<BotPhysics>();
        root.AddComponent<realspeed>();
        root.AddComponent<bot_AI>(a =>
        {
            a.distFromPoint = 3.5f;
            // Between the highest bumper bottom (the off-roader's, 0.58 m) and the lowest bonnet (the coupe's, 0.8 m):
            // the rays meet every car the player drives, as well as the other bots and the stop lines.
            a.heigh = 0.7f;
            a.frontSensorStartPoint = k.front + 0.25f;
            a.frontSensorSideDist = k.width / 2f - 0.12f;
            a.sensorLength = k.sensorLength;
            a.sensorDecel = k.decel - 1.5f;   // plans for less than the brakes give
            a.sensorMin = 3f;
            a.PovorL = lamps.left; a.PovorR = lamps.right;
        });
        root.AddComponent<bot_engine>(e => { e.mot = k.mot; e.brk = k.brk; e.str = 45f; e.com = com; e.stopsign = lamps.stop; });
        root.AddComponent<random_color>(c => { c.body = new[] { body }; c.col = (Engine.Color[])BotKind.Colours.Clone(); });
        var audio = Child(root, "engineSound", new Vector3(0f, 0.6f, k.front - 0.8f));
        audio.AddComponent<AudioSource>(a => { a.clip = EngineSounds.Note(EngineSounds.Bot, true); a.loop = true; a.volume = 0f; a.pitch = 0.9f; });
        root.AddComponent<BotSound>(s => { s.source = audio.GetComponent<AudioSource>(); s.baseVolume = k.mass > 3000f ? 0.5f : 0.3f; });
        root.AddComponent<BotLamps>(l => l.headlights = lamps.head);
        return root;
    }

    /// <summary>A child drawing a mesh that every bot of this kind shares.</summary>
    private static GameObject Part(GameObject parent, BotKind k, string name, Material mat, Action<MeshBuilder> build, Vector3? pos = null, Quaternion? rot = null)
    {
        var go = Child(parent, name, pos ?? Vector3.Zero, rot);
        // The build action runs only when the key is new, so it may depend on nothing but the kind
        // and the part name. The material is not in the key and is applied for each bot.
        if (!Meshes.TryGetValue(k.name + "/" + name, out var mesh))
        {
            var mb = new MeshBuilder();
            build(mb);
            Meshes[k.name + "/" + name] = mesh = mb.Build(k.name + " " + name);
        }
        go.AddMeshRenderer(mesh, mat);
        return go;
    }

    /// <summary>
    /// Underside of the painted body, about 0.18 m for the saloon; bumpers, sills and lamps are
    /// placed from it too.
    /// </summary>
    private static float Floor(BotKind k) => k.radius * 0.55f;
    /// <summary>
    /// Height where the lower body ends and the windows begin: 1.45 − 0.58 = 0.87 m for the saloon.
    /// </summary>
    private static float Belt(BotKind k) => k.height - k.cabinRise;

    /// <summary>
    /// Vans and buses: the cabin runs to the tail, so their body is closed, painted from the belt to the roof, with
    /// the windows set on it. A glass box there would show the empty inside from behind.
    /// </summary>
    private static bool Closed(BotKind k) => k.boot <= 0f;

    private static void BodyMesh(MeshBuilder m, BotKind k)
    {
        float y0 = Floor(k), belt = Belt(k), hw = k.width / 2f;
        // Lower body, bonnet and boot steps, the cabin's pillars and roof in the paint.
        m.Box(new Vector3(0f, (y0 + belt) / 2f, 0f), new Vector3(k.width, belt - y0, k.length));
        float cz0 = k.rear + k.boot, cz1 = k.front - k.bonnet;
        float roof = k.height;
        if (Closed(k))
        {
            m.Box(new Vector3(0f, (belt + roof) / 2f, (cz0 + cz1) / 2f), new Vector3(k.width, roof - belt, cz1 - cz0));
            return;
        }
        m.Box(new Vector3(0f, roof - 0.04f, (cz0 + cz1) / 2f + 0.05f), new Vector3(k.width - 0.14f, 0.08f, cz1 - cz0 - 0.35f));
        foreach (var s in new[] { -1f, 1f })
        {
            m.Box(new Vector3(s * (hw - 0.1f), (belt + roof) / 2f, cz1 - 0.12f), new Vector3(0.08f, roof - belt, 0.1f));
            m.Box(new Vector3(s * (hw - 0.1f), (belt + roof) / 2f, cz0 + 0.1f), new Vector3(0.08f, roof - belt, 0.1f));
        }
    }

    private static void GlassMesh(MeshBuilder m, BotKind k)
    {
        float belt = Belt(k);
        float cz0 = k.rear + k.boot, cz1 = k.front - k.bonnet;
        if (Closed(k)) { WindowPanes(m, k); return; }
        m.Box(new Vector3(0f, (belt + k.height - 0.08f) / 2f, (cz0 + cz1) / 2f), new Vector3(k.width - 0.2f, k.height - 0.08f - belt, cz1 - cz0 - 0.1f));
    }

    /// <summary>A closed body's windows, thin panes just proud of the paint: windscreen, side panes with the paint as pillars, rear window.</summary>
    private static void WindowPanes(MeshBuilder m, BotKind k)
    {
        const float Pane = 0.02f, Proud = 0.012f;
        float hw = k.width / 2f, belt = Belt(k), roof = k.height, cz1 = k.front - k.bonnet;
        float top = roof - 0.16f, sill = belt + 0.08f;
        m.Box(new Vector3(0f, (sill + top) / 2f, cz1 + Proud), new Vector3(k.width - 0.22f, top - sill, Pane));
        // Side panes from just behind the windscreen pillar to near the tail, split about every 1.6 m.
        float z0 = k.rear + 0.45f, z1 = cz1 - 0.14f, pillar = 0.14f;
        int n = Math.Max(1, (int)MathF.Round((z1 - z0) / 1.6f));
        float step = (z1 - z0) / n;
        for (int i = 0; i < n; i++)
        {
            float zc = z0 + (i + 0.5f) * step;
            foreach (var s in new[] { -1f, 1f }) m.Box(new Vector3(s * (hw + Proud), (sill + top) / 2f, zc), new Vector3(Pane, top - sill, step - pillar));
        }
        // The rear window sits high, above the lamps and the engine bay of a bus or the doors' lower half of a van.
        float rearSill = belt + (roof - belt) * 0.4f;
        m.Box(new Vector3(0f, (rearSill + top) / 2f, k.rear - Proud), new Vector3(k.width - 0.5f, top - rearSill, Pane));
    }

    private static void TrimMesh(MeshBuilder m, BotKind k)
    {
        float y0 = Floor(k), hw = k.width / 2f;
        m.Box(new Vector3(0f, y0 + 0.12f, k.front + 0.03f), new Vector3(k.width - 0.04f, 0.2f, 0.1f));
        m.Box(new Vector3(0f, y0 + 0.12f, k.rear - 0.03f), new Vector3(k.width - 0.04f, 0.2f, 0.1f));
        // The sills stop 1.1 wheel radii short of each axle, which keeps them clear of the tyres:
        // 1.99 m long on the saloon.
        m.Box(new Vector3(-hw - 0.01f, y0 + 0.06f, 0f), new Vector3(0.04f, 0.1f, k.wheelbase - k.radius * 2.2f));
        m.Box(new Vector3(hw + 0.01f, y0 + 0.06f, 0f), new Vector3(0.04f, 0.1f, k.wheelbase - k.radius * 2.2f));
    }

    /// <summary>
    /// The four groups that are switched as a whole; Build passes them to the components that need
    /// them.
    /// </summary>
    private sealed record LampSet(GameObject head, GameObject stop, GameObject left, GameObject right);

    private static LampSet Lamps(GameObject root, BotKind k)
    {
        float hw = k.width / 2f, y = Floor(k) + 0.42f, zf = k.front + 0.01f, zr = k.rear - 0.01f;
        float x = hw - 0.25f;
        var lamp = new Vector3(0.3f, 0.13f, 0.04f);
        // A tall body stands above the bonnet of a car behind it: its rear lamps are tall clusters at the
        // corners (tail on top, brake below), with a high brake lamp under the roof, all in sight from a car.
        bool tall = Closed(k);
        float rBottom = Floor(k) + 0.35f, rTop = Belt(k) + (k.height - Belt(k)) * 0.3f;
        float ry = tall ? (rBottom + rTop) / 2f : y, rx = tall ? hw - 0.13f : x;
        var rear = tall ? new Vector3(0.17f, rTop - rBottom, 0.04f) : lamp;
        Part(root, k, "lenses", CarMaterials.HeadLens, m => { m.Box(new(-x, y, zf), lamp); m.Box(new(x, y, zf), lamp); });
        Part(root, k, "tailLenses", CarMaterials.TailGlow, m =>
        {
            m.Box(new(-rx, ry, zr), rear); m.Box(new(rx, ry, zr), rear);
            if (tall) foreach (var s in new[] { -1f, 1f }) m.Box(new(s * (hw - 0.16f), k.height - 0.08f, zr), new(0.22f, 0.08f, 0.04f));
        });
        var head = Child(root, "light", Vector3.Zero);
        Part(head, k, "headGlow", CarMaterials.HeadGlow, m => { m.Box(new(-x, y, zf + 0.01f), lamp * 0.92f); m.Box(new(x, y, zf + 0.01f), lamp * 0.92f); });
        head.SetActive(false);
        var stop = Child(root, "stop", Vector3.Zero);
        Part(stop, k, "brakeGlow", CarMaterials.BrakeGlow, m =>
        {
            var brake = tall ? new Vector3(rear.X * 1.05f, rear.Y * 0.5f, rear.Z) : lamp * 1.05f;
            float by = tall ? ry - rear.Y * 0.25f : y;
            m.Box(new(-rx, by, zr - 0.015f), brake); m.Box(new(rx, by, zr - 0.015f), brake);
            if (tall) m.Box(new(0f, k.height - 0.1f, zr - 0.015f), new(0.7f, 0.08f, 0.04f));
        });
        stop.SetActive(false);
        float iy = tall ? ry + rear.Y / 2f + 0.07f : y;
        GameObject Indicator(string name, float side)
        {
            var g = Child(root, name, Vector3.Zero);
            Part(g, k, name, CarMaterials.IndicatorGlow, m =>
            {
                m.Box(new(side * (hw - 0.06f), y, zf + 0.01f), new(0.1f, 0.1f, 0.05f));
                m.Box(new(side * (tall ? rx : hw - 0.06f), iy, zr - 0.02f), new(tall ? rear.X : 0.1f, 0.1f, 0.05f));
                m.Box(new(side * (hw + 0.01f), Belt(k) - 0.12f, k.wheelbase / 2f + k.radius + 0.1f), new(0.03f, 0.05f, 0.12f));
            });
            g.SetActive(false);
            return g;
        }
        return new LampSet(head, stop, Indicator("povorL", -1f), Indicator("povorR", 1f));
    }

    private static GameObject Wheel(GameObject root, BotKind k, int index)
    {
        bool front = index < 2, right = (index & 1) == 1;
        float travel = 0.1f, susp = 0.2f;
        var go = Child(root, (front ? "wheelF" : "wheelR") + (right ? "R" : "L"),
            new Vector3((right ? 1f : -1f) * k.track / 2f, k.radius + travel, (front ? 1f : -1f) * k.wheelbase / 2f));
        var wc = go.AddComponent<BotWheel>(w => { w.radius = k.radius; w.suspensionDistance = susp; w.maxSteerAngle = 40f; });
        var dyn = PhysicsWheel(go, k, front, susp, travel);
        // The visible wheel: axle along its own z, turned onto x by startY = −90, so that z = startZ − rot rolls it forward.
        var wheel = Child(go, "wheel", new Vector3(0f, -travel, 0f), Rot.Euler(0f, -90f, 0f));
        Part(wheel, k, "tyre", CarMaterials.Tyre, m => m.CylinderZ(Vector3.Zero, k.radius, 0.1f, 14));
        Part(wheel, k, right ? "rimR" : "rimL", CarMaterials.Rim, m => m.CylinderZ(new Vector3(0f, 0f, (right ? -1f : 1f) * 0.1f), k.radius * 0.62f, 0.015f, 10));
        go.AddComponent<bot_wheels>(b => { b.wheelcol = wc; b.dynamicWheel = dyn; b.wheeltrans = wheel; b.povorot = front; b.privod = front; b.tormoz = true; b.startY = -90f; });
        return go;
    }

    /// <summary>Share of its spring's travel that the suspension of a wheel in the physics is preloaded with.</summary>
    private const float SpringTarget = 0.25f;

    /// <summary>
    /// The wheel a bot runs on while it is in the physics near the player's car (off until then). Its spring holds the
    /// body at rest at the height the light wheel holds it, <paramref name="travel"/> below the top of the suspension,
    /// so a bot changes from one to the other without rising or sinking, and level: each axle's springs carry its share
    /// of the weight; half-critically damped.
    /// </summary>
    private static WheelCollider PhysicsWheel(GameObject go, BotKind k, bool front, float susp, float travel)
    {
        float share = 0.5f + (front ? ComAhead : -ComAhead) / k.wheelbase;
        float restLoad = k.mass * 9.81f / 2f * share;
        float spring = restLoad / (susp - travel - SpringTarget * susp);
        float damper = MathF.Sqrt(spring * restLoad / 9.81f);
        return go.AddComponent<WheelCollider>(w =>
        {
            w.enabled = false;
            // A wheel's brake can take out no more than its spin in a substep: a heavy car needs heavy wheels to stop short.
            w.radius = k.radius; w.suspensionDistance = susp; w.mass = MathF.Max(20f, k.mass / 50f);
            w.suspensionSpring = new JointSpring(spring, damper, SpringTarget);
            // Grippy, stiff tyres: with the brakes kept short of locking a bot in the physics stops as short as the light
            // body, and it turns on the light body's line with little slip.
            w.forwardFriction = new WheelFrictionCurve(0.4f, 1.15f, 0.8f, 0.6f, 1f);
            w.sidewaysFriction = new WheelFrictionCurve(0.1f, 1.1f, 0.4f, 0.8f, 1f);
            // Tyre forces act at the height of the centre of mass (the base of the wheel at rest lies the spring's
            // preload below the ground): the body neither dives when it brakes nor leans in a turn, so the driver's
            // rays keep the height they have on the light body and still meet a high-built car's bumper ahead.
            w.forceAppPointDistance = k.height * ComHeight + susp * (1f - SpringTarget) - travel;
        });
    }
}
