using System.Reflection;

namespace CityDrive.Engine;

/// <summary>What the components of an object tree declare they need (<see cref="RequiresAttribute"/>), and what is missing.</summary>
public static class Wiring
{
    private static readonly Dictionary<Type, Type[]> Declared = new();
    private static readonly Dictionary<Type, Type[]> Writers = new();
    private static readonly Dictionary<Type, int> Orders = new();

    /// <summary>The sibling types a component type requires, read once per type.</summary>
    public static Type[] Required(Type type)
    {
        lock (Declared)
        {
            if (!Declared.TryGetValue(type, out var list))
                Declared[type] = list = type.GetCustomAttributes<RequiresAttribute>(true).SelectMany(a => a.siblings).Distinct().ToArray();
            return list;
        }
    }

    /// <summary>The update order a component type declares (<see cref="UpdateOrderAttribute"/>; 0 when it declares none).</summary>
    public static int Order(Type type)
    {
        // Read once per type: it is asked for every component added, and skid marks and bots come and go in play.
        lock (Orders)
        {
            if (!Orders.TryGetValue(type, out int order))
                Orders[type] = order = type.GetCustomAttribute<UpdateOrderAttribute>(true)?.order ?? 0;
            return order;
        }
    }

    /// <summary>The types whose handlers a component type declares it runs after (<see cref="UpdateAfterAttribute"/>), read once per type.</summary>
    public static Type[] RunsAfter(Type type)
    {
        lock (Writers)
        {
            if (!Writers.TryGetValue(type, out var list))
                Writers[type] = list = type.GetCustomAttributes<UpdateAfterAttribute>(true).SelectMany(a => a.writers).Distinct().ToArray();
            return list;
        }
    }

    /// <summary>
    /// One line for each live component that declares it runs after a type (<see cref="UpdateAfterAttribute"/>) but
    /// whose FixedUpdate, Update or LateUpdate is called before such a component's handler of the same pass: one on the
    /// same object where the object has one, otherwise any in the scene (a shared value such as the drive input).
    /// </summary>
    public static List<string> CheckOrder(Runtime runtime)
    {
        var problems = new List<string>();
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            var list = runtime.HandlersInOrder(phase).ToList();
            var place = new Dictionary<Component, int>();
            for (int i = 0; i < list.Count; i++) place[list[i]] = i;
            foreach (var reader in list)
                foreach (var type in RunsAfter(reader.GetType()))
                {
                    var siblings = list.Where(w => w != reader && type.IsInstanceOfType(w) && w.gameObject == reader.gameObject).ToList();
                    var writers = siblings.Count > 0 ? siblings : list.Where(w => w != reader && type.IsInstanceOfType(w));
                    foreach (var w in writers)
                        if (place[w] > place[reader]) problems.Add($"{reader} reads what {w} writes but runs before it ({phase})");
                }
        }
        return problems;
    }

    /// <summary>The first required sibling missing beside <paramref name="c"/>, or null when all are there.</summary>
    public static Type? MissingSibling(Component c)
    {
        foreach (var t in Required(c.GetType()))
            if (!c.gameObject.Components.Any(s => t.IsInstanceOfType(s))) return t;
        return null;
    }

    /// <summary>One line for each component in the tree under <paramref name="root"/> whose required sibling is missing.</summary>
    public static List<string> Check(GameObject root)
    {
        var problems = new List<string>();
        Walk(root.transform, root.name, problems);
        return problems;
    }

    private static void Walk(Transform t, string path, List<string> problems)
    {
        foreach (var c in t.gameObject.Components)
            foreach (var need in Required(c.GetType()))
                if (!t.gameObject.Components.Any(s => need.IsInstanceOfType(s)))
                    problems.Add($"{path}: {c.GetType().Name} needs a {need.Name} on the same object");
        foreach (var child in t.children) Walk(child, path + "/" + child.gameObject.name, problems);
    }
}
