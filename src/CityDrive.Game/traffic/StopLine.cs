using CityDrive.Engine;

namespace CityDrive.Game.Traffic;

/// <summary>What an approach's signal shows: its traffic may go, must stop if it comfortably can, or must stop.</summary>
public enum Signal { Red, Amber, Green }

/// <summary>
/// One approach of a signalled crossing: its signal head's three lamps and its stop-line blocker, driven by a switch
/// object that the crossing's <see cref="Svetofor"/> turns on for the approach's phase. When the switch comes on the
/// approach still shows red for <see cref="hold"/> seconds (the all-red time in which the last cars of the phase
/// before clear the crossing), then green; when it goes off the approach shows amber for <see cref="hold"/> seconds,
/// then red. The blocker stands, and the bots' rays see it, at amber and at red.
/// </summary>
public sealed class SignalHead : Component
{
    public GameObject? red, amber, green, blocker;
    /// <summary>The switch in the light's group of this approach's phase.</summary>
    public GameObject? go;
    public float hold = 2.5f;
    /// <summary>What the approach shows now. Other systems read it (or <see cref="Svetofor.State"/>).</summary>
    public Signal state = Signal.Red;
    /// <summary>Seconds the present state has lasted.</summary>
    public float since;

    /// <summary>Seconds of amber left (0 at other times).</summary>
    public float amberLeft => state == Signal.Amber ? MathF.Max(0f, hold - since) : 0f;

    protected override void Start() => Show();

    protected override void Update()
    {
        since += Time.deltaTime;
        bool phase = go != null && go.activeInHierarchy;
        // Red that the phase's switch has just turned on counts its hold from then.
        if (phase && !_phase && state == Signal.Red) since = 0f;
        _phase = phase;
        var next = state;
        if (phase && state != Signal.Green) next = state == Signal.Amber || since >= hold ? Signal.Green : Signal.Red;
        else if (!phase && state == Signal.Green) next = Signal.Amber;
        else if (!phase && state == Signal.Amber && since >= hold) next = Signal.Red;
        if (next == state) return;
        state = next;
        since = 0f;
        Show();
    }

    private bool _phase;

    private void Show()
    {
        red?.SetActive(state == Signal.Red);
        amber?.SetActive(state == Signal.Amber);
        green?.SetActive(state == Signal.Green);
        blocker?.SetActive(state != Signal.Green);
    }
}

/// <summary>On a stop-line blocker: the approach's signal, so that a bot that meets the blocker at amber can tell.</summary>
public sealed class StopLine : Component
{
    public SignalHead? head;
}
