namespace CityDrive.Engine;

/// <summary>What the live-body set (<see cref="LiveBodySet"/>) keeps on each body.</summary>
internal sealed partial class PhysicsWorld
{
    /// <summary>Puts a body on the live list (at the start of the next pass).</summary>
    internal void Enlist(BodyState bs) => _live.Enlist(bs);

    internal sealed partial class BodyState : ITransformWatch
    {
        /// <summary>Creation order, the order of the live list.</summary>
        public int order;
        /// <summary>On the live list; steps it has been quiet there; taken out of the world.</summary>
        public bool live, removed;
        public int quiet;
        public readonly List<JointState> joints = new();

        public void Moved(Transform t) => owner.Enlist(this);
    }
}
