using System.Numerics;

namespace CityDrive.Game.World;

/// <summary>What a street is: an ordinary two-lane street, a four-lane avenue, a slow road through the park, or a bridge.</summary>
public enum StreetKind { Street, Avenue, ParkRoad, Bridge }

/// <summary>A street between two neighbouring crossings, straight along x (east-west) or z (north-south).</summary>
public sealed record Street(int id, int from, int to, bool northSouth, StreetKind kind)
{
    /// <summary>Lanes in each direction.</summary>
    public int lanesEachWay => kind == StreetKind.Avenue ? 2 : 1;
    public float laneWidth => kind == StreetKind.Avenue ? 3.5f : 4f;
    /// <summary>Half the width of the carriageway, kerb to kerb.</summary>
    public float halfWidth => lanesEachWay * laneWidth;
    /// <summary>Offset of the right-hand lane's centre from the street's centre line.</summary>
    public float rightLane => halfWidth - laneWidth / 2f;
}

/// <summary>A crossing of the grid: its node, its place, its streets and whether traffic lights stand there.</summary>
public sealed class Crossing
{
    public int id, i, j;
    public Vector3 position;
    /// <summary>Streets that meet here, by direction: 0 north (+z), 1 east (+x), 2 south, 3 west; -1 where none.</summary>
    public readonly int[] arms = { -1, -1, -1, -1 };
    /// <summary>Half extents of the crossing's square of asphalt (x and z).</summary>
    public float hx, hz;
    public bool lights;
    public int armCount => arms.Count(a => a >= 0);
}

/// <summary>A city block between four street lines, and what fills it.</summary>
public enum BlockUse { Buildings, Park, Square, River, Edge }

public sealed record Block(int i, int j, float x0, float z0, float x1, float z1, BlockUse use)
{
    public Vector3 center => new((x0 + x1) / 2f, 0f, (z0 + z1) / 2f);
}

/// <summary>A building: footprint (x0, z0)–(x1, z1), height, colour tint and whether its ground floor is a shop.</summary>
public sealed record Building(float x0, float z0, float x1, float z1, float height, int tint, bool shop, int faceDir);

/// <summary>A waypoint of the traffic network on the centre of a right-hand lane.</summary>
public sealed class Waypoint
{
    public int id;
    public Vector3 position;
    /// <summary>The way traffic drives here (unit, level).</summary>
    public Vector3 direction;
    public readonly List<int> next = new();
    /// <summary>Indicator mode toward each successor: 0 straight on, 1 left, 2 right.</summary>
    public readonly List<int> povor = new();
    /// <summary>Whether bots may be placed here (a spawn point of the traffic ring, tagged "Point").</summary>
    public bool spawn;
    /// <summary>The crossing this waypoint enters or leaves (-1 for waypoints along a street).</summary>
    public int crossing = -1;
    public bool entry, exit;
    /// <summary>A waypoint on the curve of a turn inside a crossing.</summary>
    public bool turn;
    public int street;
}

/// <summary>
/// The city as plain data: a street grid with avenues, crossings with their approaches, blocks with
/// buildings, a river with bridges, a park, a square and hilly outskirts to the east. It is generated
/// from a fixed seed of its own, so every start gives the same city whatever the game's seed is.
/// Building it into scene objects is <see cref="CityBuilder"/>'s work.
/// </summary>
public sealed partial class CityPlan
{
    public const int Seed = 19_0417;
    /// <summary>Street lines in each direction (so 8 × 8 blocks).</summary>
    public const int Lines = 9;
    /// <summary>Index of the north-south avenue and of the east-west avenue.</summary>
    public const int AvenueI = 3, AvenueJ = 2;
    /// <summary>The river runs through this row of blocks, between street lines RiverRow and RiverRow + 1.</summary>
    public const int RiverRow = 5;
    /// <summary>North-south streets that cross the river on bridges.</summary>
    public static readonly int[] BridgeColumns = { 1, AvenueI, 6 };
    /// <summary>The park: two blocks side by side (columns, row), with a park road between them.</summary>
    public const int ParkI = 5, ParkJ = 3;
    public const int SquareI = 3, SquareJ = 3;
    /// <summary>Depth of the row of houses outside the outer streets, backed by the city wall.</summary>
    public const float EdgeDepth = 45f;
    /// <summary>Width of the outskirts east of the last street.</summary>
    public const float OutskirtsWidth = 300f;
    /// <summary>The water stands 0.85 m below the quays, high enough to be seen over their edge from the streets beside them.</summary>
    public const float RiverWidth = 44f, RiverBed = -3.5f, WaterLevel = -0.7f;
    public const float PavementTop = 0.15f;

    public readonly float[] xs = new float[Lines], zs = new float[Lines];
    public readonly List<Crossing> crossings = new();
    public readonly List<Street> streets = new();
    public readonly List<Block> blocks = new();
    public readonly List<Building> buildings = new();
    public readonly List<Waypoint> waypoints = new();
    /// <summary>Lamp posts: position on the pavement and the way the arm points (toward the road).</summary>
    public readonly List<(Vector3 pos, Vector3 toRoad)> lamps = new();
    public readonly List<Vector3> trees = new();

    /// <summary>The walled rectangle the car can reach: (minX, minZ) to (maxX, maxZ).</summary>
    public Vector2 worldMin, worldMax;
    /// <summary>The river's water band along z, from the south bank to the north bank.</summary>
    public float riverZ0, riverZ1;
    public Vector3 playerSpawn;
    public Vector3 playerForward = Vector3.UnitZ;

    private readonly System.Random _rng = new(Seed);

    /// <summary>The one city of the game (generated once per process; it is plain data and never changes).</summary>
    public static CityPlan Main => _main ??= Generate();
    private static ref CityPlan? _main => ref CityState.Current.main;

    public static CityPlan Generate()
    {
        var p = new CityPlan();
        p.LayOutGrid();
        p.AddStreets();
        p.AddBlocks();
        p.AddBuildings();
        p.BuildNetwork();
        p.PlaceLamps();
        p.PlaceTrees();
        p.PlacePlayer();
        p.CloseStreetEnds();
        return p;
    }

    public Crossing Node(int i, int j) => crossings[j * Lines + i];

    private float Range(float a, float b) => a + (float)_rng.NextDouble() * (b - a);

    private void LayOutGrid()
    {
        // Block spacings of 80-140 m, in steps of 5 m; the river's row gets a fixed, wide spacing.
        float x = 0f, z = 0f;
        for (int k = 0; k < Lines; k++)
        {
            xs[k] = x; zs[k] = z;
            x += 5f * _rng.Next(16, 29);
            z += k == RiverRow ? 120f : 5f * _rng.Next(16, 29);
        }
        for (int j = 0; j < Lines; j++)
            for (int i = 0; i < Lines; i++)
                crossings.Add(new Crossing { id = crossings.Count, i = i, j = j, position = new Vector3(xs[i], 0f, zs[j]) });
        float mid = (zs[RiverRow] + zs[RiverRow + 1]) / 2f;
        riverZ0 = mid - RiverWidth / 2f; riverZ1 = mid + RiverWidth / 2f;
        worldMin = new Vector2(xs[0] - EdgeDepth - 15f, zs[0] - EdgeDepth - 15f);
        worldMax = new Vector2(xs[^1] + OutskirtsWidth, zs[^1] + EdgeDepth + 15f);
    }

    private void AddStreets()
    {
        for (int j = 0; j < Lines; j++)
            for (int i = 0; i + 1 < Lines; i++)
                Connect(Node(i, j), Node(i + 1, j), false, j == AvenueJ ? StreetKind.Avenue : StreetKind.Street);
        for (int i = 0; i < Lines; i++)
            for (int j = 0; j + 1 < Lines; j++)
            {
                if (j == RiverRow && !BridgeColumns.Contains(i)) continue;
                var kind = i == AvenueI ? StreetKind.Avenue : j == RiverRow ? StreetKind.Bridge : StreetKind.Street;
                if (i == ParkI + 1 && j == ParkJ) kind = StreetKind.ParkRoad;
                Connect(Node(i, j), Node(i, j + 1), true, kind);
            }
        foreach (var c in crossings)
        {
            float Half(int arm) => c.arms[arm] >= 0 ? streets[c.arms[arm]].halfWidth : 0f;
            // Bridges are avenues or streets in width; the crossing's square spans the widest street of each axis.
            c.hx = MathF.Max(MathF.Max(Half(0), Half(2)), 4f);
            c.hz = MathF.Max(MathF.Max(Half(1), Half(3)), 4f);
            // Bots give way to nobody: every crossing where flows cross has lights.
            c.lights = c.armCount >= 3;
        }
    }

    private void Connect(Crossing a, Crossing b, bool ns, StreetKind kind)
    {
        var s = new Street(streets.Count, a.id, b.id, ns, kind);
        streets.Add(s);
        a.arms[ns ? 0 : 1] = s.id;
        b.arms[ns ? 2 : 3] = s.id;
    }

    /// <summary>Half the corridor of street line k (carriageway plus pavement), for blocks and buildings.</summary>
    public static float Corridor(bool avenue) => (avenue ? 7f : 4f) + Pavement(avenue);

    /// <summary>Width of the pavement on each side of a street.</summary>
    public static float Pavement(bool avenue) => avenue ? 4.5f : 3.5f;

    private void AddBlocks()
    {
        for (int j = -1; j < Lines; j++)
            for (int i = -1; i < Lines; i++)
            {
                bool edge = i < 0 || j < 0 || i == Lines - 1 || j == Lines - 1;
                if (i == Lines - 1) continue; // east of the last street lie the outskirts
                float x0 = i < 0 ? xs[0] - EdgeDepth : xs[i] + Corridor(i == AvenueI);
                float x1 = i < 0 ? xs[0] - Corridor(false) : xs[i + 1] - Corridor(i + 1 == AvenueI);
                float z0 = j < 0 ? zs[0] - EdgeDepth : zs[j] + Corridor(j == AvenueJ);
                float z1 = j < 0 ? zs[0] - Corridor(false) : j == Lines - 1 ? zs[j] + EdgeDepth : zs[j + 1] - Corridor(j + 1 == AvenueJ);
                if (j == Lines - 1) z0 = zs[j] + Corridor(false);
                var use = j == RiverRow ? BlockUse.River
                    : edge ? BlockUse.Edge
                    : j == ParkJ && (i == ParkI || i == ParkI + 1) ? BlockUse.Park
                    : i == SquareI && j == SquareJ ? BlockUse.Square
                    : BlockUse.Buildings;
                blocks.Add(new Block(i, j, x0, z0, x1, z1, use));
            }
    }

    /// <summary>The length of every lane centre of the network, in kilometres.</summary>
    public float RoadKm()
    {
        double m = 0;
        foreach (var w in waypoints)
            foreach (int n in w.next) m += Vector3.Distance(w.position, waypoints[n].position);
        return (float)(m / 1000.0);
    }
}
