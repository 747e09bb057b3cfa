/*
 * Builds the static garage room in code and returns its root object, with the floor's top at y = 0
 * and the plinth at the centre. Build gathers boxes and cylinders in mesh builders, one builder
 * per material, and Part turns each finished mesh into a child of the root. SideWall adds to the
 * wall and glass builders together, so it has to run before either is built. Lamp then hangs the
 * lights under the same root, while ambient light and fog are set globally. All four sides are
 * walled and the top is left open.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;

namespace CityDrive.Game.Garage;

/// <summary>The garage's room: a polished floor, three walls with light strips, ceiling lamps and a turning-plinth under the car on show.</summary>
public static class Showroom
{
    /// <summary>
    /// The ring around the foot is 0.04 high, so PlinthHeight has to stay above that or the ring's
    /// disc covers the plinth.
    /// </summary>
    public const float PlinthRadius = 3.1f, PlinthHeight = 0.12f;

    public static GameObject Build()
    {
        var room = new GameObject("Showroom");
        var floor = new Material("showroom floor") { color = new Color(0.16f, 0.17f, 0.19f) };
        var wall = new Material("showroom wall") { color = new Color(0.36f, 0.38f, 0.42f) };
        var trim = new Material("showroom trim") { color = new Color(0.10f, 0.11f, 0.13f) };
        var plinth = new Material("plinth") { color = new Color(0.55f, 0.57f, 0.6f) };
        var plinthRing = new Material("plinth ring", "Unlit") { color = new Color(0.35f, 0.75f, 1f), emission = new Color(0.35f, 0.75f, 1f) };
        var strip = new Material("light strip", "Unlit") { color = new Color(0.92f, 0.95f, 1f), emission = new Color(0.92f, 0.95f, 1f) };

        // Height must stay above WindowTop, because the wall over the windows is height -
        // WindowTop tall (7 - 6.5 = 0.5).
        const float size = 24f, height = 7f, half = size / 2f;
        Part("floor", new MeshBuilder().Box(new Vector3(0f, -0.05f, 0f), new Vector3(size, 0.1f, size)).Build("floor"), floor, room.transform);
        var walls = new MeshBuilder()
            .Box(new Vector3(0f, height / 2f, half), new Vector3(size, height, 0.3f))
            .Box(new Vector3(0f, height / 2f, -half), new Vector3(size, height, 0.3f));
        var glass = new MeshBuilder();
        foreach (float side in new[] { -half, half }) SideWall(walls, glass, side, size, height);
        Part("walls", walls.Build("walls"), wall, room.transform);
        Part("windows", glass.Build("windows"), new Material("showroom glass", "Transparent") { color = new Color(0.55f, 0.65f, 0.75f, 0.18f) }, room.transform);
        // Wall boxes are 0.3 thick and centred on half, so their inner face is at 12 - 0.15 =
        // 11.85. The skirting spans 11.75 to 11.85 and touches it; the -z wall gets none.
        var skirting = new MeshBuilder()
            .Box(new Vector3(0f, 0.2f, half - 0.2f), new Vector3(size, 0.4f, 0.1f))
            .Box(new Vector3(-half + 0.2f, 0.2f, 0f), new Vector3(0.1f, 0.4f, size))
            .Box(new Vector3(half - 0.2f, 0.2f, 0f), new Vector3(0.1f, 0.4f, size));
        Part("skirting", skirting.Build("skirting"), trim, room.transform);
        var strips = new MeshBuilder();
        for (int i = -2; i <= 2; i++)
            strips.Box(new Vector3(i * 3.6f, 3.4f, half - 0.17f), new Vector3(0.18f, 4.2f, 0.04f));
        // Spans y 4.12 to 4.28, so it stays on solid wall below WindowBottom.
        strips.Box(new Vector3(-half + 0.17f, 4.2f, 0f), new Vector3(0.04f, 0.16f, size * 0.8f));
        strips.Box(new Vector3(half - 0.17f, 4.2f, 0f), new Vector3(0.04f, 0.16f, size * 0.8f));
        Part("light strips", strips.Build("strips"), strip, room.transform);

        Part("plinth", new MeshBuilder().CylinderY(new Vector3(0f, PlinthHeight / 2f, 0f), PlinthRadius, PlinthHeight, 48).Build("plinth"), plinth, room.transform);
        // Only the outer 0.08 shows, as a glowing rim; the plinth hides the rest.
        Part("plinth ring", new MeshBuilder().CylinderY(new Vector3(0f, 0.02f, 0f), PlinthRadius + 0.08f, 0.04f, 48).Build("ring"), plinthRing, room.transform);

        // A warm key light over the car, two cool fills and soft ambient light.
        Lamp(room, "key lamp", new Vector3(0f, 6.2f, -1.5f), LightType.Spot, new Color(1f, 0.95f, 0.88f), 2.4f, 16f, 75f, new Vector3(90f, 0f, 0f));
        Lamp(room, "fill lamp left", new Vector3(-6f, 5f, -5f), LightType.Point, new Color(0.75f, 0.85f, 1f), 1.2f, 14f, 0f, Vector3.Zero);
        Lamp(room, "fill lamp right", new Vector3(6f, 5f, 5f), LightType.Point, new Color(0.75f, 0.85f, 1f), 1.2f, 14f, 0f, Vector3.Zero);
        // These are global settings, not part of the room object, so they outlast it until
        // something else sets them.
        RenderSettings.ambientLight = new Color(0.34f, 0.35f, 0.4f);
        RenderSettings.fog = false;
        return room;
    }

    /// <summary>Windows from this height up to <see cref="WindowTop"/> run along both side walls: the sky shows through them.</summary>
    public const float WindowBottom = 4.7f, WindowTop = 6.5f;

    /// <summary>A side wall with a band of windows between pillars, and the panes of glass in it.</summary>
    private static void SideWall(MeshBuilder walls, MeshBuilder glass, float x, float size, float height)
    {
        walls.Box(new Vector3(x, WindowBottom / 2f, 0f), new Vector3(0.3f, WindowBottom, size));
        walls.Box(new Vector3(x, (WindowTop + height) / 2f, 0f), new Vector3(0.3f, height - WindowTop, size));
        const int panes = 6;
        float pane = size / panes, band = WindowTop - WindowBottom;
        // Seven pillars for six panes: with size 24 they stand every 4 units from z = -12 to 12,
        // the end ones merging into the corners.
        for (int i = 0; i <= panes; i++)
            walls.Box(new Vector3(x, (WindowBottom + WindowTop) / 2f, -size / 2f + i * pane), new Vector3(0.3f, band, 0.35f));
        // One sheet runs the whole length; at 0.04 thick it disappears inside the 0.3 thick
        // pillars, which divide it into panes.
        glass.Box(new Vector3(x, (WindowBottom + WindowTop) / 2f, 0f), new Vector3(0.04f, band, size));
    }

    private static void Part(string name, Mesh mesh, Material material, Transform parent)
    {
        // The vertices are already in room coordinates, so the object gets no position of its own.
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddMeshRenderer(mesh, material);
    }

    private static void Lamp(GameObject room, string name, Vector3 at, LightType type, Color color, float intensity, float range, float angle, Vector3 euler)
    {
        var go = new GameObject(name);
        go.transform.SetParent(room.transform, false);
        go.transform.localPosition = at;
        go.transform.localRotation = Rot.Euler(euler);
        go.AddComponent<Light>(l =>
        {
            // Only the spot type casts shadows; the point lamps pass 0 for the angle, which has no
            // meaning for them.
            l.type = type; l.color = color; l.intensity = intensity; l.range = range; l.spotAngle = angle; l.shadows = type == LightType.Spot;
            // The turntable's spotlight keeps its per-pixel slot when the shown car's headlights come on.
            if (type == LightType.Spot) l.renderMode = LightRenderMode.ForcePixel;
        });
    }
}
