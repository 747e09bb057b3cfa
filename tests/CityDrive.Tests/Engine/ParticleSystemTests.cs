/*
 * Tests particle emission, lifetime, motion and repeatability by stepping a one-emitter world at
 * 60 frames a second. World applies a test's settings through the AddComponent callback, before
 * the first frame, and returns the loaded world for the caller to dispose. The tests then read
 * particleCount or the particles themselves.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Engine;

public class ParticleSystemTests
{
    private static (TestWorld w, ParticleSystem ps) World(Action<ParticleSystem> setup)
    {
        ParticleSystem ps = null!;
        var w = new TestWorld(scene: () => ps = new GameObject("smoke").AddComponent(setup));
        w.Load();
        return (w, ps);
    }

    /// <summary>
    /// Expected counts: 10 a second for 1 s is 10, 30 a second living 0.5 s levels off at 15, and
    /// 600 a second hits the cap of 100. The check allows one either way, for a birth or death that
    /// falls on a frame's edge.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, 60, 10)]   // one second of emission, nothing has died yet
    [InlineData(30f, 0.5f, 120, 15)] // steady state: rate times lifetime
    [InlineData(600f, 5f, 60, 100)]  // capped by maxParticles
    public void Emission_fills_the_system_at_its_rate_until_lifetime_or_the_cap_stops_it(float rate, float lifetime, int frames, int expected)
    {
        var (w, ps) = World(p => { p.emissionRate = rate; p.startLifetime = lifetime; p.maxParticles = 100; });
        using (w)
        {
            w.Frame(frames);
            Assert.InRange(ps.particleCount, expected - 1, expected + 1);
        }
    }

    [Fact]
    public void Stopped_systems_emit_only_on_request_and_their_particles_die_out()
    {
        var (w, ps) = World(p => { p.emissionRate = 50f; p.startLifetime = 0.5f; p.playOnAwake = false; });
        using (w)
        {
            w.Frame(30);
            Assert.Equal(0, ps.particleCount);
            ps.Emit(7);
            Assert.Equal(7, ps.particleCount);
            ps.Play();
            w.Frame(10);
            Assert.True(ps.isPlaying && ps.particleCount > 7);
            ps.Stop();
            // Forty frames are 0.67 s, longer than the 0.5 s lifetime, so even a particle emitted
            // just before Stop is gone.
            w.Frame(40);
            Assert.Equal(0, ps.particleCount);
        }
    }

    [Fact]
    public void Particles_fly_along_the_emitter_forward_axis_and_stay_behind_when_it_moves()
    {
        var (w, ps) = World(p => { p.emissionRate = 0f; p.startSpeed = 2f; p.shapeAngle = 0f; p.startLifetime = 10f; p.fadeOut = true; });
        using (w)
        {
            ps.transform.position = new Vector3(1f, 0f, 0f);
            ps.transform.rotation = Rot.Euler(new Vector3(0f, 90f, 0f)); // facing +x
            ps.Emit(1);
            // Moved only after the particle is out. It starts at x = 1 and flies 2 × 0.5 s = 1
            // further, to 2; carried along with the emitter it would be near 51.
            ps.transform.position = new Vector3(50f, 0f, 0f);
            w.Frame(30); // half a second
            var p = ps.particles[0];
            Assert.Equal(2f, p.position.X, 1);
            Assert.Equal(0f, p.position.Z, 2);
            var (colour, size) = ps.Appearance(p);
            // Half a second of a 10 s life is 5 % of it, so the fade has only just begun.
            Assert.InRange(colour.a, 0.9f, 0.97f);
            Assert.Equal(1f, size);
        }
    }

    [Fact]
    public void The_same_scene_gives_the_same_particles()
    {
        Vector3 Run()
        {
            var (w, ps) = World(p => { p.emissionRate = 20f; p.shapeAngle = 40f; p.gravityModifier = 0.5f; });
            using (w) { w.Frame(20); return ps.particles[^1].position; }
        }
        // Two separate worlds must agree exactly, so the spread within the 40° cone has to come
        // out the same on each run.
        Assert.Equal(Run(), Run());
    }
}
