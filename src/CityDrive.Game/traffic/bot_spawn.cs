using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Car;
using CityDrive.Game.State;

namespace CityDrive.Game.Traffic;

/// <summary>
/// The traffic spawner: creates the bots that the traffic-density option asks for on shuffled spawn points and
/// keeps them in a ring around <see cref="Player"/>. A bot farther than <see cref="distmax"/> is switched off and,
/// at most one per frame, moved to a free spawn point farther than <see cref="distmin"/>; bots within the ring are
/// switched on. Bots are reused, never created or destroyed after set-up.
/// </summary>
public sealed class bot_spawn : Component
{
    public GameObject? Player;
    public Template? Bot;
    public GameObject[] Bots = Array.Empty<GameObject>();
    public GameObject[] spawnPoints = Array.Empty<GameObject>();
    public int numb;
    public int distmin = 50;
    public int distmax = 100;
    public Vector3 distV;
    public int i;
    /// <summary>No bot may stand closer than this to a spawn point that takes a bot, metres.</summary>
    public float freeRadius = 5f;
    /// <summary>City by night: the bots drive with their headlights on.</summary>
    public bool night;

    /// <summary>Bots moved since the scene began (the traffic benchmark counts them).</summary>
    public int recycled;
    /// <summary>Bots taken away and placed again because they stood too long out of view, and circles of waiting bots broken.</summary>
    public int standRecycled, circles;
    /// <summary>A bot that has stood this long, for anything but a red light, is placed anew once the player cannot see it, seconds.</summary>
    public float standLimit = 30f;
    /// <summary>Farther than this from <see cref="Player"/>, or behind it, a bot is out of the player's view, metres.</summary>
    public float viewDistance = 120f;

    private Gridlock? _gridlock;
    private bot_SpeedSektor[] _zones = Array.Empty<bot_SpeedSektor>();

    /// <summary>
    /// The limit a bot placed here drives at: 60, or the lowest of the speed zones around the place. A bot moved within
    /// a zone never enters it anew, so the zone could not set the limit itself.
    /// </summary>
    public float LimitAt(Vector3 at)
    {
        float limit = 60f;
        foreach (var z in _zones) if (z.inspeed < limit && z.Contains(at)) limit = z.inspeed;
        return limit;
    }

    protected override void Start()
    {
        TrafficLayers.Apply();
        _zones = GameObject.FindObjectsOfType<bot_SpeedSektor>();
        numb = menuoptions.bots switch { 0 => 0, 1 => 5, 2 => 10, 3 => 15, _ => numb };
        Bots = new GameObject[numb];
        spawnPoints = GameObject.FindGameObjectsWithTag("Point");
        Shuffle();
        if (Bot == null || spawnPoints.Length == 0) { numb = 0; Bots = Array.Empty<GameObject>(); return; }
        if (spawnPoints.Length < numb)
        {
            Log.Warning($"Traffic: {spawnPoints.Length} spawn points for {numb} bots; only {spawnPoints.Length} bots drive.");
            numb = spawnPoints.Length;
            Array.Resize(ref Bots, numb);
        }
        for (int k = 0; k < numb; k++)
        {
            var p = spawnPoints[k].transform;
            Bots[k] = Instantiate(Bot, p.position, p.rotation);
            var lamps = Bots[k].GetComponent<BotLamps>();
            if (lamps != null) lamps.night = night;
        }
        _gridlock = new Gridlock(Bots);
    }

    private void Shuffle()
    {
        int n = spawnPoints.Length;
        for (int k = 0; k < n; k++)
        {
            int a = Engine.Random.Range(0, n), b = Engine.Random.Range(0, n);
            (spawnPoints[a], spawnPoints[b]) = (spawnPoints[b], spawnPoints[a]);
        }
    }

    protected override void Update()
    {
        if (Player == null) return;
        bool handled = false;
        var centre = Player.transform.position;
        for (i = 0; i < numb; i++)
        {
            var bot = Bots[i];
            distV = bot.transform.position - centre;
            float d = distV.Length();
            if (d > distmax)
            {
                bot.SetActive(false);
                if (!handled) { handled = true; TryMove(bot, centre); }
            }
            if (d < distmax && !bot.activeSelf && PlaceClear(i)) bot.SetActive(true);
        }
        if (!handled) RecycleStanding(centre);
        if (_gridlock != null) circles += _gridlock.Break();
    }

    /// <summary>
    /// Places anew the first bot that has stood too long, for anything but a red light, or that a crash left a wreck,
    /// where the player cannot see it.
    /// </summary>
    private void RecycleStanding(Vector3 centre)
    {
        for (int k = 0; k < numb; k++)
        {
            var bot = Bots[k];
            var ai = bot.GetComponent<bot_AI>();
            if (!bot.activeSelf || ai == null) continue;
            // A wreck goes as soon as it is out of sight; a bot that only stands, after a while.
            bool wreck = bot.GetComponent<BotPhysics>()?.wrecked ?? false;
            if (!wreck && (ai.stood < standLimit || (ai.stopper != null && ai.stopper.layer == TrafficLayers.Blocker))) continue;
            if (InView(bot.transform.position)) continue;
            if (TryMove(bot, centre)) standRecycled++;
            return;
        }
    }

    /// <summary>
    /// Whether the player may see a place: near enough, in front of <see cref="Player"/> (the camera in the city) and
    /// not behind a building or a hill.
    /// </summary>
    public bool InView(Vector3 at)
    {
        var eye = Player!.transform;
        var to = at + Vector3.UnitY - eye.position;
        float d = to.Length();
        if (d > viewDistance) return false;
        if (d < 1f) return true;
        var dir = to / d;
        if (Vector3.Dot(dir, eye.forward) < 0.5f) return false;
        return !(Physics.Raycast(eye.position, dir, out var h, d - 3f, TrafficLayers.GroundMask) && h.collider.attachedRigidbody == null);
    }

    /// <summary>
    /// Whether bot k can come back where it was switched off: a switched-off bot is not there for the others' rays,
    /// so one may have driven into its place meanwhile, or be too close behind it to stop, and switching it on
    /// would put two cars in one place. No other bot may be within <see cref="freeRadius"/>, as for a move, and
    /// nothing may stand within what the bot needs to stop (a red light that came on meanwhile).
    /// </summary>
    private bool PlaceClear(int k)
    {
        var p = Bots[k].transform.position;
        float r = Reach(Bots[k]);
        for (int o = 0; o < numb; o++)
            if (o != k && Bots[o].activeSelf && Vector3.Distance(Bots[o].transform.position, p) < MathF.Max(freeRadius, r + Reach(Bots[o]) + 1f)) return false;
        var ai = Bots[k].GetComponent<bot_AI>();
        var rs = Bots[k].GetComponent<realspeed>();
        return ai == null || ai.AheadClear(rs != null ? rs.spe : 0);
    }

    /// <summary>Half the length of a bot's footprint, metres.</summary>
    private static float Reach(GameObject bot) { var b = bot.GetComponent<BoxCollider>(); return b != null ? b.size.Z / 2f : 2.5f; }

    private bool TryMove(GameObject bot, Vector3 centre)
    {
        var p = spawnPoints[Engine.Random.Range(0, spawnPoints.Length)].transform;
        var at = p.position;
        for (int k = 0; k < numb; k++)
            if (Vector3.Distance(Bots[k].transform.position, at) < freeRadius) return false;
        if (Vector3.Distance(at, centre) <= distmin) return false;
        bot.transform.SetPositionAndRotation(at, p.rotation);
        var ai = bot.GetComponent<bot_AI>();
        if (ai != null) { ai.target = p.gameObject; ai.maxSpeed = LimitAt(at); ai.Placed(); }
        bot.GetComponent<BotPhysics>()?.Placed();
        if (Vector3.Distance(at, centre) < distmax) recycled++;
        return true;
    }
}
