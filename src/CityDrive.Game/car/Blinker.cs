using CityDrive.Engine;

namespace CityDrive.Game.Car;

/// <summary>
/// The indicator blink that the player's car, the garage's car and the bots share. The mode is 0 off, 1 left,
/// 2 right, 3 hazard; the phase and the time left in it live in the lamp component's own fields.
/// Switched off, the phase is dark with no time left, so switching on lights the lamps in that same frame
/// for <c>lit</c> seconds, then dark for <c>dark</c> seconds, and so on; changing modes keeps the running phase.
/// </summary>
public static class Blinker
{
    /// <summary>One frame of <paramref name="dt"/> seconds; then <see cref="Show"/> sets the two lamps.</summary>
    public static void Step(int mode, ref bool on, ref float left, float lit, float dark, float dt)
    {
        if (mode == 0)
        {
            left = 0f;
            on = false;
            return;
        }
        if (left <= 0f)
        {
            on = !on;
            left = on ? lit : dark;
        }
        left -= dt;
    }

    /// <summary>Lights the left and right lamps that the mode and the phase call for; a missing lamp is passed over.</summary>
    public static void Show(int mode, bool on, GameObject? left, GameObject? right)
    {
        left?.SetActive(on && (mode == 1 || mode == 3));
        right?.SetActive(on && (mode == 2 || mode == 3));
    }
}
