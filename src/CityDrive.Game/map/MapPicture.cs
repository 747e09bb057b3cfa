using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Game.World;

namespace CityDrive.Game.Map;

/// <summary>
/// The city plan painted once as a picture seen from above, north up: streets and avenues, the park road, the bridges
/// over the river, the park and the square, blocks with their buildings, the dirt road in the hills, and a lamp at
/// every crossing with lights. The maps sample it; it is plain pixels and never drawn itself.
/// </summary>
public sealed class MapPicture
{
    public const float MetresPerPixel = 1.25f;

    public static readonly Color32 Hills = new(104, 124, 82), Pavement = new(176, 176, 170), Block = new(150, 146, 138),
        House = new(112, 106, 102), Park = new(96, 150, 82), Square = new(196, 188, 164), Water = new(62, 112, 170),
        Asphalt = new(62, 64, 70), Avenue = new(52, 54, 60), Bridge = new(120, 104, 86), ParkRoad = new(132, 118, 92),
        Dirt = new(140, 112, 76), Lamp = new(250, 196, 60);

    public readonly int width, height;
    public readonly Vector2 origin;
    public readonly Color32[] pixels;
    private readonly CityPlan _plan;

    private static ref MapPicture? _last => ref AssetCache.Current.last;

    /// <summary>The picture of the plan, painted once (the game has one city).</summary>
    public static MapPicture Of(CityPlan plan) => _last != null && ReferenceEquals(_last._plan, plan) ? _last : _last = new MapPicture(plan);

    private MapPicture(CityPlan plan)
    {
        _plan = plan;
        origin = plan.worldMin;
        width = (int)MathF.Ceiling((plan.worldMax.X - plan.worldMin.X) / MetresPerPixel);
        height = (int)MathF.Ceiling((plan.worldMax.Y - plan.worldMin.Y) / MetresPerPixel);
        pixels = new Color32[width * height];
        Array.Fill(pixels, Hills);
        Rect(plan.worldMin.X, plan.worldMin.Y, plan.xs[^1] + CityPlan.Corridor(false), plan.worldMax.Y, Pavement);
        foreach (var bl in plan.blocks) Rect(bl.x0, bl.z0, bl.x1, bl.z1, BlockColour(bl.use));
        foreach (var b in plan.buildings) Rect(b.x0, b.z0, b.x1, b.z1, House);
        Rect(plan.worldMin.X, plan.riverZ0, plan.worldMax.X, plan.riverZ1, Water);
        foreach (var s in plan.streets) Street(plan, s);
        foreach (var c in plan.crossings)
            if (c.armCount > 0) Rect(c.position.X - c.hx, c.position.Z - c.hz, c.position.X + c.hx, c.position.Z + c.hz, Asphalt);
        DirtRoad(plan);
        foreach (var c in plan.crossings)
            if (c.lights) Rect(c.position.X - 2.5f, c.position.Z - 2.5f, c.position.X + 2.5f, c.position.Z + 2.5f, Lamp);
    }

    private static Color32 BlockColour(BlockUse use) => use switch
    {
        BlockUse.Park => Park,
        BlockUse.Square => Square,
        BlockUse.River => Hills,
        _ => Block,
    };

    private void Street(CityPlan plan, Street s)
    {
        var a = plan.crossings[s.from].position; var b = plan.crossings[s.to].position;
        float half = s.halfWidth;
        var colour = s.kind switch { StreetKind.Avenue => Avenue, StreetKind.Bridge => Bridge, StreetKind.ParkRoad => ParkRoad, _ => Asphalt };
        if (s.northSouth) Rect(a.X - half, a.Z, a.X + half, b.Z, colour);
        else Rect(a.X, a.Z - half, b.X, a.Z + half, colour);
    }

    private void DirtRoad(CityPlan plan)
    {
        var road = plan.DirtRoad;
        float r = CityPlan.DirtRoadWidth / 2f;
        for (int k = 0; k + 1 < road.Length; k++)
        {
            float len = Vector2.Distance(road[k], road[k + 1]);
            for (float t = 0f; t <= len; t += MetresPerPixel)
            {
                var p = Vector2.Lerp(road[k], road[k + 1], t / len);
                Rect(p.X - r, p.Y - r, p.X + r, p.Y + r, Dirt);
            }
        }
    }

    /// <summary>Fills the world rectangle (x0, z0)–(x1, z1); row 0 of the picture is the south edge.</summary>
    private void Rect(float x0, float z0, float x1, float z1, Color32 c)
    {
        int px0 = Math.Max(0, (int)((x0 - origin.X) / MetresPerPixel)), px1 = Math.Min(width - 1, (int)((x1 - origin.X) / MetresPerPixel));
        int pz0 = Math.Max(0, (int)((z0 - origin.Y) / MetresPerPixel)), pz1 = Math.Min(height - 1, (int)((z1 - origin.Y) / MetresPerPixel));
        for (int y = pz0; y <= pz1; y++)
            Array.Fill(pixels, c, y * width + px0, Math.Max(0, px1 - px0 + 1));
    }

    /// <summary>The colour at a world point, or the hills' outside the picture.</summary>
    public Color32 At(float x, float z)
    {
        int px = (int)((x - origin.X) / MetresPerPixel), pz = (int)((z - origin.Y) / MetresPerPixel);
        return (uint)px < (uint)width && (uint)pz < (uint)height ? pixels[pz * width + px] : Hills;
    }
}
