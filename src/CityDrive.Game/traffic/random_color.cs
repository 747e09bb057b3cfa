using CityDrive.Engine;

namespace CityDrive.Game.Traffic;

/// <summary>Gives a new bot a body colour drawn from <see cref="col"/>, on the body parts' own material copies, then removes itself.</summary>
public sealed class random_color : Component
{
    public GameObject[] body = Array.Empty<GameObject>();
    public Color[] col = Array.Empty<Color>();

    protected override void Awake()
    {
        if (col.Length > 0)
        {
            var c = col[Engine.Random.Range(0, col.Length)];
            foreach (var part in body)
            {
                var m = part?.GetComponent<MeshRenderer>()?.material;
                if (m != null) m.color = c;
            }
        }
        Destroy(this);
    }
}
