using CityDrive.Engine;

namespace CityDrive.Game.World;

/// <summary>
/// Replaces, when the scene starts, every lamp post tagged "stolb" by a fresh instance of the post
/// template <see cref="a"/> (which should not carry that tag, so that a later search finds no placeholder left).
/// </summary>
public sealed class remake : Component
{
    /// <summary>The lamp post to instantiate.</summary>
    public Template? a;

    protected override void Start()
    {
        if (a == null) return;
        // One pass: a search per post would walk the whole scene again each time (hundreds of posts).
        foreach (var old in GameObject.FindGameObjectsWithTag("stolb"))
        {
            Instantiate(a, old.transform.position, old.transform.rotation);
            old.tag = "AI";
            DestroyImmediate(old);
        }
    }
}
