using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Traffic;

namespace CityDrive.Game.Assets;

/// <summary>
/// Parts of a signalled crossing: a signal head on a post (red, amber and green lamps whose glowing lenses are
/// objects to switch) and the invisible stop-line blocker that the bots' rays see. Meshes and materials are shared.
/// </summary>
public static class TrafficLightParts
{
    private static Dictionary<string, Material> Mats => AssetCache.Current.trafficLightPartsMats;
    private static Dictionary<string, Mesh> Meshes => AssetCache.Current.trafficLightPartsMeshes;

    public static readonly Color Red = new(1f, 0.12f, 0.08f), Amber = new(1f, 0.62f, 0.05f), Green = new(0.15f, 1f, 0.35f);

    private static Material Mat(string name, Color c, bool glow)
    {
        if (!Mats.TryGetValue(name, out var m))
            Mats[name] = m = glow ? new Material(name, "Standard") { color = c, emission = c * 1.5f } : new Material(name, "Standard") { color = c };
        return m;
    }

    private static Mesh MeshOf(string name, Action<MeshBuilder> build)
    {
        if (!Meshes.TryGetValue(name, out var mesh)) { var mb = new MeshBuilder(); build(mb); Meshes[name] = mesh = mb.Build(name); }
        return mesh;
    }

    /// <summary>The lamps of one signal head.</summary>
    public sealed record Head(GameObject red, GameObject amber, GameObject green);

    /// <summary>
    /// A post with a signal head at <paramref name="position"/> (on the ground) facing the traffic that comes along
    /// <paramref name="traffic"/> (the head's lenses look against it). All three lamps start dark.
    /// </summary>
    public static Head Signal(Transform? parent, Vector3 position, Vector3 traffic, string name = "signal")
    {
        var post = new GameObject(name);
        post.transform.SetParent(parent, false);
        post.transform.SetPositionAndRotation(position, Rot.LookRotation(-traffic));
        post.AddMeshRenderer(MeshOf("signalPost", m =>
        {
            m.Box(new Vector3(0f, 1.6f, 0f), new Vector3(0.14f, 3.2f, 0.14f));
            m.Box(new Vector3(0f, 3.35f, 0.12f), new Vector3(0.36f, 1.0f, 0.24f));
        }), Mat("signalBody", new Color(0.12f, 0.13f, 0.12f), false));
        GameObject Lamp(string lamp, float y, Color c)
        {
            var lens = new GameObject(lamp + "Lens");
            lens.transform.SetParent(post.transform, false);
            lens.AddMeshRenderer(MeshOf("lens" + y, m => m.Box(new Vector3(0f, y, 0.25f), new Vector3(0.22f, 0.22f, 0.03f))), Mat(lamp + "Dark", c * 0.22f, false));
            var glow = new GameObject(lamp);
            glow.transform.SetParent(post.transform, false);
            glow.AddMeshRenderer(MeshOf("glow" + y, m => m.Box(new Vector3(0f, y, 0.265f), new Vector3(0.2f, 0.2f, 0.02f))), Mat(lamp + "Glow", c, true));
            glow.SetActive(false);
            return glow;
        }
        return new Head(Lamp("red", 3.65f, Red), Lamp("amber", 3.35f, Amber), Lamp("green", 3.05f, Green));
    }

    /// <summary>
    /// An invisible stop-line blocker across an approach: a solid box on the blockers' layer (rays see it, bodies
    /// pass through it), <paramref name="width"/> wide, whose near face stands on the stop line at
    /// <paramref name="stopLine"/> for traffic coming along <paramref name="traffic"/>. It starts switched off.
    /// </summary>
    public static GameObject Blocker(Transform? parent, Vector3 stopLine, Vector3 traffic, float width, string name = "blocker")
    {
        const float depth = 0.4f, height = 1.6f;
        var go = new GameObject(name) { layer = TrafficLayers.Blocker };
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(stopLine + traffic * (depth / 2f) + new Vector3(0f, height / 2f, 0f), Rot.LookRotation(traffic));
        go.AddComponent<BoxCollider>(b => b.size = new Vector3(width, height, depth));
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// One approach of a signalled crossing: a signal head at <paramref name="foot"/> and a blocker on the stop line at
    /// <paramref name="stopLine"/>, both for the traffic coming along <paramref name="traffic"/>, and the
    /// <see cref="SignalHead"/> that shows them. Put its <see cref="SignalHead.go"/> switch in the light's group of the
    /// approach's phase; amber and the all-red time last <paramref name="hold"/> seconds.
    /// </summary>
    public static SignalHead Approach(Transform? parent, Vector3 foot, Vector3 stopLine, Vector3 traffic, float width, float hold, string name = "stop line")
    {
        var lamps = Signal(parent, foot, traffic);
        var blocker = Blocker(parent, stopLine, traffic, width, name);
        var go = new GameObject(name + " phase");
        go.transform.SetParent(parent, false);
        go.SetActive(false);
        var post = lamps.red.transform.parent!.gameObject;
        var head = post.AddComponent<SignalHead>(h => { h.red = lamps.red; h.amber = lamps.amber; h.green = lamps.green; h.blocker = blocker; h.go = go; h.hold = hold; });
        blocker.AddComponent<StopLine>(l => l.head = head);
        return head;
    }
}
