using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// Show cars for the garage: a body in the first paint colour, a cabin in the second, wheels, and the
/// headlight and indicator lamps that <see cref="lightsGar"/> switches. Six body shapes, one per car.
/// </summary>
public static class GarageCars
{
    /// <summary>Length, width, body height, cabin length and height, cabin shift to the rear, wheel radius.</summary>
    private readonly record struct Shape(string name, float length, float width, float body, float cabinLength, float cabin, float cabinBack, float wheel);

    private static readonly Shape[] Shapes =
    {
        new("hatchback", 3.9f, 1.75f, 0.62f, 2.0f, 0.58f, 0.35f, 0.32f),
        new("pickup", 4.9f, 1.9f, 0.72f, 1.6f, 0.68f, -0.6f, 0.38f),
        new("suv", 4.6f, 1.9f, 0.82f, 2.6f, 0.7f, 0.35f, 0.40f),
        new("sedan", 4.5f, 1.8f, 0.6f, 2.2f, 0.55f, 0.1f, 0.33f),
        new("coupe", 4.3f, 1.85f, 0.52f, 1.8f, 0.46f, 0.25f, 0.33f),
        new("van", 4.8f, 1.9f, 0.95f, 3.2f, 0.85f, 0.55f, 0.36f),
    };

    public static int Count => Shapes.Length;

    /// <summary>The six templates, painted with the two shared paint materials.</summary>
    public static Template[] Templates(Material paint1, Material paint2)
    {
        var tyre = new Material("tyre") { color = new Color(0.06f, 0.06f, 0.07f) };
        var rim = new Material("rim") { color = new Color(0.75f, 0.77f, 0.8f) };
        var glass = new Material("glass") { color = new Color(0.08f, 0.1f, 0.13f) };
        var lens = new Material("lens") { color = new Color(0.9f, 0.92f, 0.95f) };
        var beam = new Material("lamp lit", "Unlit") { color = new Color(1f, 0.97f, 0.85f), emission = new Color(1f, 0.97f, 0.85f) };
        var amber = new Material("indicator lit", "Unlit") { color = new Color(1f, 0.6f, 0.05f), emission = new Color(1f, 0.6f, 0.05f) };
        var rear = new Material("tail lamp") { color = new Color(0.55f, 0.04f, 0.04f) };
        var t = new Template[Shapes.Length];
        for (int i = 0; i < Shapes.Length; i++)
        {
            var shape = Shapes[i];
            t[i] = new Template("garage car " + shape.name, () => Build(shape, paint1, paint2, tyre, rim, glass, lens, beam, amber, rear));
        }
        return t;
    }

    private static GameObject Build(Shape s, Material paint1, Material paint2, Material tyre, Material rim, Material glass,
        Material lens, Material beam, Material amber, Material rear)
    {
        var root = new GameObject("car " + s.name);
        float ground = s.wheel * 0.55f;          // underside of the body
        float bodyY = ground + s.body / 2f;
        float half = s.length / 2f, w = s.width / 2f;

        MeshKit.Object("body", new MeshKit().Box(new Vector3(0f, bodyY, 0f), new Vector3(s.width, s.body, s.length)).Build("body"), paint1, root.transform);
        float cabinZ = -s.cabinBack;
        float cabinY = ground + s.body + s.cabin / 2f;
        MeshKit.Object("cabin", new MeshKit().Box(new Vector3(0f, cabinY, cabinZ), new Vector3(s.width * 0.86f, s.cabin, s.cabinLength)).Build("cabin"), paint2, root.transform);
        // Windows: thin dark panels just outside the cabin's sides, front and back.
        var win = new MeshKit()
            .Box(new Vector3(0f, cabinY + 0.04f, cabinZ + s.cabinLength / 2f + 0.005f), new Vector3(s.width * 0.78f, s.cabin * 0.62f, 0.02f))
            .Box(new Vector3(0f, cabinY + 0.04f, cabinZ - s.cabinLength / 2f - 0.005f), new Vector3(s.width * 0.78f, s.cabin * 0.62f, 0.02f))
            .Box(new Vector3(s.width * 0.43f + 0.005f, cabinY + 0.04f, cabinZ), new Vector3(0.02f, s.cabin * 0.6f, s.cabinLength * 0.86f))
            .Box(new Vector3(-s.width * 0.43f - 0.005f, cabinY + 0.04f, cabinZ), new Vector3(0.02f, s.cabin * 0.6f, s.cabinLength * 0.86f));
        MeshKit.Object("windows", win.Build("windows"), glass, root.transform);

        float axle = half - s.wheel * 1.6f;
        foreach (var (name, x, z) in new[] { ("wheel FL", -w, axle), ("wheel FR", w, axle), ("wheel RL", -w, -axle), ("wheel RR", w, -axle) })
        {
            var wheel = MeshKit.Object(name, new MeshKit().Cylinder(Vector3.Zero, s.wheel, 0.24f, 20, true).Build("tyre"), tyre, root.transform);
            wheel.transform.localPosition = new Vector3(x + (x < 0 ? 0.02f : -0.02f), s.wheel, z);
            MeshKit.Object("rim", new MeshKit().Cylinder(Vector3.Zero, s.wheel * 0.58f, 0.26f, 16, true).Build("rim"), rim, wheel.transform);
        }

        // Lamp lenses are always there; the lit parts below are what lightsGar switches.
        float lampY = bodyY + s.body * 0.18f, front = half + 0.01f;
        var lenses = new MeshKit()
            .Box(new Vector3(-w + 0.28f, lampY, front), new Vector3(0.36f, 0.14f, 0.03f))
            .Box(new Vector3(w - 0.28f, lampY, front), new Vector3(0.36f, 0.14f, 0.03f));
        MeshKit.Object("headlight lenses", lenses.Build("lenses"), lens, root.transform);
        var tails = new MeshKit()
            .Box(new Vector3(-w + 0.25f, lampY, -front), new Vector3(0.32f, 0.12f, 0.03f))
            .Box(new Vector3(w - 0.25f, lampY, -front), new Vector3(0.32f, 0.12f, 0.03f));
        MeshKit.Object("tail lamps", tails.Build("tails"), rear, root.transform);

        var lightL = Headlight("light", new Vector3(-w + 0.28f, lampY, front + 0.02f), beam, root.transform);
        var lightR = Headlight("light2", new Vector3(w - 0.28f, lampY, front + 0.02f), beam, root.transform);
        var povoL = Indicator("povoL", -w, half, lampY, amber, root.transform);
        var povoR = Indicator("povoR", w, half, lampY, amber, root.transform);

        root.AddComponent<lightsGar>(l => { l.light = lightL; l.light2 = lightR; l.povoL = povoL; l.povoR = povoR; });
        return root;
    }

    private static GameObject Headlight(string name, Vector3 at, Material lit, Transform parent)
    {
        var go = MeshKit.Object(name, new MeshKit().Box(Vector3.Zero, new Vector3(0.34f, 0.12f, 0.02f)).Build("lamp"), lit, parent);
        go.transform.localPosition = at;
        go.AddComponent<Light>(l => { l.type = LightType.Spot; l.color = new Color(1f, 0.96f, 0.86f); l.intensity = 2.2f; l.range = 14f; l.spotAngle = 60f; });
        go.SetActive(false);
        return go;
    }

    /// <summary>Both corners of one side (front and rear) light together.</summary>
    private static GameObject Indicator(string name, float side, float half, float y, Material lit, Transform parent)
    {
        float x = side < 0 ? side + 0.06f : side - 0.06f;
        var mesh = new MeshKit()
            .Box(new Vector3(x, y, half + 0.03f), new Vector3(0.1f, 0.1f, 0.03f))
            .Box(new Vector3(x, y, -half - 0.03f), new Vector3(0.1f, 0.1f, 0.03f))
            .Box(new Vector3(side + (side < 0 ? -0.01f : 0.01f), y, half - 0.5f), new Vector3(0.03f, 0.06f, 0.14f));
        var go = MeshKit.Object(name, mesh.Build("indicator"), lit, parent);
        var glow = new GameObject(name + " glow");
        glow.transform.SetParent(go.transform, false);
        glow.transform.localPosition = new Vector3(side * 1.2f, y, half * 0.8f);
        glow.AddComponent<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.6f, 0.1f); l.intensity = 1.2f; l.range = 3f; });
        go.SetActive(false);
        return go;
    }
}
