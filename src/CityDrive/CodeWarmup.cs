using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using CityDrive.Engine;

namespace CityDrive;

/// <summary>
/// Compiles the game's and the engine's methods on a background thread of low priority while the garage shows,
/// so that the first city frame does not wait for the JIT to compile the city's builders and components
/// (about a tenth of a second on this code base). Generic methods are left to the JIT: they need their type
/// arguments. Started once per process.
/// </summary>
public static class CodeWarmup
{
    private static int _started;

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The game's own assemblies are not trimmed (TrimMode partial); only their methods are listed.")]
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        var assemblies = new[] { typeof(Runtime).Assembly, typeof(Game.CityDriveGame).Assembly, typeof(Engine.Raylib.RaylibBackend).Assembly };
        new Thread(() => Prepare(assemblies)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" }.Start();
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The game's own assemblies are not trimmed (TrimMode partial).")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Methods the trimmer removed are not there to compile.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Methods the trimmer removed are not there to compile.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "Methods the trimmer removed are not there to compile.")]
    private static void Prepare(Assembly[] assemblies)
    {
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        try
        {
            foreach (var asm in assemblies)
                foreach (var type in asm.GetTypes())
                {
                    if (type.ContainsGenericParameters) continue;
                    foreach (var m in type.GetMethods(all))
                        if (!m.IsAbstract && !m.ContainsGenericParameters) Compile(m.MethodHandle);
                    foreach (var c in type.GetConstructors(all)) Compile(c.MethodHandle);
                }
        }
        catch (Exception e) when (e is ReflectionTypeLoadException or NotSupportedException or InvalidOperationException)
        {
            // Only a head start: whatever is not compiled here is compiled when first called.
            Log.Info($"The code warm-up stopped early: {Echo.Cut(e.Message)}");
        }
    }

    private static void Compile(RuntimeMethodHandle method)
    {
        // Methods of P/Invoke, interop or runtime stubs cannot be prepared: they are compiled as called.
        try { RuntimeHelpers.PrepareMethod(method); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException) { }
    }
}
