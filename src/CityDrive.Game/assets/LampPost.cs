using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.World;
using CityDrive.Game.Sky;

namespace CityDrive.Game.Assets;

/// <summary>
/// The street lamp: a steel post held to its base by a breakable joint, an arm over the road and a
/// head whose light object carries the lamp light, the glowing lens and the lens flare. A car at
/// 20 km/h or more knocks it down; a touch at walking pace does not.
/// </summary>
public static class LampPost
{
    public const float Height = 6.5f, Reach = 1.6f, Mass = 150f;
    /// <summary>Newtons the base joint takes before it breaks: a 1.2 t car puts about 0.6e5 N on it at 5 km/h, 1.5e5 at 15 and 2.5e5 at 20 km/h.</summary>
    public const float BreakForce = 1.8e5f;
    public static readonly Vector3 LampPosition = new(0f, Height - 0.25f, Reach);

    /// <summary>Where the head's glow sits in the lamp's turned space (its z is down): a little below the lens.</summary>
    public static readonly Vector3 GlowBelowLens = new(0f, 0f, 0.2f);

    private static ref Mesh? _post => ref AssetCache.Current.post;
    private static ref Mesh? _lens => ref AssetCache.Current.lens;
    private static ref Mesh? _shard => ref AssetCache.Current.shard;

    /// <summary>Pole, arm and head housing, shared by every post (the base at the origin, the arm along +z).</summary>
    public static Mesh PostMesh => _post ??= MakePost();
    private static Mesh Lens => _lens ??= new CityMeshBox(new Vector3(-0.22f, -0.35f, -0.02f), new Vector3(0.22f, 0.35f, 0.06f)).mesh; // in the lamp's turned space: under the head
    private static Mesh Shard => _shard ??= new CityMeshBox(new Vector3(-0.06f, -0.01f, -0.05f), new Vector3(0.06f, 0.01f, 0.05f)).mesh;

    private static Mesh MakePost()
    {
        var m = new CityMesh();
        var white = new Color32(255, 255, 255, 255);
        m.Box(new Vector3(-0.18f, 0f, -0.18f), new Vector3(0.18f, 0.5f, 0.18f), 1f, white);
        m.Box(new Vector3(-0.09f, 0.5f, -0.09f), new Vector3(0.09f, Height, 0.09f), 1f, white);
        m.Box(new Vector3(-0.06f, Height - 0.1f, 0f), new Vector3(0.06f, Height, Reach), 1f, white);
        m.Box(new Vector3(-0.28f, Height - 0.25f, Reach - 0.42f), new Vector3(0.28f, Height + 0.05f, Reach + 0.42f), 1f, white);
        return m.Build("lamp post");
    }

    /// <summary>The post template, on the materials of one city scene (the lamp control switches the lens material).</summary>
    public static Template Template(CityMaterials mats) => new("lamp post", () => Build(mats));

    private static GameObject Build(CityMaterials mats)
    {
        var root = new GameObject("lamp post");
        root.AddMeshRenderer(PostMesh, mats.metal);
        root.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, Height / 2f, 0f); c.size = new Vector3(0.3f, Height, 0.3f); });
        root.AddComponent<Rigidbody>(r => { r.mass = Mass; r.centerOfMass = new Vector3(0f, Height * 0.4f, 0f); });
        root.AddComponent<FixedJoint>(j => j.breakForce = BreakForce);

        var lamp = new GameObject("lamp");
        lamp.transform.SetParent(root.transform, false);
        lamp.transform.localPosition = LampPosition;
        lamp.transform.localRotation = Rot.Euler(90f, 0f, 0f); // the light shines down
        lamp.AddComponent<Light>(l =>
        {
            l.type = LightType.Point; l.range = 26f; l.intensity = 1.15f;
            l.color = new Color(1f, 0.82f, 0.55f);
        });
        lamp.AddMeshRenderer(Lens, mats.lampLens).castShadows = false;
        // The head's glow hangs just under the lens: at the lamp's own point the lens and the housing
        // round it would hide most of it. It grows as the camera comes closer: 0.3 of a quarter screen at 8 m.
        var glow = new GameObject("glow");
        glow.transform.SetParent(lamp.transform, false);
        glow.transform.localPosition = GlowBelowLens;
        glow.AddComponent<LensFlare>(f => { f.brightness = 0.22f; f.color = new Color(1f, 0.8f, 0.5f); });
        glow.AddComponent<lightsSkr>(s => s.size = 2.4f);

        root.AddComponent<StolbBrok>(s => s.light = lamp);
        root.AddComponent<LampGlass>(g => { g.shard = Shard; g.glass = mats.glass; });
        return root;
    }
}

/// <summary>A closed box mesh between two corners (small props).</summary>
public readonly struct CityMeshBox
{
    public readonly Mesh mesh;
    public CityMeshBox(Vector3 min, Vector3 max)
    {
        var m = new CityMesh();
        var white = new Color32(255, 255, 255, 255);
        m.Box(min, max, 1f, white);
        m.Flat(min.X, min.Z, max.X, max.Z, min.Y, 1f, white, down: true);
        mesh = m.Build("box");
    }
}
