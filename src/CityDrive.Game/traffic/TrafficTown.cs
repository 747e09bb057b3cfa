using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;

namespace CityDrive.Game.Traffic;

/// <summary>
/// A small town for the traffic's tests and benchmark (not a game scene): a 3 × 3 grid of crossings 100 m apart,
/// two-lane streets, blocks of buildings, a waypoint network on the right-hand lanes with curved turns, spawn
/// points, speed zones and traffic lights at every crossing with three or four arms. Each approach of a signalled
/// crossing has a phase of its own, so no two flows that cross ever have green together.
/// </summary>
public static class TrafficTown
{
    public const float Spacing = 100f, HalfRoad = 4f, Lane = 2f, Pad = 10f;
    public const int Nodes = 3;

    private static Dictionary<string, Material> Mats => AssetCache.Current.trafficTownMats;

    public static Vector3 Node(int i, int j) => new((i - 1) * Spacing, 0f, (j - 1) * Spacing);
    private static bool Exists(int i, int j) => i >= 0 && j >= 0 && i < Nodes && j < Nodes;

    /// <summary>Direction of arm a: 0 north (+z), 1 east (+x), 2 south, 3 west.</summary>
    public static Vector3 Arm(int a) => a switch { 0 => Vector3.UnitZ, 1 => Vector3.UnitX, 2 => -Vector3.UnitZ, _ => -Vector3.UnitX };
    private static (int di, int dj) Step(int a) => a switch { 0 => (0, 1), 1 => (1, 0), 2 => (0, -1), _ => (-1, 0) };
    public static Vector3 RightOf(Vector3 d) => new(d.Z, 0f, -d.X);

    public static void Build()
    {
        Mats.Clear();
        Ground();
        var net = new TrafficNet();
        for (int i = 0; i < Nodes; i++)
            for (int j = 0; j < Nodes; j++)
                for (int a = 0; a < 4; a++)
                {
                    var (di, dj) = Step(a);
                    if (Exists(i + di, j + dj)) net.Lane(Node(i, j), Node(i + di, j + dj), (i, j), (i + di, j + dj), a, Pad, Lane);
                }
        for (int i = 0; i < Nodes; i++)
            for (int j = 0; j < Nodes; j++)
            {
                var arms = Enumerable.Range(0, 4).Where(a => Exists(i + Step(a).di, j + Step(a).dj)).ToArray();
                net.Turns((i, j), arms);
                Zones(Node(i, j), arms);
                if (arms.Length >= 3) Lights(Node(i, j), arms);
            }
        net.Build();
    }

    private static Material Mat(string name, Color c)
    {
        if (!Mats.TryGetValue(name, out var m)) Mats[name] = m = new Material(name) { color = c };
        return m;
    }

    private static GameObject Box(string name, Vector3 center, Vector3 size, Material m, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = center;
        go.AddComponent<BoxCollider>(b => b.size = size);
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, size);
        go.AddMeshRenderer(mb.Build(name), m);
        return go;
    }

    private static void Ground()
    {
        float span = (Nodes - 1) * Spacing;
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(span + 200f, 1f, span + 200f), Mat("grass", new Color(0.3f, 0.45f, 0.22f)), "Terrain");
        var asphalt = Mat("asphalt", new Color(0.18f, 0.18f, 0.19f));
        for (int k = 0; k < Nodes; k++)
        {
            float c = (k - 1) * Spacing;
            Box("road", new Vector3(c, -0.07f, 0f), new Vector3(2f * HalfRoad, 0.2f, span), asphalt, "Terrain");
            Box("road", new Vector3(0f, -0.07f, c), new Vector3(span, 0.2f, 2f * HalfRoad), asphalt, "Terrain");
        }
        for (int i = 0; i < Nodes; i++)
            for (int j = 0; j < Nodes; j++)
                Box("crossing", Node(i, j) + new Vector3(0f, -0.068f, 0f), new Vector3(2f * Pad, 0.2f, 2f * Pad), asphalt, "Terrain");
        // Blocks of buildings, set back from the kerbs.
        var walls = new[] { Mat("wallA", new Color(0.7f, 0.62f, 0.52f)), Mat("wallB", new Color(0.52f, 0.55f, 0.6f)), Mat("wallC", new Color(0.66f, 0.42f, 0.34f)) };
        int n = 0;
        for (int i = 0; i < Nodes - 1; i++)
            for (int j = 0; j < Nodes - 1; j++)
                for (int q = 0; q < 4; q++)
                {
                    var c = (Node(i, j) + Node(i + 1, j + 1)) / 2f + new Vector3((q & 1) == 0 ? -22f : 22f, 0f, q < 2 ? -22f : 22f);
                    float h = 8f + (n * 7 % 5) * 4f;
                    Box("building", c + new Vector3(0f, h / 2f, 0f), new Vector3(30f, h, 30f), walls[n++ % 3]);
                }
    }

    /// <summary>
    /// Speed zones: the approaches slow bots to 25, the crossing itself to 15; leaving the crossing frees them to 60.
    /// Leaving an approach keeps 15, so that a long bus, still in the approach when it enters the crossing, stays slow.
    /// </summary>
    private static void Zones(Vector3 node, int[] arms)
    {
        Zone(node + new Vector3(0f, 1.5f, 0f), Quaternion.Identity, new Vector3(2f * Pad + 4f, 3f, 2f * Pad + 4f), 15f, 60f);
        foreach (int a in arms)
        {
            var traffic = -Arm(a);
            var mid = node + Arm(a) * (Pad + 20f) + RightOf(traffic) * Lane + new Vector3(0f, 1.5f, 0f);
            Zone(mid, Rot.LookRotation(traffic), new Vector3(3f, 3f, 40f), 25f, 15f);
        }
    }

    private static void Zone(Vector3 at, Quaternion rot, Vector3 size, float inspeed, float outspeed)
    {
        var go = new GameObject("speedZone");
        go.transform.SetPositionAndRotation(at, rot);
        go.AddComponent<BoxCollider>(b => { b.size = size; b.isTrigger = true; });
        go.AddComponent<bot_SpeedSektor>(s => { s.inspeed = inspeed; s.outspeed = outspeed; });
    }

    /// <summary>One phase per approach: its green, every other approach red (amber and all-red 2.5 s each between phases).</summary>
    private static void Lights(Vector3 node, int[] arms)
    {
        var root = new GameObject("trafficLight");
        root.transform.position = node;
        var heads = new SignalHead[arms.Length];
        for (int k = 0; k < arms.Length; k++)
        {
            var traffic = -Arm(arms[k]);
            var stop = node + Arm(arms[k]) * (Pad + 0.5f) + RightOf(traffic) * Lane;
            heads[k] = TrafficLightParts.Approach(root.transform, stop + RightOf(traffic) * (HalfRoad - Lane + 0.7f), stop, traffic, 2f * Lane - 0.3f, 2.5f);
        }
        GameObject[] Group(int k) => k < arms.Length ? new[] { heads[k].go! } : Array.Empty<GameObject>();
        const float green = 9f;
        root.AddComponent<Svetofor>(s =>
        {
            s.t1 = green; s.t2 = 2f * green; s.t3 = 3f * green; s.t4 = arms.Length == 4 ? 4f * green : 3f * green;
            s.o1 = Group(0); s.o2 = Group(1); s.o3 = Group(2); s.o4 = Group(3);
            s.heads = heads;
        });
    }
}
