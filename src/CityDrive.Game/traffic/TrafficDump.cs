using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>The traffic's part of the script's dump: every bot of the scene's spawner, and every traffic light.</summary>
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
