namespace CityDrive.Game.Services;

/// <summary>
/// The user's locale as the environment gives it (LC_ALL, then LC_MESSAGES, then LANG, like "de_DE.UTF-8").
/// The program runs with invariant globalization, so the culture APIs know nothing of it.
/// </summary>
public static class SystemLocale
{
    private static readonly System.Buffers.SearchValues<char> LanguageEnd = System.Buffers.SearchValues.Create("_-.@");

    /// <summary>The first set locale variable, in the order the C library honours them.</summary>
    public static string? Current(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = env(name);
            if (!string.IsNullOrWhiteSpace(v)) return v.Trim();
        }
        return null;
    }

    /// <summary>The territory of a locale name in upper case ("de_DE.UTF-8" gives "DE"), or null ("C", "POSIX", "en").</summary>
    public static string? Region(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return null;
        int end = locale.AsSpan().IndexOfAny('.', '@');
        var body = end >= 0 ? locale[..end] : locale;
        int sep = body.AsSpan().IndexOfAny('_', '-');
        if (sep < 0) return null;
        var region = body[(sep + 1)..];
        return region.Length == 2 && char.IsAsciiLetter(region[0]) && char.IsAsciiLetter(region[1]) ? region.ToUpperInvariant() : null;
    }

    /// <summary>The language of a locale name in lower case ("ru_RU.UTF-8" gives "ru"), or null.</summary>
    public static string? Language(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return null;
        int end = locale.AsSpan().IndexOfAny(LanguageEnd);
        var lang = (end >= 0 ? locale[..end] : locale).ToLowerInvariant();
        return lang.Length is 2 or 3 && lang.All(char.IsAsciiLetterLower) ? lang : null;
    }
}
