using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Raylib;
using Xunit;

namespace CityDrive.Tests.Window;

/// <summary>The left-handed world as OpenGL is given it: the same matrices the renderer uses, without a window.</summary>
public class GlSpaceTests
{
    private static readonly Matrix4x4 Proj = GlSpace.Perspective(60f, 16f / 9f, 0.3f, 1000f);

    [Theory]
    [InlineData(0f, 10f, 0f, 10f, 1, 0)]     // facing +z: +x is on the right
    [InlineData(0f, 0f, 5f, 10f, 0, 1)]      // facing +z: +y is on top
    [InlineData(90f, 10f, 0f, -5f, 1, 0)]    // turned right to face +x: -z is on the right
    [InlineData(90f, 10f, 4f, 0f, 0, 1)]
    public void Points_land_where_a_left_handed_camera_sees_them(float yaw, float x, float y, float z, int right, int up)
    {
        var turn = Rot.Euler(new Vector3(0f, yaw, 0f));
        var view = GlSpace.View(Vector3.Zero, turn);
        var ndc = GlSpace.ToNdc(new Vector3(x, y, z), view, Proj);
        Assert.NotNull(ndc);
        if (right != 0) Assert.True(ndc!.Value.X > 0.1f, $"x = {ndc.Value.X}");
        if (up != 0) Assert.True(ndc!.Value.Y > 0.1f, $"y = {ndc.Value.Y}");
        Assert.InRange(ndc!.Value.Z, -1f, 1f);
        var behind = -5f * Vector3.Transform(Vector3.UnitZ, turn);
        Assert.Null(GlSpace.ToNdc(behind, view, Proj));
    }

    [Fact]
    public void A_front_face_seen_from_the_front_is_counter_clockwise_for_OpenGL_once_its_winding_is_flipped()
    {
        var view = GlSpace.View(Vector3.Zero, Quaternion.Identity);
        // Clockwise seen from the camera, so its normal (b - a) x (c - a) points back at it.
        Vector3 a = new(-1f, -1f, 10f), b = new(-1f, 1f, 10f), c = new(1f, 1f, 10f);
        Assert.True(Vector3.Cross(b - a, c - a).Z < 0f);
        // Uploaded as a, c, b.
        var p = new[] { a, c, b }.Select(v => GlSpace.ToNdc(v, view, Proj)!.Value).ToArray();
        float area = (p[1].X - p[0].X) * (p[2].Y - p[0].Y) - (p[2].X - p[0].X) * (p[1].Y - p[0].Y);
        Assert.True(area > 0f, "OpenGL would cull the front face");
    }

    [Fact]
    public void The_view_volume_keeps_what_is_ahead_within_the_far_plane()
    {
        var view = GlSpace.View(new Vector3(0f, 2f, 0f), Quaternion.Identity);
        var planes = new Vector4[6];
        GlSpace.FrustumPlanes(GlSpace.Flip * view * GlSpace.Perspective(60f, 1.5f, 0.5f, 100f), planes);
        Assert.True(GlSpace.SphereVisible(planes, new Vector3(0f, 2f, 50f), 1f));
        Assert.False(GlSpace.SphereVisible(planes, new Vector3(0f, 2f, -10f), 1f));
        Assert.False(GlSpace.SphereVisible(planes, new Vector3(0f, 2f, 120f), 1f));
        Assert.True(GlSpace.SphereVisible(planes, new Vector3(0f, 2f, 101f), 5f));
        Assert.False(GlSpace.SphereVisible(planes, new Vector3(80f, 2f, 20f), 1f));
    }
}
