/*
 * Steps a Svetofor by hand through its cycle and checks which phase number it reports and which
 * lamp groups are on. Light builds a world with the controller disabled, so the tests set the time
 * and call Step themselves, and On turns the lamps into a string to compare. With the default
 * boundaries phase 1 lies between 15 and 16 seconds, and a full cycle takes 32. The last test
 * leaves the controller enabled and lets the world's own frames run it.
 */
using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Traffic;

namespace CityDrive.Tests.Traffic;

public class SvetoforTests
{
    /// <summary>A controller with one object per group; the test runs its frames.</summary>
    private static (TestWorld w, Svetofor s, GameObject[] lamps) Light(float t1 = 15f, float t2 = 16f)
    {
        Svetofor s = null!;
        var lamps = new GameObject[4];
        var w = new TestWorld(scene: () =>
        {
            for (int k = 0; k < 4; k++) lamps[k] = new GameObject("lamp" + k);
            s = new GameObject("light").AddComponent<Svetofor>(x =>
            {
                x.t1 = t1; x.t2 = t2;
                x.o1 = new[] { lamps[0] }; x.o2 = new[] { lamps[1] }; x.o3 = new[] { lamps[2] }; x.o4 = new[] { lamps[3] };
            });
            s.enabled = false;
        });
        w.Load();
        return (w, s, lamps);
    }

    /// <summary>
    /// One digit per lamp in array order: "0100" means that only the second group's lamp is on.
    /// </summary>
    private static string On(GameObject[] lamps) => string.Concat(lamps.Select(l => l.activeSelf ? '1' : '0'));

    /// <summary>
    /// The start time is stepped by 0.01 s before the check: 15.5 becomes 15.51, past t1 = 15 and
    /// short of t2 = 16, which is phase 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 0, "1000")]
    [InlineData(15.5f, 1, "0100")]
    [InlineData(20f, 2, "0010")]
    [InlineData(31.5f, 3, "0001")]
    public void Each_phase_shows_exactly_its_group(float start, short phase, string on)
    {
        var (w, s, lamps) = Light();
        using var _ = w;
        s.time = start;
        s.Step(0.01f);
        Assert.Equal(phase, s.n);
        Assert.Equal(on, On(lamps));
    }

    [Fact]
    public void Cycle_runs_through_all_phases_and_wraps()
    {
        var (w, s, _) = Light();
        using var _ = w;
        s.time = 14.85f;
        var seen = new List<short>();
        // Only changes of phase are recorded. Forty seconds from 14.85 end at 54.85 - 32 = 22.85,
        // so phase 2 comes round again as a seventh entry, which the comparison leaves out.
        for (int f = 0; f < 40 * 10; f++) { s.Step(0.1f); if (seen.Count == 0 || seen[^1] != s.n) seen.Add(s.n); }
        Assert.Equal(new short[] { 0, 1, 2, 3, 0, 1 }, seen.Take(6));
        Assert.InRange(s.time, 0f, 32f);
    }

    [Fact]
    public void Start_at_zero_shows_nothing_until_time_grows()
    {
        var (w, s, lamps) = Light();
        using var _ = w;
        // Lit by hand first, so that a step which switched the groups at time 0 would show up as a
        // lamp going dark.
        foreach (var l in lamps) l.SetActive(true);
        s.time = 0f;
        s.Step(0f);
        Assert.Equal(-1, s.n);
        Assert.Equal("1111", On(lamps));   // nothing switched yet
        s.Step(0.02f);
        Assert.Equal("1000", On(lamps));
    }

    [Fact]
    public void Frame_longer_than_cycle_keeps_phase_then_finds_it()
    {
        var (w, s, _) = Light();
        using var _ = w;
        s.time = 10f; s.Step(0.01f);
        // A step takes off one cycle at most, and a time still above t4 matches no phase, so n
        // keeps its last value.
        s.Step(60f);                        // 70 - 32 = 38, still above t4
        Assert.True(s.time > s.t4);
        Assert.Equal(0, s.n);
        s.Step(0.01f);                      // 38.01 - 32 = 6.01
        Assert.Equal(0, s.n);
        s.Step(12f);
        Assert.Equal(2, s.n);
    }

    [Fact]
    public void Equal_boundaries_skip_the_phase_between()
    {
        var (w, s, _) = Light(t1: 15f, t2: 15f);
        using var _ = w;
        s.time = 14.95f;
        var seen = new HashSet<short>();
        // Time runs from 14.95 to about 15.95, across the boundary at 15 that both phases share,
        // so phase 0 must hand over straight to phase 2.
        for (int f = 0; f < 100; f++) { s.Step(0.01f); seen.Add(s.n); }
        Assert.DoesNotContain((short)1, seen);
        Assert.Contains((short)2, seen);
    }

    [Fact]
    public void Object_in_two_groups_is_on_when_either_is_switched_on()
    {
        var (w, s, lamps) = Light();
        using var _ = w;
        s.o3 = new[] { lamps[2], lamps[0] };
        // At 20 s the first group is off and the third on: switching the first off must not darken
        // a lamp they share.
        s.time = 20f; s.Step(0.01f);
        Assert.True(lamps[0].activeSelf);
        s.time = 31.5f; s.Step(0.01f);
        Assert.False(lamps[0].activeSelf);
    }

    [Fact]
    public void Random_start_lies_in_the_cycle()
    {
        var w = new TestWorld(scene: () => new GameObject("l").AddComponent<Svetofor>());
        using var _ = w;
        w.Load();
        w.Frame();
        var s = GameObject.FindObjectOfType<Svetofor>()!;
        Assert.InRange(s.time, 0f, s.t4);
        Assert.NotEqual(-1, s.n);
    }
}
