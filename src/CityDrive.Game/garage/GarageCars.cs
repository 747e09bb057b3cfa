using CityDrive.Engine;
using CityDrive.Game.Assets;

namespace CityDrive.Game.Garage;

/// <summary>
/// The cars on show in the garage: the showroom versions of the six cars (bodies, wheels and lamps, no
/// physics), each with <see cref="lightsGar"/> switching its lamp objects "light", "light2", "povoL" and "povoR".
/// </summary>
public static class GarageCars
{
    public static Template[] Templates() =>
        Enumerable.Range(0, CarTemplates.showroom.Length).Select(i => new Template("garage car " + i, () => Build(i))).ToArray();

    private static GameObject Build(int index)
    {
        var car = CarTemplates.Build(index, drivable: false);
        GameObject? Lamp(string name) => car.transform.Find(name)?.gameObject;
        car.AddComponent<lightsGar>(l => { l.light = Lamp("light"); l.light2 = Lamp("light2"); l.povoL = Lamp("povoL"); l.povoR = Lamp("povoR"); });
        return car;
    }
}
