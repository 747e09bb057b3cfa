/*
 * Checks the cube-map reflection on car paint and the choice of water, both steered by static
 * options in menuoptions. Body builds a car with one paint that can reflect and one glass that
 * cannot, sets the level and loads; the tests then step frames and look at the component's
 * texture, camera and face mask. The reflection follows a change of level during play, whereas the
 * water option is read once, so the tests change the options after Load to tell the two apart.
 */
using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Sky;
using CityDrive.Game.State;

namespace CityDrive.Tests.Sky;

public class ReflectionWaterTests
{
    /// <summary>A car body whose paint has a reflection slot and whose glass has none.</summary>
    private static (TestWorld w, RenderCubemapReflection r, Material paint, Material glass) Body(int reflect)
    {
        RenderCubemapReflection r = null!;
        // Setting the texture to null still creates the "_Cube" property. That property marks a
        // material as able to reflect, and the glass goes without it.
        var paint = new Material("paint"); paint.SetTexture("_Cube", null);
        var glass = new Material("glass", "Transparent");
        var w = new TestWorld(scene: () =>
        {
            var body = new GameObject("body");
            body.AddMeshRenderer(new Mesh(), paint);
            var win = new GameObject("glass"); win.transform.SetParent(body.transform, false);
            win.AddMeshRenderer(new Mesh(), glass);
            r = body.AddComponent<RenderCubemapReflection>();
        });
        // The level has to be set before Load, so that the component's first build already uses
        // it.
        menuoptions.reflect = reflect;
        w.Load();
        return (w, r, paint, glass);
    }

    [Theory]
    [InlineData(0, 64, 50f, false, 1)]
    [InlineData(1, 128, 100f, false, 1)]
    [InlineData(2, 128, 75f, true, 2)]
    [InlineData(3, 256, 110f, true, 1)]
    [InlineData(4, 512, 150f, true, 1)]
    public void Each_reflection_level_sets_size_reach_and_refresh_and_the_paint_shows_the_cube(int level, int size, float far, bool oneFace, int framesPerFace)
    {
        var (w, r, paint, glass) = Body(level);
        using var _w = w;
        w.Frame(2);
        Assert.Equal(size, r.rtex!.width);
        Assert.True(r.rtex.isCubemap);
        Assert.Equal(far, r.cam!.farClipPlane);
        Assert.Same(r.rtex, paint.GetTexture("_Cube"));
        Assert.False(glass.HasProperty("_Cube"));
        Assert.Equal(oneFace, r.oneFacePerFrame);
        if (oneFace)
        {
            // A face every framesPerFace frames, each of the six in turn.
            Assert.Equal(framesPerFace, r.framesPerFace);
            // With 2 frames per face the loop runs 12 frames and 6 of them render. On frame 14, 14
            // / 2 % 6 is 1, so the mask is 1 << 1 = 2. The masks gathered over the loop must fill
            // all six bits, which is 63.
            int seen = 0, renders = 0;
            for (int i = 0; i < 6 * framesPerFace; i++)
            {
                w.Frame();
                if (Time.frameCount % framesPerFace != 0) continue;
                Assert.Equal(1 << (Time.frameCount / framesPerFace % 6), r.faceMask);
                seen |= r.faceMask;
                renders++;
            }
            Assert.Equal((63, 6), (seen, renders));
        }
    }

    [Fact]
    public void Changing_the_level_while_driving_rebuilds_camera_and_texture_and_an_unknown_level_keeps_the_size()
    {
        var (w, r, paint, _) = Body(1);
        using var _w = w;
        w.Frame(3);
        var first = r.rtex!;
        var firstCam = r.go!;
        menuoptions.reflect = 3;
        w.Frame();
        Assert.NotSame(first, r.rtex);
        Assert.Equal(256, r.rtex!.width);
        Assert.Same(r.rtex, paint.GetTexture("_Cube"));
        Assert.True(firstCam.IsDestroyed, "the old cube camera goes");

        var second = r.rtex;
        // Level 9 is unknown: the texture is still rebuilt and the level recorded, but the size
        // stays at the 256 of level 3.
        menuoptions.reflect = 9;
        w.Frame();
        Assert.Equal(256, r.rtex!.width);
        Assert.NotSame(second, r.rtex);
        Assert.Equal(9, r.qualit);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // another car's reflection has replaced it on the shared paint meanwhile
    public void A_car_that_goes_takes_its_reflection_off_the_shared_paint_and_nothing_else(bool replaced)
    {
        var (w, r, paint, _) = Body(1);
        using var _w = w;
        w.Frame(2);
        Assert.Same(r.rtex, paint.GetTexture("_Cube"));
        // Stands for the reflection of a second car that shares the paint. The leaving car may
        // clear the slot only while its own texture is in it.
        var other = new RenderTexture(8, 8, cube: true);
        if (replaced) paint.SetTexture("_Cube", other);
        GameObject.Destroy(r.gameObject);
        w.Frame();
        Assert.Same(replaced ? other : null, paint.GetTexture("_Cube"));
        Assert.True(paint.HasProperty("_Cube"), "the slot stays for the next car");
    }

    [Fact]
    public void Level_0_keeps_the_snapshot_of_where_the_car_stood()
    {
        var (w, r, _, _) = Body(0);
        using var _w = w;
        w.Frame(2);
        var shot = r.cam!.transform.position;
        // The car moves 100 units away, and a camera that followed it or took a new shot within
        // the 120 frames would end up elsewhere.
        r.transform.position += new System.Numerics.Vector3(100f, 0f, 0f);
        w.Frame(120);
        Assert.Equal(shot, r.cam!.transform.position);
        Assert.InRange(r.timer, 9000f, 10000f);
    }

    [Theory]
    [InlineData(0, true, false, Water.Refractive)]
    [InlineData(1, false, true, Water.Simple)]
    [InlineData(2, false, true, Water.Refractive)]
    [InlineData(5, true, true, Water.Reflective)]
    public void The_water_option_chooses_the_plain_or_the_reflective_water_once(int option, bool plain, bool reflective, int mode)
    {
        GameObject a1 = null!, a2 = null!;
        using var w = new TestWorld(scene: () =>
        {
            a1 = new GameObject("plain water");
            a2 = new GameObject("reflective water");
            // Starting as Reflective makes options 1 and 2 prove that the mode was changed. Under
            // option 0 this object is switched off, so its mode is not compared.
            a2.AddComponent<Water>(x => x.waterMode = Water.Reflective);
            new GameObject("water").AddComponent<waterqual>(q => { q.a1 = a1; q.a2 = a2; });
        });
        menuoptions.water = option;
        w.Load(); w.Frame();
        Assert.Equal(plain, a1.activeSelf);
        Assert.Equal(reflective, a2.activeSelf);
        if (option != 0) Assert.Equal(mode, a2.GetComponent<Water>()!.waterMode);
        // Option 0 would hide the reflective water if it were read again, so unchanged objects
        // show that the choice was made at the start.
        menuoptions.water = 0;
        w.Frame();
        Assert.Equal(plain, a1.activeSelf);   // chosen once, at the start of the scene
    }
}
