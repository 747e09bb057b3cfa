using CityDrive.Engine;

namespace CityDrive;

/// <summary>Settings from the command line that the game's services read (adverts, consent) and the physics world.</summary>
public static class GameSetup
{
    public static void Apply(GameOptions o)
    {
        // Filled in as the services and the physics layer land.
    }
}
