namespace CityDrive.Engine;

/// <summary>
/// Keys, gamepad buttons and axes by name: a name is matched whole against the known names (case aside), so
/// "A, B" or "3" is no name at all (the enum parser would read them as a combination or a number).
/// </summary>
public static class InputNames
{
    public static bool TryFind<T>(string? name, out T value) where T : struct, Enum
    {
        value = default;
        return name != null && Table<T>.Known.TryGetValue(name, out value);
    }

    private static class Table<T> where T : struct, Enum
    {
        public static readonly IReadOnlyDictionary<string, T> Known =
            Enum.GetValues<T>().Where(v => v.ToString() != "None").ToDictionary(v => v.ToString(), StringComparer.OrdinalIgnoreCase);
    }
}
