using System.Reflection;

namespace CityDrive.Engine;

/// <summary>What the components of an object tree declare they need (<see cref="RequiresAttribute"/>), and what is missing.</summary>
public static class Wiring
{
    private static readonly Dictionary<Type, Type[]> Declared = new();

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
