using System.Diagnostics;
using Xunit;

namespace CityDrive.Tests.Window;

/// <summary>Runs a program under Xvfb and reads back the pictures it saved.</summary>
internal static class WindowRun
{
    public const string Screen = "-screen 0 1280x720x24";

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    /// <summary>The dotnet host that runs these tests (the SDK tells us where it is).</summary>
    public static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    /// <summary>An assembly of the test's output folder, to be run with the dotnet host.</summary>
    public static string Beside(string fileName) => Path.Combine(AppContext.BaseDirectory, fileName);

    public static (int exitCode, string output) Run(IEnumerable<string> arguments, TimeSpan timeout, IDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(XvfbRun ?? throw new InvalidOperationException("xvfb-run is missing"))
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add("-a");
        psi.ArgumentList.Add("-s");
        psi.ArgumentList.Add(Screen);
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        if (environment != null) foreach (var kv in environment) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit((int)timeout.TotalMilliseconds))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw new Xunit.Sdk.XunitException($"The windowed run did not finish within {timeout.TotalSeconds} s.\n{stderr.Result}");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The pixels of a PNG as RGBA bytes, row 0 at the top (raylib's image functions need no window).</summary>
    public static unsafe (int w, int h, byte[] rgba) ReadPng(string path)
    {
        Assert.True(File.Exists(path), $"no picture was saved at {path}");
        var img = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            Assert.True(img.Width > 0 && img.Height > 0, $"{path} is not a readable PNG");
            Raylib_cs.Raylib.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return (img.Width, img.Height, bytes);
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }

    /// <summary>Runs one of the test scenes in a window and reads back its picture, saved in <paramref name="dir"/>.</summary>
    public static (int w, byte[] px) ScenePicture(string dir, string scene)
    {
        var shot = Path.Combine(dir, scene + ".png");
        var (code, output) = Run(new[] { DotnetHost, Beside("CityDrive.Tests.dll"), "--window-scene", scene, shot }, TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var (w, _, px) = ReadPng(shot);
        return (w, px);
    }

    /// <summary>The mean of a pixel's red, green and blue.</summary>
    public static float Brightness(int w, byte[] px, int x, int y)
    {
        int i = (y * w + x) * 4;
        return (px[i] + px[i + 1] + px[i + 2]) / 3f;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}

/// <summary>A test that needs a window: skipped, saying why, where xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (WindowRun.XvfbRun == null) Skip = "xvfb-run is not installed, so no window can be opened (apt-get install xvfb xauth).";
    }
}

/// <summary>A table of window cases: skipped, as <see cref="XvfbFactAttribute"/>, where no window can be opened.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (WindowRun.XvfbRun == null) Skip = "xvfb-run is not installed, so no window can be opened (apt-get install xvfb xauth).";
    }
}
