using CityDrive.Engine;

namespace CityDrive;

/// <summary>Settings from the command line that the game's services read (adverts, consent) and the physics world.</summary>
public static class GameSetup
{
    public static void Apply(GameOptions o)
    {
        // Filled in as the services and the physics layer land.
        if (CityDrive.Game.AdSettings.TryParse(o.Ads, out var ads)) CityDrive.Game.AdSettings.Mode = ads;
        if (CityDrive.Game.Services.Consent.ConsentSettings.TryParse(o.Consent, out var consent)) CityDrive.Game.Services.Consent.ConsentSettings.Mode = consent;
    }
}
