namespace CityDrive.Game.Services;

/// <summary>How the house adverts are served: normally, not at all, or every load failing (to exercise the retries).</summary>
public enum AdMode { On, Off, Fail }

/// <summary>Build settings of the ad network account, and the serving mode the program sets (--ads on|off|fail).</summary>
public static class AdSettings
{
    /// <summary>Serving mode; the program sets it once at start. Tests start with <see cref="AdMode.Off"/>.</summary>
    public static ref AdMode Mode => ref ServiceState.Current.adSettingsMode;

    /// <summary>The banner placement of the game's ad account.</summary>
    public const string BannerAdUnitId = "R-M-CITYDRIVE-1";

    /// <summary>The interstitial placement of the game's ad account.</summary>
    public const string InterstitialAdUnitId = "R-M-CITYDRIVE-2";

    /// <summary>Parses a command-line value ("on", "off", "fail"); false for anything else.</summary>
    public static bool TryParse(string? text, out AdMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "on": mode = AdMode.On; return true;
            case "off": mode = AdMode.Off; return true;
            case "fail": mode = AdMode.Fail; return true;
            default: mode = AdMode.On; return false;
        }
    }
}
