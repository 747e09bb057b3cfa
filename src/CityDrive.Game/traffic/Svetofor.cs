using CityDrive.Engine;

namespace CityDrive.Game.Traffic;

/// <summary>
/// A crossing's traffic-light controller: a fixed four-phase cycle that, on every phase change, switches
/// off the other three object groups and switches on the group of the new phase (lamps of the signal
/// heads, stop-line blockers). Each crossing starts at a random point of its cycle.
/// </summary>
public sealed class Svetofor : Component
{
    public int i;
    public float time;
    public float t1 = 15f, t2 = 16f, t3 = 31f, t4 = 32f;
    public short n = -1;
    public short lastn = -1;
    public GameObject[] o1 = Array.Empty<GameObject>();
    public GameObject[] o2 = Array.Empty<GameObject>();
    public GameObject[] o3 = Array.Empty<GameObject>();
    public GameObject[] o4 = Array.Empty<GameObject>();
    /// <summary>The crossing's approaches, one per phase in phase order (empty where a scene switches plain groups).</summary>
    public SignalHead[] heads = Array.Empty<SignalHead>();

    /// <summary>What approach <paramref name="approach"/> (the one that phase <paramref name="approach"/> lets go) shows now.</summary>
    public Signal State(int approach) => heads[approach].state;

    protected override void Start() { time = Engine.Random.Range(0f, t4); }

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame of the cycle (public so tests can run it with a chosen frame length).</summary>
    public void Step(float dt)
    {
        time += dt;
        if (time > t4) time -= t4;
        lastn = n;
        if (0f < time && time < t1) n = 0;
        else if (t1 < time && time < t2) n = 1;
        else if (t2 < time && time < t3) n = 2;
        else if (t3 < time && time < t4) n = 3;
        if (n == lastn) return;
        for (int g = 0; g < 4; g++)
            if (g != n) Switch(Group(g), false);
        Switch(Group(n), true);
    }

    /// <summary>The group that is on in phase <paramref name="phase"/>.</summary>
    public GameObject[] Group(int phase) => phase switch
    {
        0 => o1,
        1 => o2,
        2 => o3,
        3 => o4,
        _ => throw new ArgumentOutOfRangeException(nameof(phase)),
    };

    private void Switch(GameObject[] group, bool on)
    {
        for (i = 0; i < group.Length; i++)
            if (group[i] != null) group[i].SetActive(on);
    }
}
