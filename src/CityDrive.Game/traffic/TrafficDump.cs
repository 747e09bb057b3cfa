using CityDrive.Engine;
using CityDrive.Game.Car;
using CityDrive.Game.Garage;

namespace CityDrive.Game.Traffic;

/// <summary>The traffic's part of the script's dump: every bot of the scene's spawner, and every traffic light with what each approach shows.</summary>
public static class TrafficDump
{
    public static void AddTo(IDictionary<string, object?> d)
    {
        var bots = new List<object>();
        var spawner = GameObject.FindObjectOfType<bot_spawn>();
        if (spawner != null)
            foreach (var b in spawner.Bots)
            {
                if (b == null || b.IsDestroyed) continue;
                var by = b.GetComponent<bot_AI>()?.stopper;
                var ai = b.GetComponent<bot_AI>();
                var p = b.transform.position;
                bots.Add(new Dictionary<string, object?>
                {
                    ["x"] = p.X, ["y"] = p.Y, ["z"] = p.Z,
                    ["spe"] = b.GetComponent<realspeed>()?.spe ?? 0,
                    ["active"] = b.activeSelf,
                    ["maxSpeed"] = ai?.maxSpeed ?? 0f,
                    ["povor"] = ai?.povor ?? 0,
                    ["stop"] = ai?.stop ?? false,
                    // The bot it waits for (its index), -2 for the player's car, -1 for none (or a light, a wall).
                    ["stopper"] = by == null ? -1 : by == spawn.player ? -2 : Array.IndexOf(spawner.Bots, by),
                    ["stood"] = ai?.stood ?? 0f,
                    // In the physics as a dynamic body (near the player's car), else carried kinematically along its way.
                    ["dynamic"] = b.GetComponent<BotPhysics>()?.dynamic ?? false,
                });
            }
        d["bots"] = bots;
        d["lights"] = GameObject.FindObjectsOfType<Svetofor>()
            .Select(s => (object)new Dictionary<string, object?>
            {
                ["x"] = s.transform.position.X, ["z"] = s.transform.position.Z, ["n"] = (int)s.n,
                ["approaches"] = s.heads.Select(h => h.state.ToString().ToLowerInvariant()).ToList(),
            })
            .ToList();
    }
}
