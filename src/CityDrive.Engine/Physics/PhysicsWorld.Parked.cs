using Jitter2.Dynamics;

namespace CityDrive.Engine;

/// <summary>
/// Static boxes switched off and on again (the stop-line blockers, with every change of the lights) keep their body:
/// switched off, its shapes leave the world, so that nothing meets them and no ray sees them; switched on again
/// unchanged, they come back. Building the body anew each time made garbage with every change of the lights.
/// </summary>
internal sealed partial class PhysicsWorld
{
    internal sealed partial class ColliderState
    {
        /// <summary>A static box switched off: its body is kept out of the world's tree.</summary>
        public bool parked;
        /// <summary>The box the static body was built for.</summary>
        public System.Numerics.Vector3 boxSize, boxCenter;
    }

    /// <summary>Parks a static box that was switched off, or brings back a parked one unchanged; false to rebuild as usual.</summary>
    private bool ParkOrResume(Collider c, ColliderState s)
    {
        if (c is not BoxCollider box || c.gameObject.destroyed || !c.gameObject.components.Contains(c)) return false;
        if (!Live(c))
        {
            if (!s.parked) Park(s);
            return true;
        }
        if (!s.parked) return false;
        bool same = !c.isTrigger && c.attachedRigidbody == null && s.version == c.transform.version
            && s.boxSize == box.size && s.boxCenter == box.center;
        if (!same) return false;
        var body = s.staticBody!;
        foreach (var sh in s.shapes) { body.AddShape(sh, MassInertiaUpdateMode.Preserve); _shapeOwner[sh] = c; }
        s.parked = false;
        return true;
    }

    private void Park(ColliderState s)
    {
        var body = s.staticBody!;
        foreach (var sh in s.shapes) { _shapeOwner.Remove(sh); body.RemoveShape(sh, MassInertiaUpdateMode.Preserve); }
        ForgetPairs(body);
        s.parked = true;
    }
}
