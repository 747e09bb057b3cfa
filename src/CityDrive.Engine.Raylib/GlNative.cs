using System.Runtime.InteropServices;

namespace CityDrive.Engine.Raylib;

/// <summary>The few OpenGL calls raylib does not expose: multisampling on a multisampled window, the renderer's name and sample count, finish and flush.</summary>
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

    private const int GL_SAMPLES = 0x80A9;
    private const int GL_RENDERER = 0x1F01;

    /// <summary>The OpenGL renderer's name ("llvmpipe (LLVM ...)", a GPU's name), or "" when it cannot be asked.</summary>
    public static unsafe string Renderer()
    {
        if (_broken) return "";
        try
        {
            byte* p = OperatingSystem.IsWindows() ? WinGetString(GL_RENDERER) : OperatingSystem.IsMacOS() ? MacGetString(GL_RENDERER) : LinuxGetString(GL_RENDERER);
            return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _broken = true;
            return "";
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")] private static unsafe partial byte* LinuxGetString(int name);
    [LibraryImport("opengl32", EntryPoint = "glGetString")] private static unsafe partial byte* WinGetString(int name);
    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glGetString")] private static unsafe partial byte* MacGetString(int name);

    /// <summary>Samples per pixel of the window's framebuffer (0 or 1: no multisampling); -1 when it cannot be asked.</summary>
    public static unsafe int Samples()
    {
        if (_broken) return -1;
        int n = 0;
        try
        {
            if (OperatingSystem.IsWindows()) WinGetIntegerv(GL_SAMPLES, &n);
            else if (OperatingSystem.IsMacOS()) MacGetIntegerv(GL_SAMPLES, &n);
            else LinuxGetIntegerv(GL_SAMPLES, &n);
            return n;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _broken = true;
            return -1;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")] private static unsafe partial void LinuxGetIntegerv(int name, int* value);
    [LibraryImport("opengl32", EntryPoint = "glGetIntegerv")] private static unsafe partial void WinGetIntegerv(int name, int* value);
    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glGetIntegerv")] private static unsafe partial void MacGetIntegerv(int name, int* value);
    /// <summary>Waits until everything issued so far is drawn (for measuring where a frame's time goes).</summary>
    public static void Finish() => Call(WinFinish, MacFinish, LinuxFinish);

    /// <summary>Hands what is issued so far to the GL to draw, without waiting for it.</summary>
    public static void Flush() => Call(WinFlush, MacFlush, LinuxFlush);

    /// <summary>Calls the platform's entry point; does nothing once the GL library could not be reached.</summary>
    private static void Call(Action windows, Action mac, Action linux)
    {
        if (_broken) return;
        try
        {
            if (OperatingSystem.IsWindows()) windows();
            else if (OperatingSystem.IsMacOS()) mac();
            else linux();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _broken = true; }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")] private static partial void LinuxFlush();
    [LibraryImport("opengl32", EntryPoint = "glFlush")] private static partial void WinFlush();
    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glFlush")] private static partial void MacFlush();
    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")] private static partial void LinuxFinish();
    [LibraryImport("opengl32", EntryPoint = "glFinish")] private static partial void WinFinish();
    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glFinish")] private static partial void MacFinish();
    [LibraryImport("libGL.so.1", EntryPoint = "glEnable")] private static partial void LinuxEnable(int cap);
    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")] private static partial void LinuxDisable(int cap);
    [LibraryImport("opengl32", EntryPoint = "glEnable")] private static partial void WinEnable(int cap);
    [LibraryImport("opengl32", EntryPoint = "glDisable")] private static partial void WinDisable(int cap);
    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glEnable")] private static partial void MacEnable(int cap);
    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glDisable")] private static partial void MacDisable(int cap);
}
