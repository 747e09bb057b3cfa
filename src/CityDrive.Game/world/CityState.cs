using CityDrive.Engine;
using CityDrive.Game.Rules;
using CityDrive.Game.Traffic;

namespace CityDrive.Game.World;

/// <summary>
/// The city for the run: its plan (made once from a fixed seed), the rule watch on the player's car and the bots' engine sounds that play.
/// The runtime owns it (a new runtime starts with these initial values); the classes named below reach it through
/// static properties of the names the game uses.
/// </summary>
internal sealed class CityState
{
    /// <summary>The current runtime's.</summary>
    internal static CityState Current => Runtime.CurrentState<CityState>();

    // CityPlan
    internal CityPlan? main;

    // RuleWatch
    internal RuleWatch? current;

    // CityTiles
    internal bool keepTiles;

    // BotSound
    internal readonly List<BotSound> live = new();
}
