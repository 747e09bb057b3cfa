using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Assets;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Garage;

namespace CityDrive.Tests.Car;

/// <summary>Kerbs and what stands on the pavement, met frame by frame as a player meets them.</summary>
public class KerbTests
{
    /// <summary>On the proving ground's kerb: the speed lost within 1.5 s of the first wheel's reaching the edge, and the car's height then.</summary>
    private static (float lost, float height) OntoTheKerb(int car, float angle, float kmh)
    {
        var scenes = new[]
        {
            new SceneDefinition("0", () => { }), new SceneDefinition("1", () => { }),
            new SceneDefinition("2", () => ProvingGround.BuildWithKerb(angle)), new SceneDefinition("3", () => { }),
        };
        using var tw = new TestWorld(scenes);
        spawn.numbcar = car;
        tw.Load(2);
        tw.Frame(60);
        var body = spawn.player!.GetComponent<Rigidbody>()!;
        float Kmh() => body.velocity.Length() * 3.6f;
        var wheels = spawn.player.GetComponentsInChildren<WheelCollider>();
        bool AtKerb()
        {
            // A driver holding the speed with W, up to the kerb.
            if (Kmh() < kmh) tw.input.keys.Add(KeyCode.W); else tw.input.keys.Remove(KeyCode.W);
            return wheels.Any(w => ProvingGround.DistanceToKerb(w.transform.position, angle) < 0.3f);
        }
        tw.RunUntil(AtKerb, 6000, "the kerb");
        tw.input.keys.Clear();
        float before = Kmh(), least = before;
        for (int i = 0; i < 90; i++) { tw.Frame(); least = MathF.Min(least, Kmh()); }
        return (before - least, spawn.player.transform.position.Y);
    }

    [Theory]
    [InlineData(1, 5f, 70f, 10f)]    // glancing: it costs little
    [InlineData(3, 5f, 70f, 10f)]    // the low coupé
    [InlineData(0, 25f, 30f, 6f)]    // driven onto the pavement: the car mounts it
    [InlineData(5, 25f, 30f, 6f)]
    public void A_kerb_is_climbed_not_a_wall(int car, float angle, float kmh, float mostLost)
    {
        var (lost, height) = OntoTheKerb(car, angle, kmh);
        Assert.True(lost <= mostLost, $"the kerb took {lost:F1} km/h");
        if (angle > 10f) Assert.True(height > CityDrive.Game.World.CityPlan.PavementTop - 0.05f, $"the car stands at {height:F2} m, not on the pavement");
    }

    [Fact]
    public void Drifting_out_of_the_spawn_lane_onto_the_pavement_costs_little()
    {
        // The saloon drifts right out of its lane at about 70 km/h, over the kerb and into a lamp post, which gives way.
        using var w = new TestWorld(CityDriveGame.Scenes());
        spawn.numbcar = 1;
        w.Load(2);
        w.Frame();
        var body = spawn.player!.GetComponent<Rigidbody>()!;
        float Kmh() => body.velocity.Length() * 3.6f;
        w.input.keys.Add(KeyCode.W);
        w.Frame(360);
        w.input.keys.Add(KeyCode.D); w.Frame(18); w.input.keys.Remove(KeyCode.D);
        var speeds = new List<float>();
        for (int i = 0; i < 150; i++) { w.Frame(); speeds.Add(Kmh()); }
        Assert.True(spawn.player.transform.position.X > 377.5f, "the car stayed off the pavement");
        // The most speed lost in any quarter of a second, W held all along.
        float drop = Enumerable.Range(15, speeds.Count - 15).Max(i => speeds[i - 15] - speeds[i]);
        Assert.True(drop <= 12f, $"the car lost {drop:F0} km/h in a quarter of a second");
    }
}
