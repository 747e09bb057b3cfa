namespace CityDrive.Game.Services.Consent;

/// <summary>Where the advertising-consent rules apply: the European Economic Area, the United Kingdom and Switzerland.</summary>
public static class ConsentRegion
{
    private static readonly HashSet<string> Regions = new(StringComparer.Ordinal)
    {
        // European Union
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT",
        "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE",
        // the rest of the European Economic Area
        "IS", "LI", "NO",
        // the United Kingdom (GB, and UK as some systems write it) and Switzerland
        "GB", "UK", "CH",
    };

    /// <summary>True for a region code (upper-case, two letters) where the rules apply; false for none.</summary>
    public static bool RulesApplyIn(string? region) => region != null && Regions.Contains(region);

    /// <summary>The rule for the locale of the environment (LC_ALL, LC_MESSAGES, LANG).</summary>
    public static bool RulesApplyHere(Func<string, string?>? env = null) =>
        RulesApplyIn(SystemLocale.Region(SystemLocale.Current(env)));
}
