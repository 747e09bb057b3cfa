using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Tests.Support;
using CityDrive.Game.Car;
using CityDrive.Game.Garage;

namespace CityDrive.Tests.Car;

/// <summary>A car on the flat proving ground (asphalt, grass from x = 200), loaded as scene 2 so the chase camera takes it.</summary>
internal sealed class CarWorld : IDisposable
{
    public readonly TestWorld tw;

    public CarWorld(int car, float x = 0f, float dt = 1f / 60f)
    {
        var scenes = new[]
        {
            new SceneDefinition("0", () => { }), new SceneDefinition("1", () => { }),
            new SceneDefinition("2", () =>
            {
                ProvingGround.Build();
                // Moves the spawn point while the scene is being built, before the car is placed
                // there.
                if (x != 0f) GameObject.Find("spawnpoint")!.transform.position += new System.Numerics.Vector3(x, 0f, 0f);
            }),
            new SceneDefinition("3", () => { }),
        };
        tw = new TestWorld(scenes) { dt = dt };
        // Must be set before the load, since the spawned car is picked by this static number.
        spawn.numbcar = car;
        tw.Load(2);
        // After this frame spawn.player is expected to exist; the members below rely on it.
        tw.Frame();
    }

    public GameObject car => spawn.player!;
    public engine engine => car.GetComponent<engine>()!;
    public Rigidbody body => car.GetComponent<Rigidbody>()!;
    public float kmh => body.velocity.Length() * 3.6f;
    public wheels Wheel(int i) => car.transform.Find(CarTemplates.WheelNames[i])!.gameObject.GetComponent<wheels>()!;
    public skid Skid(int i) => car.transform.Find(CarTemplates.WheelNames[i])!.gameObject.GetComponent<skid>()!;

    /// <summary>The car's heading, degrees (0 along +z, positive toward +x), and its speed along its own axis, m/s.</summary>
    public float yaw { get { var f = car.transform.forward; return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI; } }
    public float along => System.Numerics.Vector3.Dot(body.velocity, car.transform.forward);

    /// <summary>A second at rest, then W held until the car reaches <paramref name="kmh"/> (W is still held after).</summary>
    public void SpeedUp(float kmh)
    {
        Seconds(1f);
        Hold(KeyCode.W);
        tw.RunUntil(() => this.kmh >= kmh, (int)(100f / tw.dt), $"{kmh} km/h");
    }

    /// <summary>How far a heading moved from <paramref name="from"/>, degrees, across the ±180° seam.</summary>
    public static float Turned(float from, float to)
    {
        float d = to - from;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    /// <summary>
    /// Rounds because a quotient just under a whole number would lose a frame to the cast.
    /// </summary>
    public void Seconds(float s) => tw.Frame((int)MathF.Round(s / tw.dt));
    public void Hold(KeyCode k) => tw.input.keys.Add(k);
    public void Release(KeyCode k) => tw.input.keys.Remove(k);

    public void Dispose() => tw.Dispose();
}
