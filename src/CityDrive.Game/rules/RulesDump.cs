namespace CityDrive.Game.Rules;

/// <summary>The rules' part of the script's dump: the drive's count of each violation, the posted limit where the car is, the settings and the map.</summary>
public static class RulesDump
{
    public static void AddTo(IDictionary<string, object?> d)
    {
        var watch = RuleWatch.current;
        var counts = watch?.checker?.counts;
        foreach (var v in Enum.GetValues<Violation>())
            d["rules.count." + char.ToLowerInvariant(v.ToString()[0]) + v.ToString()[1..]] = counts?[(int)v] ?? 0;
        d["rules.limit"] = watch?.limit ?? 0;
        d["rules.distance"] = Math.Round(watch?.distance ?? 0.0, 1);
        d["rules.seconds"] = Math.Round(watch?.seconds ?? 0.0, 2);
        d["map.open"] = Engine.GameObject.FindObjectOfType<Map.CityMap>()?.showing ?? false;
        d["RuleSettings.checker"] = RuleSettings.checker;
        d["RuleSettings.minimap"] = RuleSettings.minimap;
    }
}
