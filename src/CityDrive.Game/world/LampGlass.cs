using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.World;

/// <summary>When a lamp post is knocked down, the glass of its head falls as a few shards that clear themselves away.</summary>
public sealed class LampGlass : Component
{
    public Mesh? shard;
    public Material? glass;
    public int shards = 5;
    /// <summary>Seconds the shards lie on the road.</summary>
    public float lifetime = 6f;

    protected override void OnJointBreak(float breakForce)
    {
        if (shard == null || glass == null) return;
        var head = transform.TransformPoint(Assets.LampPost.LampPosition);
        for (int k = 0; k < shards; k++)
        {
            var go = new GameObject("lamp glass");
            go.transform.SetPositionAndRotation(head + new Vector3((k - 2) * 0.12f, -0.1f, (k % 2) * 0.1f), Rot.Euler(k * 37f, k * 71f, 0f));
            go.AddMeshRenderer(shard, glass).castShadows = false;
            go.AddComponent<BoxCollider>(c => c.size = new Vector3(0.12f, 0.02f, 0.1f));
            go.AddComponent<Rigidbody>(r => r.mass = 0.2f);
            go.AddComponent<TimeDestroy>(t => t.time = lifetime);
        }
    }
}
