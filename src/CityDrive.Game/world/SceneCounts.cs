using CityDrive.Engine;

namespace CityDrive.Game.World;

/// <summary>
/// What the loaded scene holds, for `dump`: "count.tag.TAG" for every tag and "count.component.TYPE"
/// for every component type on its objects (active or not), and "world.roadKm", the lane-centre
/// length of the city's street network (0 in a scene without the city).
/// </summary>
public static class SceneCounts
{
    public static void AddTo(IDictionary<string, object?> d)
    {
        var rt = Runtime.Current;
        if (rt != null)
        {
            var tags = new SortedDictionary<string, int>(StringComparer.Ordinal);
            var types = new SortedDictionary<string, int>(StringComparer.Ordinal);
            foreach (var go in rt.objects)
            {
                if (go.IsDestroyed) continue;
                tags[go.tag] = tags.GetValueOrDefault(go.tag) + 1;
                foreach (var c in go.Components)
                {
                    var name = c.GetType().Name;
                    types[name] = types.GetValueOrDefault(name) + 1;
                }
            }
            foreach (var (tag, n) in tags) d["count.tag." + tag] = n;
            foreach (var (type, n) in types) d["count.component." + type] = n;
        }
        var plan = rt == null ? null : CityScenery.Current?.plan;
        d["world.roadKm"] = plan == null ? 0.0 : Math.Round(plan.RoadKm(), 2);
    }
}
