using CityDrive.Game.Services.Consent;
using CityDrive.Game.Services;

namespace CityDrive;

/// <summary>Settings from the command line that the game's services read (adverts, consent).</summary>
public static class GameSetup
{
    public static void Apply(GameOptions o)
    {
        if (AdSettings.TryParse(o.Ads, out var ads)) AdSettings.Mode = ads;
        if (ConsentSettings.TryParse(o.Consent, out var consent)) ConsentSettings.Mode = consent;
    }
}
