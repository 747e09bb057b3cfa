using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace CityDrive.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>Skips shape pairs whose layers were told to ignore each other (Physics.IgnoreLayerCollision).</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _w;
        public LayerFilter(PhysicsWorld w) { _w = w; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (!Physics.anyLayerIgnored) return true;
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (!_w._shapeOwner.TryGetValue(a, out var ca) || !_w._shapeOwner.TryGetValue(b, out var cb)) return true;
            return !Physics.GetIgnoreLayerCollision(ca.gameObject.layer, cb.gameObject.layer);
        }
    }
}
