using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// The switch of a stop-line blocker, put in a traffic light's groups in place of the blocker itself: when the light
/// switches it on, the blocker comes on at once (red begins at once); when it switches it off, the blocker stays for
/// <see cref="StopLineHold.hold"/> seconds more, so that a crossing is clear of the last cars of one approach before
/// the next approach drives (an all-red time without a phase of its own).
/// </summary>
public sealed class StopLine : Component
{
    public GameObject? blocker;

    protected override void OnEnable() => blocker?.SetActive(true);
}

/// <summary>On a stop-line blocker: switches it off once its <see cref="StopLine"/> has been off for <see cref="hold"/> seconds.</summary>
public sealed class StopLineHold : Component
{
    public GameObject? signal;
    public float hold = 2.5f;
    private float _off;

    protected override void Update()
    {
        if (signal == null || signal.activeInHierarchy) { _off = 0f; return; }
        _off += Time.deltaTime;
        if (_off < hold) return;
        _off = 0f;
        gameObject.SetActive(false);
    }
}
