/*
 * Checks the garage camera that circles a target: dragging, pinching, the mouse wheel, the idle
 * turn and the cases where input is ignored. Orbit builds a garage with a pivot and the camera,
 * and its extra callback can add components to the camera's object. Input changes wantedYaw,
 * wantedPitch and distance, while the smoothed angles follow over later frames, so most tests read
 * the wanted values. The idle turn changes wantedYaw too, and tests that measure a drag hold it
 * off through timemovex.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Tests.Support;
using CityDrive.Tests.Ui;
using Xunit;
using CityDrive.Game.Cameras;
using CityDrive.Game.Garage;

namespace CityDrive.Tests.Garage;

public class OrbitCameraTests
{
    private static camorbit Orbit(out TestWorld world, Action<GameObject>? extra = null)
    {
        camorbit cam = null!;
        world = MenuWorld.Garage(() =>
        {
            // Left at the origin, so the expected camera position needs no pivot added to it.
            var pivot = new GameObject("pivot");
            var go = new GameObject("camera");
            // Pitch 10 and yaw 30 are the angles the drag rows count from.
            go.transform.rotation = Rot.Euler(10f, 30f, 0f);
            cam = go.AddComponent<camorbit>(c => { c.target = pivot.transform; c.distance = 4f; });
            extra?.Invoke(go);
        });
        return cam;
    }

    /// <summary>Finger 0 down at <paramref name="from"/> for a frame, then moved to <paramref name="to"/> (GUI pixels).</summary>
    private static void Drag(TestWorld w, Vector2 from, Vector2 to)
    {
        // A movement needs two frames, one for the landing and one for the new place. The finger
        // is then removed without a frame, so the lift is first seen in the caller's next one.
        w.input.fingers[0] = from; w.Frame();
        w.input.fingers[0] = to; w.Frame();
        w.input.fingers.Remove(0);
    }

    /// <summary>
    /// The rows give 25° of yaw and 12° of pitch for a pixel. Ten pixels down ask for 10 + 120 =
    /// 130° and are held at 80; ten up ask for -110° and are held at -20.
    /// </summary>
    [Theory]
    // GUI y grows downward, so a finger moving up the screen has a positive touch movement and lowers the pitch.
    [InlineData(4f, 0f, 30f + 4 * 25f, 10f)]
    [InlineData(0f, -1f, 30f, 10f - 12f)]
    [InlineData(0f, 1f, 30f, 10f + 12f)]
    [InlineData(0f, 10f, 30f, 80f)]     // pitch held at the upper limit
    [InlineData(0f, -10f, 30f, -20f)]   // and at the lower one
    public void One_finger_drag_turns_and_tilts_within_the_limits(float dx, float dyGui, float yaw, float pitch)
    {
        var cam = Orbit(out var w);
        using (w)
        {
            cam.timemovex = 100f; // no idle turn mixed into the figures
            float yaw0 = cam.wantedYaw;
            Drag(w, new Vector2(600, 300), new Vector2(600 + dx, 300 + dyGui));
            // The idle turn runs from the start and may have moved the yaw already, so the row's
            // change from 30 is added to the yaw read before the drag.
            Assert.Equal(yaw0 + (yaw - 30f), cam.wantedYaw, 3);
            Assert.Equal(pitch, cam.wantedPitch, 3);
            // The drag puts the idle count-down back to 7 s in place of the 100 set above.
            Assert.Equal(7f, cam.timemovex);
        }
    }

    [Fact]
    public void The_camera_sits_behind_and_above_the_smoothed_angles_around_the_target()
    {
        var cam = Orbit(out var w);
        using (w)
        {
            w.Frame(120); // past the first second the blend weight is 1
            // Taking the rotation the camera really has keeps the check independent of how far the
            // idle turn has come; the offset is 0.5 up and the distance of 4 back.
            var r = Rot.Euler(cam.transform.eulerAngles);
            var expected = Vector3.Transform(new Vector3(0f, 0.5f, -4f), r);
            Assert.True(Vector3.Distance(expected, cam.transform.position) < 1e-3f, $"{cam.transform.position} vs {expected}");
        }
    }

    [Fact]
    public void A_pinch_only_records_the_finger_distance_on_its_first_frame_then_spreading_100_px_comes_1_m_nearer()
    {
        var cam = Orbit(out var w);
        using (w)
        {
            w.input.fingers[0] = new Vector2(500, 300);
            w.input.fingers[1] = new Vector2(600, 300);
            w.Frame();
            Assert.Equal(4f, cam.distance);
            Assert.Equal(100f, cam.magn);
            w.input.fingers[1] = new Vector2(650, 300);  // 50 px wider: 0.5 m nearer
            w.Frame();
            Assert.Equal(3.5f, cam.distance, 4);
            w.input.fingers[1] = new Vector2(900, 300);  // far past the nearest distance
            w.Frame();
            Assert.Equal(cam.MinDist, cam.distance);
            // The fingers go from 400 px apart to 5, which asks for 3.95 m more and runs into the
            // far limit.
            w.input.fingers[1] = new Vector2(505, 300);
            w.Frame();
            Assert.Equal(cam.MaxDist, cam.distance);
        }
    }

    [Fact]
    public void A_finger_joining_a_moving_one_starts_no_zoom_until_the_next_frame()
    {
        var cam = Orbit(out var w);
        using (w)
        {
            w.input.fingers[0] = new Vector2(500, 300); w.Frame();
            w.input.fingers[0] = new Vector2(510, 300);
            // The new finger has no earlier distance to compare with, so the 390 px gap must not
            // count as spreading.
            w.input.fingers[1] = new Vector2(900, 300); w.Frame();
            Assert.Equal(4f, cam.distance);
        }
    }

    [Fact]
    public void The_mouse_wheel_zooms_within_the_pinch_limits()
    {
        var cam = Orbit(out var w);
        using (w)
        {
            w.input.scroll = 2f; w.Frame();
            // Two units of scroll bring the camera 0.5 m nearer, so the 10 and -20 below ask for
            // 2.5 m and 5 m and meet the limits.
            Assert.Equal(3.5f, cam.distance, 4);
            w.input.scroll = 10f; w.Frame();
            Assert.Equal(cam.MinDist, cam.distance);
            w.input.scroll = -20f; w.Frame();
            Assert.Equal(cam.MaxDist, cam.distance);
        }
    }

    [Fact]
    public void The_idle_turn_starts_at_once_and_again_seven_seconds_after_the_last_drag_even_with_a_resting_finger()
    {
        var cam = Orbit(out var w);
        using (w)
        {
            w.dt = 0.25f;
            float before = cam.wantedYaw;
            w.Frame(4);
            Assert.Equal(before + 5f, cam.wantedYaw, 3);    // 5° per second from the start

            Drag(w, new Vector2(600, 300), new Vector2(601, 300));
            float afterDrag = cam.wantedYaw;
            w.input.fingers[0] = new Vector2(601, 300);     // resting: the count-down still runs
            w.Frame(28);                                    // exactly 7 s
            Assert.Equal(afterDrag, cam.wantedYaw, 3);
            // Five more frames are 1.25 s, worth 6.25° at the full rate; the check only asks that
            // the turn has clearly resumed.
            w.Frame(5);
            Assert.True(cam.wantedYaw > afterDrag + 0.9f, $"yaw {cam.wantedYaw}, after the drag {afterDrag}");
        }
    }

    [Fact]
    public void While_the_options_menu_is_open_the_camera_ignores_input_and_stops_turning_but_keeps_gliding()
    {
        var cam = Orbit(out var w);
        using (w)
        {
            w.OpenOptions();
            float yaw = cam.wantedYaw, glide = cam.smoothedYaw;
            Drag(w, new Vector2(600, 300), new Vector2(700, 300));
            w.input.scroll = 3f; w.Frame(30);
            // Compared without a tolerance: neither the 100 px drag nor the idle turn may add
            // anything.
            Assert.Equal(yaw, cam.wantedYaw);
            Assert.Equal(4f, cam.distance);
            Assert.True(cam.smoothedYaw > glide, "the smoothed yaw keeps moving towards the wanted one");
        }
    }

    [Theory]
    [InlineData(1, true, false)]   // editing a slot, over the palette: picks colours, no turn
    [InlineData(0, true, true)]    // no slot edited: the same drag turns
    [InlineData(1, false, true)]   // editing, but outside the palette
    public void A_drag_over_the_palette_while_painting_does_not_turn_the_camera(int slot, bool overPalette, bool turns)
    {
        var cam = Orbit(out var w, go => go.AddComponent<CarColor>());
        using (w)
        {
            cam.timemovex = 100f;
            var palette = cam.GetComponent<CarColor>()!;
            // Set by hand so that (100, 500) lies inside the palette and (700, 300) outside it.
            palette._text = new Rect(20, 400, 300, 300);
            CarColor.ind = slot;
            float yaw = cam.wantedYaw;
            var from = overPalette ? new Vector2(100, 500) : new Vector2(700, 300);
            Drag(w, from, from + new Vector2(10, 0));
            Assert.Equal(turns, cam.wantedYaw > yaw + 1f);
        }
    }

    /// <summary>
    /// Worked through: -365 + 360 = -5 and 370 - 360 = 10 lie within the limits, -725 + 360 = -365
    /// is still too low and becomes -20, and 90 needs no wrap and is cut to 80.
    /// </summary>
    [Theory]
    [InlineData(-365f, -5f)]
    [InlineData(370f, 10f)]
    [InlineData(-725f, -20f)]   // a single wrap only, then the limit
    [InlineData(90f, 80f)]
    public void ClampAngle_wraps_once_then_limits(float angle, float expected) =>
        Assert.Equal(expected, camorbit.ClampAngle(angle, -20f, 80f), 3);
}
