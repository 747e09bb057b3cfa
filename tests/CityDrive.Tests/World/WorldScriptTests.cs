/*
 * Each test builds a small scene in a lambda that the test world runs while loading, then steps
 * frames by hand and inspects the objects captured in local variables. Those variables stay null
 * until Load has run, so nothing may read them earlier. The first two tests cover timed removal
 * and the swapping of tagged placeholders for a template. The last two share Crash, which drives a
 * block at a lamp post, and differ only in speed: one expects the joint to break, the other
 * expects it to hold.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.World;

namespace CityDrive.Tests.World;

/// <summary>Lamp posts, their replacement at start, and objects with a lifetime.</summary>
public class WorldScriptTests
{
    [Theory]
    [InlineData(10f, 0.25f, 41)]  // 10.0 s after 40 frames is not more than 10: gone on the 41st
    [InlineData(0f, 0.25f, 1)]    // gone on its first frame
    public void Time_destroy_removes_its_object_once_its_time_is_up(float time, float dt, int frames)
    {
        GameObject go = null!;
        using var w = new TestWorld(scene: () => { go = new GameObject("debris"); go.AddComponent<TimeDestroy>(t => t.time = time); });
        w.dt = dt;
        w.Load();
        // For the zero-time case this steps no frames at all, so the next check shows that loading
        // alone does not remove the object.
        w.Frame(frames - 1);
        Assert.False(go.IsDestroyed);
        w.Frame();
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Remake_replaces_every_post_tagged_stolb_and_nothing_without_them()
    {
        // The template's builder adds to this list whenever it runs, so the count shows how many
        // replacements were made.
        var made = new List<GameObject>();
        var post = new Template("post", () => { var g = new GameObject("new post"); made.Add(g); return g; });
        GameObject[] old = null!;
        using var w = new TestWorld(scene: () =>
        {
            // ToArray forces the lazy Select to run while the scene is being built; without it no
            // post would exist.
            old = Enumerable.Range(0, 3).Select(k =>
            {
                var g = new GameObject("stolb") { tag = "stolb" };
                // Each post gets its own place and heading, e.g. k = 1 stands at x = 30 turned 90
                // degrees, so a swapped or lost transform shows up below.
                g.transform.SetPositionAndRotation(new Vector3(k * 30f, 0f, 0f), Rot.Euler(0f, k * 90f, 0f));
                return g;
            }).ToArray();
            new GameObject("remake").AddComponent<remake>(r => r.a = post);
        });
        w.Load();
        w.Frame();
        Assert.Equal(3, made.Count);
        Assert.All(old, g => Assert.True(g.IsDestroyed));
        Assert.Null(GameObject.FindWithTag("stolb"));
        for (int k = 0; k < 3; k++)
            Assert.Equal((new Vector3(k * 30f, 0f, 0f), Rot.Euler(0f, k * 90f, 0f)), (made[k].transform.position, made[k].transform.rotation));

        // The second world uses the same template, so the list must be emptied for the last check
        // to count only its posts.
        made.Clear();
        using var empty = new TestWorld(scene: () => new GameObject("remake").AddComponent<remake>(r => r.a = post));
        empty.Load();
        empty.Frame();
        Assert.Empty(made);
    }

    /// <summary>A lamp post on flat ground and a car-like block driven into it at a given speed.</summary>
    private static (TestWorld w, GameObject post, GameObject light) Crash(float kmh)
    {
        // The world is returned still open; the caller has to dispose it.
        GameObject post = null!, block = null!;
        var w = new TestWorld(scene: () =>
        {
            var ground = new GameObject("ground");
            // Half a metre down with a 1 m thick box puts the top surface at y = 0, where the post
            // stands.
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>(b => b.size = new Vector3(200f, 1f, 200f));
            post = GameObject.Instantiate(LampPost.Template(new CityMaterials()), Vector3.Zero, Quaternion.Identity);
            block = new GameObject("car");
            // It glides without touching the ground, so it keeps its speed up to the post.
            block.transform.position = new Vector3(0f, 0.9f, -6f);
            block.AddComponent<BoxCollider>(b => b.size = new Vector3(1.8f, 1.2f, 4.2f));
            block.AddComponent<Rigidbody>(r => { r.mass = 1200f; r.useGravity = false; });
        });
        w.Load();
        w.Frame(30);
        // 20 km/h becomes about 5.6 m/s and 5 km/h about 1.4 m/s; the block's front starts 3.9 m
        // short of the post's origin.
        block.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, kmh / 3.6f);
        return (w, post, post.GetComponent<StolbBrok>()!.light!);
    }

    [Fact]
    public void A_hit_at_20_kmh_knocks_the_post_down_and_puts_its_light_out()
    {
        var (w, post, light) = Crash(20f);
        using var _ = w;
        w.RunUntil(() => post.GetComponent<FixedJoint>() == null, 120, "the joint to break");
        // The light goes at the end of the frame the joint broke in; glass falls and clears itself away.
        Assert.True(light.IsDestroyed);
        var glass = w.runtime.objects.Where(o => o.name == "lamp glass").ToList();
        Assert.NotEmpty(glass);
        Assert.All(glass, g => Assert.NotNull(g.GetComponent<TimeDestroy>()));
        w.Frame(120);
        // The Y of the turned up vector is the cosine of the tilt, so below 0.9 means leaning more
        // than about 26 degrees.
        Assert.True(Vector3.Transform(Vector3.UnitY, post.transform.rotation).Y < 0.9f, "the post fell");
        w.Frame(400);
        Assert.DoesNotContain(w.runtime.objects, o => o.name == "lamp glass" && !o.IsDestroyed);
        // It stays dark when the street lamps are switched off and on again.
        var city = new GameObject("City").AddComponent<CityScenery>();
        city.SetStreetLamps(false);
        city.SetStreetLamps(true);
        Assert.DoesNotContain(w.runtime.lights, l => l.gameObject == light);
    }

    [Fact]
    public void A_touch_at_walking_pace_leaves_the_post_standing_and_lit()
    {
        var (w, post, light) = Crash(5f);
        using var _ = w;
        // Waiting for a real load on the joint keeps the test from passing because the block never
        // arrived.
        w.RunUntil(() => post.GetComponent<FixedJoint>()!.currentForce > 1000f, 300, "the car to touch the post");
        w.Frame(60);
        Assert.NotNull(post.GetComponent<FixedJoint>());
        Assert.False(light.IsDestroyed);
        // Above 0.99 allows a tilt of at most about 8 degrees.
        Assert.True(Vector3.Transform(Vector3.UnitY, post.transform.rotation).Y > 0.99f);
    }
}
