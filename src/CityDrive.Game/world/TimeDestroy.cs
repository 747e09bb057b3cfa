using CityDrive.Engine;

namespace CityDrive.Game.World;

/// <summary>Removes its object once its lifetime has run out (on the first frame the time left falls below 0).</summary>
public sealed class TimeDestroy : Component
{
    /// <summary>Lifetime left, seconds.</summary>
    public float time = 10f;

    protected override void Update()
    {
        time -= Time.deltaTime;
        if (time < 0f) Destroy(gameObject);
    }
}
