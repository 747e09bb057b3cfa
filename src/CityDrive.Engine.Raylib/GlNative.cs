using System.Runtime.InteropServices;

namespace CityDrive.Engine.Raylib;

/// <summary>The one OpenGL switch raylib does not expose: multisampling on a multisampled window.</summary>
internal static partial class GlNative
{
    private const int GL_MULTISAMPLE = 0x809D;
    private static bool _broken;

    /// <summary>Turns multisampled rasterising on or off; does nothing where the GL library cannot be reached.</summary>
    public static void SetMultisample(bool on)
    {
        if (_broken) return;
        try
        {
            if (OperatingSystem.IsWindows()) { if (on) WinEnable(GL_MULTISAMPLE); else WinDisable(GL_MULTISAMPLE); }
            else if (OperatingSystem.IsMacOS()) { if (on) MacEnable(GL_MULTISAMPLE); else MacDisable(GL_MULTISAMPLE); }
            else { if (on) LinuxEnable(GL_MULTISAMPLE); else LinuxDisable(GL_MULTISAMPLE); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _broken = true;
            Log.Warning($"Anti-aliasing cannot be switched at run time ({e.GetType().Name}); it stays as the window was made.");
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glEnable")] private static partial void LinuxEnable(int cap);
    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")] private static partial void LinuxDisable(int cap);
    [LibraryImport("opengl32", EntryPoint = "glEnable")] private static partial void WinEnable(int cap);
    [LibraryImport("opengl32", EntryPoint = "glDisable")] private static partial void WinDisable(int cap);
    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glEnable")] private static partial void MacEnable(int cap);
    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glDisable")] private static partial void MacDisable(int cap);
}
