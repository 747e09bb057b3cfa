using System.Collections.Concurrent;
using System.Reflection;

namespace CityDrive.Engine;

/// <summary>Which handlers a component type overrides; computed once per type so the frame loop never reflects.</summary>
[Flags]
internal enum HandlerMask
{
    None = 0,
    Awake = 1 << 0, OnEnable = 1 << 1, Start = 1 << 2, FixedUpdate = 1 << 3, Update = 1 << 4, LateUpdate = 1 << 5,
    OnGUI = 1 << 6, OnPreRender = 1 << 7, OnPostRender = 1 << 8, OnCollisionEnter = 1 << 9, OnTriggerEnter = 1 << 10,
    OnTriggerExit = 1 << 11, OnJointBreak = 1 << 12, OnDisable = 1 << 13, OnDestroy = 1 << 14,
}

internal static class HandlerMasks
{
    private static readonly ConcurrentDictionary<Type, HandlerMask> Cache = new();

    public static HandlerMask For(Type t) => Cache.GetOrAdd(t, Compute);

    // Packages trim only the framework (TrimMode partial): a component type keeps every handler it declares.
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The engine's and the game's assemblies are not trimmed.")]
    private static HandlerMask Compute(Type t)
    {
        var mask = HandlerMask.None;
        foreach (HandlerMask flag in Enum.GetValues<HandlerMask>())
        {
            if (flag == HandlerMask.None) continue;
            var m = t.GetMethod(flag.ToString(), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            // The slot must originate in Component and be filled below it, so a same-named method
            // declared with new sets no bit.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                mask |= flag;
        }
        return mask;
    }
}
