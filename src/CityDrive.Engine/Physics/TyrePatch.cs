namespace CityDrive.Engine;

/// <summary>
/// A tyre's contact patch in one substep: how fast it slides each way, the masses an impulse along and across it
/// meets, the load it carries and whether it sits still. The tyre steps read it and work out the impulses.
/// </summary>
public struct TyrePatch
{
    /// <summary>Ground speed along and across the tyre, m/s.</summary>
    public float vLong, vLat;
    /// <summary>Slip speed along the tyre: ground speed minus the tread's speed (ω·r), m/s.</summary>
    public float u;
    /// <summary>Mass felt by an impulse along the tyre (body and wheel spin together) and across it, kg.</summary>
    public float mSpin, mLat;
    /// <summary>Speed that turns slip speeds into slips, never below 1 m/s.</summary>
    public float den;
    /// <summary>Suspension load over the substep, N·s.</summary>
    public float load;
    /// <summary>Slow both ways: static grip holds the tyre.</summary>
    public bool slow;
    /// <summary>Slow, and the brake beats the motor: the wheel is held still.</summary>
    public bool held;
    /// <summary>How far the patch has crept from its rest anchor, along and across the tyre, m.</summary>
    public float errLong, errLat;
}
