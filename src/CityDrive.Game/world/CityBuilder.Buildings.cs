using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;

namespace CityDrive.Game.World;

public sealed partial class CityBuilder
{
    private const float Bay = 3f, Storey = 3f, ShopHeight = 3f;
    /// <summary>Share of windows lit at night (drawn per window by the renderer).</summary>
    public const double LitShare = 0.3;

    private static readonly Color[] SignColours =
    {
        new(1f, 0.25f, 0.2f), new(0.2f, 0.8f, 1f), new(1f, 0.85f, 0.2f), new(0.4f, 1f, 0.4f), new(1f, 0.4f, 0.9f), new(1f, 1f, 1f),
    };

    private void Buildings()
    {
        for (int i = 0; i < _plan.buildings.Count; i++)
        {
            var b = _plan.buildings[i];
            float y0 = CityPlan.PavementTop, y1 = y0 + b.height;
            var tint = Tint(CityPlan.Tints[b.tint]);
            var center = new Vector3((b.x0 + b.x1) / 2f, 0f, (b.z0 + b.z1) / 2f);
            var facade = FacadeOf(i, center);
            for (int face = 0; face < 4; face++)
                Facade(b, face, y0, y1, tint, center, facade);
            _tiles.At(center, _m.roof).Flat(b.x0, b.z0, b.x1, b.z1, y1, 4f, Tint(CityPlan.Tints[b.tint], 0.7f));
            Solid("building", new Vector3(b.x0, 0f, b.z0), new Vector3(b.x1, y1, b.z1));
        }
    }

    /// <summary>
    /// The facade of a building, by the kind of light in its windows. A tile holds two kinds, one warm and one
    /// cool, so that it draws its facades in two materials, not four, while a street's tiles still mix all four.
    /// The lots are hashes of the building and its tile: the builder's own random draws stay as they were.
    /// </summary>
    private Material FacadeOf(int building, Vector3 center)
    {
        var (tx, tz) = _tiles.TileOf(center.X, center.Z);
        int warm = Lot(tx * 7919 + tz) < 0.6f ? CityMaterials.WarmWindows : CityMaterials.PaleWindows;
        int cool = Lot(tx * 104729 + tz * 31 + 1) < 0.55f ? CityMaterials.CoolWindows : CityMaterials.OfficeWindows;
        return _m.facades[Lot(building) < 0.62f ? warm : cool];
    }

    /// <summary>A repeatable number in [0, 1) for an integer.</summary>
    private static float Lot(int i)
    {
        uint x = (uint)i * 0x9E3779B1u + 0x7F4A7C15u;
        x ^= x >> 16; x *= 0x85EBCA6Bu; x ^= x >> 13; x *= 0xC2B2AE35u; x ^= x >> 16;
        return (x & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>One side of a building: face 0 north, 1 east, 2 south, 3 west; shops show their front and sign on the street side.</summary>
    private void Facade(Building b, int face, float y0, float y1, Color32 tint, Vector3 center, Material facade)
    {
        var (start, end) = face switch
        {
            0 => (new Vector3(b.x0, 0f, b.z1), new Vector3(b.x1, 0f, b.z1)),
            1 => (new Vector3(b.x1, 0f, b.z1), new Vector3(b.x1, 0f, b.z0)),
            2 => (new Vector3(b.x1, 0f, b.z0), new Vector3(b.x0, 0f, b.z0)),
            _ => (new Vector3(b.x0, 0f, b.z0), new Vector3(b.x0, 0f, b.z1)),
        };
        var normal = CityPlan.ArmDirection(face);
        bool shop = b.shop && face == b.faceDir;
        float wallFrom = y0;
        if (shop)
        {
            _tiles.At(center, _m.shopFront).Wall(start.X, start.Z, end.X, end.Z, y0, y0 + ShopHeight, normal, Bay, ShopHeight, White);
            wallFrom = y0 + ShopHeight;
            Sign(start, end, normal, y0 + ShopHeight);
        }
        // Each facade starts at its own whole cell of the texture: the renderer draws which windows are lit
        // per cell, so facades that start alike still light different windows.
        float cell = _rng.Next(4096) * Bay;
        _tiles.At(center, facade).Wall(start.X, start.Z, end.X, end.Z, wallFrom, y1, normal, Bay, Storey, tint, cell, wallFrom - y0);
    }

    /// <summary>A shop sign over the front: a glowing panel with the shop's word, tinted one of a few colours.</summary>
    private void Sign(Vector3 start, Vector3 end, Vector3 normal, float y)
    {
        var mid = (start + end) / 2f;
        float len = Vector3.Distance(start, end);
        var col = (Color32)SignColours[_rng.Next(SignColours.Length)];
        // Eight times as wide as high, as a row of the sign picture.
        float halfW = MathF.Min(len * 0.35f, 3.2f), halfH = halfW / 8f;
        var c = mid + normal * 0.25f + Vector3.UnitY * (y + 0.45f);
        var mesh = _tiles.At(mid, _m.shopSign);
        mesh.TurnedBox(c, new Vector3(halfW, halfH, 0.2f), normal, col);
        int row = _rng.Next(CityTextures.SignWords.Length);
        int rows = CityTextures.SignWords.Length;
        float v1 = 1f - row / (float)rows, v0 = 1f - (row + 1) / (float)rows;
        // Left to right as someone in the street, facing the front, reads it.
        var along = CityPlan.RightOf(-normal);
        var f = c + normal * 0.21f;
        var a0 = f - along * halfW - Vector3.UnitY * halfH; var a1 = f + along * halfW - Vector3.UnitY * halfH;
        var b1 = f + along * halfW + Vector3.UnitY * halfH; var b0 = f - along * halfW + Vector3.UnitY * halfH;
        mesh.Quad(a0, b0, b1, a1, normal, new(0f, v0), new(0f, v1), new(1f, v1), new(1f, v0), col);
    }
}
