using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>The game as the program sees it: the build list of scenes and the hooks for tests and scripts.</summary>
public static class CityDriveGame
{
    /// <summary>Scenes by build index: 0 splash, 1 garage, 2 city by day, 3 city by night.</summary>
    public static IReadOnlyList<SceneDefinition> Scenes() => new[]
    {
        new SceneDefinition("splash", () => { }),
        new SceneDefinition("garage", () => { }),
        new SceneDefinition("city day", () => { }),
        new SceneDefinition("city night", () => { }),
    };
}
