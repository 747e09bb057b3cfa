namespace CityDrive.Game.Services.Consent;

/// <summary>Whether the advertising-consent rules apply: decided from the system's region, or forced.</summary>
public enum ConsentRules { Auto, Applies, NotApplies }

/// <summary>The consent answer of one identifier: none stored yet, no, or yes.</summary>
public enum ConsentState { Unknown = 0, No = 1, Yes = 2 }

/// <summary>Build settings of the consent step and the override the program sets (--consent auto|applies|not-applies).</summary>
public static class ConsentSettings
{
    /// <summary>Set once by the program; tests start with <see cref="ConsentRules.NotApplies"/>.</summary>
    public static ref ConsentRules Mode => ref ServiceState.Current.consentSettingsMode;

    /// <summary>The developer's privacy-policy page, linked from the consent dialog and the options menu.</summary>
    public const string PrivacyPolicyUrl = "https://citydrive.example/privacy-policy";

    /// <summary>The file in the data directory that keeps the answers, one "identifier=Yes|No" line each.</summary>
    public const string FileName = "consent.txt";

    /// <summary>Parses a command-line value ("auto", "applies", "not-applies"); false for anything else.</summary>
    public static bool TryParse(string? text, out ConsentRules rules)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "auto": rules = ConsentRules.Auto; return true;
            case "applies": rules = ConsentRules.Applies; return true;
            case "not-applies": rules = ConsentRules.NotApplies; return true;
            default: rules = ConsentRules.Auto; return false;
        }
    }
}
