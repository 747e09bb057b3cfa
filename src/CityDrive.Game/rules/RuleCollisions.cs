using CityDrive.Engine;
using CityDrive.Game.Car;

namespace CityDrive.Game.Rules;

/// <summary>
/// On the player's car: hands every collision with something other than the ground (a bot, a lamp post, a building,
/// a wall) to the city's <see cref="RuleWatch"/> with how fast the two met along the contact's normal.
/// </summary>
public sealed class RuleCollisions : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.contacts.Length == 0 || collision.gameObject.CompareTag(World.CityBuilder.TerrainTag)) return;
        float speed = crush.Strength(collision.relativeVelocity, collision.contacts[0].normal);
        RuleWatch.current?.Hit(collision.gameObject, speed);
    }
}
