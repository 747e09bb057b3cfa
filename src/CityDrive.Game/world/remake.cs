using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// Replaces, when the scene starts, every lamp post tagged "stolb" by a fresh instance of the post
/// template <see cref="a"/> (which must not carry that tag, so each new post is never found again).
/// </summary>
public sealed class remake : Component
{
    /// <summary>The lamp post to instantiate.</summary>
    public Template? a;

    protected override void Start()
    {
        if (a == null) return;
        for (var old = GameObject.FindWithTag("stolb"); old != null; old = GameObject.FindWithTag("stolb"))
        {
            Instantiate(a, old.transform.position, old.transform.rotation);
            old.tag = "AI";
            DestroyImmediate(old);
        }
    }
}
