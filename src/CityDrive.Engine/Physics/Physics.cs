using System.Numerics;

namespace CityDrive.Engine;

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

/// <summary>The physics facade: installation into the runtime, gravity and ray casts in the current scene.</summary>
public static class Physics
{
    /// <summary>Layer 2: colliders there are skipped by rays with the default mask.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>Whether rays hit triggers when a query says UseGlobal. Off: triggers are volumes, not surfaces.</summary>
    public static bool queriesHitTriggers { get => S.queriesHitTriggers; set => S.queriesHitTriggers = value; }

    // The current runtime's (its PhysicsSettings).
    private static PhysicsSettings S => Runtime.Active.physicsSettings;

    /// <summary>Gravity of worlds created from now on and of the current one, m/s².</summary>
    public static Vector3 gravity
    {
        get => _gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                Log.WarningOnce("physics.gravity", "Physics: a non-finite gravity was refused.");
                return;
            }
            _gravity = value;
            if (Runtime.Current?.physics is PhysicsWorld w) w.SetGravity(value);
        }
    }
    private static Vector3 _gravity { get => S.gravity; set => S.gravity = value; }

    /// <summary>A new runtime's physics world (the default of <see cref="RuntimeServices.physics"/>).</summary>
    public static IPhysicsScene CreateScene(Runtime runtime) => new PhysicsWorld(runtime);

    /// <summary>The first hit along a ray within <paramref name="maxDistance"/> on the layers in <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (Runtime.Current?.physics is not PhysicsWorld w) return false;
        return w.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Per layer, the layers its colliders do not collide with (rays still see them).</summary>
    private static uint[] IgnoredLayers => S.ignoredLayers;
    internal static bool anyLayerIgnored { get => S.anyLayerIgnored; set => S.anyLayerIgnored = value; }

    /// <summary>Makes solid colliders of two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        int a = layer1 & 31, b = layer2 & 31;
        if (ignore) { IgnoredLayers[a] |= 1u << b; IgnoredLayers[b] |= 1u << a; anyLayerIgnored = true; }
        else { IgnoredLayers[a] &= ~(1u << b); IgnoredLayers[b] &= ~(1u << a); }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => (IgnoredLayers[layer1 & 31] & (1u << (layer2 & 31))) != 0;
}

/// <summary>A runtime's physics settings, behind <see cref="Physics"/>.</summary>
internal sealed class PhysicsSettings
{
    internal Vector3 gravity = new(0f, -9.81f, 0f);
    internal bool queriesHitTriggers, anyLayerIgnored;
    internal readonly uint[] ignoredLayers = new uint[32];
}
