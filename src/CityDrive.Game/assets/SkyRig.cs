using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Sky;

namespace CityDrive.Game.Assets;

/// <summary>
/// The city's sky: the day-night rig (sun and moon with their glows, stars) on a layer of its own around the
/// world origin, the sky camera that draws it behind the main camera, the sky material and the day's table of
/// lighting transitions. The day lasts 24 real minutes; a city by day starts in the morning, by night late at night.
/// </summary>
public static class SkyRig
{
    public const int SkyLayer = 30;
    /// <summary>Distance of the sun and moon from the sky's centre: well inside the shortest draw distance of any quality level.</summary>
    public const float Radius = 200f;
    public const float DayMinutes = 24f;
    public const float MorningHour = 7.5f, LateNightHour = 23.5f;

    public static GameTime Build(bool night, Camera main)
    {
        RenderSettings.skybox = SkyMaterial();
        // The main camera draws the city over the sky camera's picture.
        main.clearFlags = CameraClearFlags.Depth;
        main.cullingMask &= ~(1 << SkyLayer);
        SkyCamera(main);

        var rig = new GameObject("Sky rig") { layer = SkyLayer };
        var sun = Sun(rig);
        var moon = Moon(rig);
        Glow("Sun glow", rig, new Vector3(0f, -Radius * 0.97f, 0f), new Color(1f, 0.62f, 0.32f), SkyPictures.Glow);
        Glow("Moon glow", rig, MoonPlace * 0.97f, new Color(0.45f, 0.55f, 0.8f), SkyPictures.MoonGlow);
        Stars(rig);

        var table = Transitions();
        rig.AddComponent<CityLightsByClock>();
        return rig.AddComponent<GameTime>(g =>
        {
            g.sun = sun; g.moon = moon;
            g.timeOfDayTransitions = table;
            g.dayCycleInMinutes = DayMinutes;
            g.timeInHours = night ? LateNightHour : MorningHour;
            g.InitialStateIndex = Array.FindIndex(table, t => t.name == (night ? "Night" : "Morning"));
        });
    }

    /// <summary>Night, dawn, morning, day, evening and dusk. Aux colour 1 is the windows' glow, aux colour 2 the street lamps (on above 0.5).</summary>
    public static TimeOfDayTransition[] Transitions() => new[]
    {
        Row("Night", 20.5f, 1.5f, sky: 1f, tint: G(0.5f), fog: new Color(0.05f, 0.06f, 0.1f), fogD: 0.0035f,
            sun: new Color(0.4f, 0.45f, 0.7f), sunI: 0f, sunTint: Transparent, moonTint: new Color(0.95f, 0.95f, 1f, 1f),
            ambient: new Color(0.1f, 0.11f, 0.16f), windows: 1f, lamps: 1f),
        Row("Dawn", 4.5f, 1.5f, sky: 0.55f, tint: new Color(0.62f, 0.48f, 0.5f), fog: new Color(0.55f, 0.45f, 0.45f), fogD: 0.003f,
            sun: new Color(1f, 0.6f, 0.4f), sunI: 0.45f, sunTint: new Color(0.6f, 0.35f, 0.2f, 1f), moonTint: new Color(0.9f, 0.9f, 1f, 0.3f),
            ambient: new Color(0.25f, 0.22f, 0.25f), windows: 0.4f, lamps: 0f),
        Row("Morning", 6f, 2f, sky: 0.05f, tint: new Color(0.52f, 0.5f, 0.48f), fog: new Color(0.7f, 0.72f, 0.75f), fogD: 0.0018f,
            sun: new Color(1f, 0.9f, 0.75f), sunI: 0.85f, sunTint: new Color(0.6f, 0.5f, 0.35f, 1f), moonTint: new Color(0.9f, 0.9f, 1f, 0f),
            ambient: new Color(0.36f, 0.37f, 0.4f), windows: 0f, lamps: 0f),
        Row("Day", 9f, 2f, sky: 0f, tint: G(0.5f), fog: new Color(0.72f, 0.8f, 0.9f), fogD: 0.0012f,
            sun: new Color(1f, 0.98f, 0.93f), sunI: 1f, sunTint: new Color(0.6f, 0.58f, 0.5f, 1f), moonTint: new Color(0.9f, 0.9f, 1f, 0f),
            ambient: new Color(0.42f, 0.44f, 0.48f), windows: 0f, lamps: 0f),
        Row("Evening", 16f, 2f, sky: 0.1f, tint: new Color(0.56f, 0.48f, 0.42f), fog: new Color(0.78f, 0.68f, 0.58f), fogD: 0.0016f,
            sun: new Color(1f, 0.78f, 0.55f), sunI: 0.8f, sunTint: new Color(0.6f, 0.42f, 0.25f, 1f), moonTint: new Color(0.9f, 0.9f, 1f, 0f),
            ambient: new Color(0.36f, 0.33f, 0.33f), windows: 0.2f, lamps: 0f),
        Row("Dusk", 18f, 2f, sky: 0.6f, tint: new Color(0.7f, 0.4f, 0.36f), fog: new Color(0.5f, 0.32f, 0.3f), fogD: 0.0028f,
            sun: new Color(1f, 0.42f, 0.25f), sunI: 0.3f, sunTint: new Color(0.7f, 0.25f, 0.12f, 1f), moonTint: new Color(0.9f, 0.9f, 1f, 0.5f),
            ambient: new Color(0.2f, 0.16f, 0.18f), windows: 0.8f, lamps: 1f),
    };

    private static readonly Color Transparent = new(0f, 0f, 0f, 0f);
    private static Color G(float v) => new(v, v, v, 1f);

    private static TimeOfDayTransition Row(string name, float start, float hours, float sky, Color tint, Color fog, float fogD,
        Color sun, float sunI, Color sunTint, Color moonTint, Color ambient, float windows, float lamps) => new()
    {
        name = name, startHour = start, durationInHours = hours,
        skyboxBlendValue = sky, skyboxTintColor = tint, fogColor = fog, fogDensity = fogD,
        sunColor = sun, sunIntensity = sunI, sunTintColor = sunTint, moonTintColor = moonTint, ambientLight = ambient,
        auxColor1 = new Color(1f, 0.85f, 0.55f, windows), auxColor2 = new Color(lamps, lamps, lamps, 1f),
    };

    /// <summary>Day gradient (blue sky, pale horizon) and night gradient (deep blue), blended by "_Blend".</summary>
    public static Material SkyMaterial()
    {
        var m = new Material("citySky", "Sky");
        m.SetColor("_SkyColor", new Color(0.22f, 0.44f, 0.82f));
        m.SetColor("_HorizonColor", new Color(0.74f, 0.83f, 0.93f));
        m.SetColor("_GroundColor", new Color(0.45f, 0.47f, 0.5f));
        m.SetColor("_SkyColor2", new Color(0.01f, 0.015f, 0.05f));
        m.SetColor("_HorizonColor2", new Color(0.07f, 0.08f, 0.16f));
        m.SetColor("_GroundColor2", new Color(0.03f, 0.03f, 0.05f));
        m.SetFloat("_Blend", 0f);
        m.SetColor("_Tint", G(0.5f));
        return m;
    }

    private static void SkyCamera(Camera main)
    {
        var go = new GameObject("Sky Camera") { layer = SkyLayer };
        go.AddComponent<Camera>(c =>
        {
            c.depth = main.depth - 1f;
            c.clearFlags = CameraClearFlags.Skybox;
            c.cullingMask = 1 << SkyLayer;
            c.nearClipPlane = 1f;
            c.farClipPlane = Radius * 1.5f;
        });
        go.AddComponent<SkyCameraController>();
        go.AddComponent<SkyCameraFollow>(f => f.target = main);
    }

    /// <summary>The sun below the rig's centre (the rig's turn brings it overhead at noon), facing and lighting the centre.</summary>
    private static GameObject Sun(GameObject rig)
    {
        var sun = Child("Sun", rig, new Vector3(0f, -Radius, 0f), Rot.Euler(-90f, 0f, 0f));
        var m = new Material("sunDisc", "Additive") { mainTexture = SkyPictures.Sun };
        m.SetColor("_TintColor", new Color(0.6f, 0.58f, 0.5f, 1f));
        sun.AddMeshRenderer(FacingQuad("sunDisc"), m).castShadows = false;
        sun.AddComponent<SizeController>(s => { s.minSize = 12f; s.maxSize = 20f; });
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1f; l.shadows = true; });
        sun.AddComponent<SunShadowSwitch>();
        RenderSettings.sun = sun.GetComponent<Light>();
        return sun;
    }

    /// <summary>Elevation of the moon at its highest, degrees, and the hour it stands there, due east.</summary>
    public const float MoonTop = 16f, MoonTopHour = 23f;

    /// <summary>
    /// Where the moon sits on the rig. Opposite the sun it would stand near the zenith all night, out of every view
    /// from a car. Set beside the rig's axis, it keeps to the eastern sky instead: it rises in the east-south-east at
    /// dusk, climbs to <see cref="MoonTop"/> degrees over the east (where the east-west avenue leads) and sets in the
    /// east-north-east at dawn, low enough to stand in the view of a car driving east.
    /// </summary>
    public static Vector3 MoonPlace
    {
        get
        {
            float e = MoonTop * MathF.PI / 180f;
            var top = new Vector3(MathF.Cos(e), MathF.Sin(e), 0f) * Radius;
            // The rig turns by hour × 15 degrees: undo the turn of the hour at which the moon stands highest.
            return Vector3.Transform(top, Quaternion.Inverse(Rot.Euler(MoonTopHour * 15f, 0f, 0f)));
        }
    }

    private static GameObject Moon(GameObject rig)
    {
        var place = MoonPlace;
        var moon = Child("Moon", rig, place, Rot.LookRotation(-Vector3.Normalize(place)));
        var m = new Material("moonDisc", "Transparent") { mainTexture = SkyPictures.Moon, color = new Color(0.9f, 0.9f, 1f, 1f) };
        moon.AddMeshRenderer(FacingQuad("moonDisc"), m).castShadows = false;
        moon.AddComponent<SizeController>(s => { s.minSize = 9f; s.maxSize = 15f; });
        return moon;
    }

    /// <summary>A broad soft glow at the horizon under a sun or moon: a level sprite that the glow controller turns to face the rig's centre.</summary>
    private static void Glow(string name, GameObject rig, Vector3 local, Color c, Texture2D picture)
    {
        var go = Child(name, rig, local, Quaternion.Identity);
        var m = new Material(name, "Additive") { mainTexture = picture };
        m.SetColor("_TintColor", new Color(0.5f, 0.5f, 0.5f, 0f));
        m.color = c;
        go.AddMeshRenderer(MeshBuilder.LevelSquare(name, 160f), m).castShadows = false;
        go.AddComponent<SkyGlowController>();
    }

    private static void Stars(GameObject rig)
    {
        var go = Child("Stars", rig, Vector3.Zero, Quaternion.Identity);
        var m = new Material("stars", "Additive") { mainTexture = SkyPictures.Star };
        m.SetColor("_TintColor", new Color(0.5f, 0.5f, 0.5f, 0f));
        go.AddMeshRenderer(StarMesh(1500, Radius * 1.05f), m).castShadows = false;
        go.AddComponent<StarField>();
    }

    private static GameObject Child(string name, GameObject parent, Vector3 local, Quaternion rotation)
    {
        var go = new GameObject(name) { layer = SkyLayer };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        go.transform.localRotation = rotation;
        return go;
    }

    /// <summary>A unit square in the local x-y plane whose front faces along +z (towards what the object looks at).</summary>
    private static Mesh FacingQuad(string name)
    {
        var mesh = new Mesh
        {
            name = name,
            vertices = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f) },
            uv = new[] { new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(0f, 0f) },
            triangles = new[] { 0, 2, 1, 0, 3, 2 },
        };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>Small squares facing the centre, scattered over the sphere with a fixed seed (the same sky every night).</summary>
    private static Mesh StarMesh(int count, float radius)
    {
        var rnd = new System.Random(1971);
        var v = new List<Vector3>(); var uv = new List<Vector2>(); var cols = new List<Color32>(); var tri = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var d = Vector3.Normalize(new Vector3((float)(rnd.NextDouble() * 2 - 1), (float)(rnd.NextDouble() * 2 - 1), (float)(rnd.NextDouble() * 2 - 1)));
            if (float.IsNaN(d.X)) continue;
            float size = 0.35f + (float)rnd.NextDouble() * (float)rnd.NextDouble() * 1.1f;
            byte b = (byte)(120 + rnd.Next(136));
            var up = MathF.Abs(d.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
            var u = Vector3.Normalize(Vector3.Cross(Vector3.Cross(d, up), d));
            var r = Vector3.Cross(u, d);
            var p = d * radius;
            int k = v.Count;
            v.Add(p - r * size - u * size); v.Add(p - r * size + u * size); v.Add(p + r * size + u * size); v.Add(p + r * size - u * size);
            uv.Add(new Vector2(0f, 0f)); uv.Add(new Vector2(0f, 1f)); uv.Add(new Vector2(1f, 1f)); uv.Add(new Vector2(1f, 0f));
            for (int c = 0; c < 4; c++) cols.Add(new Color32(b, b, (byte)Math.Min(255, b + 20), 255));
            tri.AddRange(new[] { k, k + 1, k + 2, k, k + 2, k + 3 });
        }
        var mesh = new Mesh { name = "stars", vertices = v.ToArray(), uv = uv.ToArray(), colors = cols.ToArray(), triangles = tri.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }
}
