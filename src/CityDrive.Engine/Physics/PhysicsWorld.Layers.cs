using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CityDrive.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>Skips shape pairs of two unmoved bodies, and pairs whose layers were told to ignore each other (Physics.IgnoreLayerCollision).</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _w;
        public LayerFilter(PhysicsWorld w) { _w = w; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            // Two bodies that no force moves (static or kinematic) never push each other and raise no collision:
            // a kinematic car among the city's thousands of static shapes costs no contact tests.
            if (a.RigidBody is { MotionType: not MotionType.Dynamic } && b.RigidBody is { MotionType: not MotionType.Dynamic }) return false;
            if (!Physics.anyLayerIgnored) return true;
            if (!_w._shapeOwner.TryGetValue(a, out var ca) || !_w._shapeOwner.TryGetValue(b, out var cb)) return true;
            return !Physics.GetIgnoreLayerCollision(ca.gameObject.layer, cb.gameObject.layer);
        }
    }
}
