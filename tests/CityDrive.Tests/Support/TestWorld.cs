using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Tests.Support;

/// <summary>
/// A headless runtime with a fixed clock and a temporary data directory that is removed afterwards.
/// Scenes are given by the test (or the game's build list); input is scripted. Its runtime holds all state of the
/// engine and the game, at the initial values, and is current for the test; a test sets the values it needs after
/// building it.
/// Text is measured with the real font where one is installed, as the window does.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public readonly ScriptedInput input = new();
    public readonly DesktopPlatform platform;
    public readonly Runtime runtime;
    public readonly string dataDir;
    public readonly List<(LogLevel level, string text)> log = new();
    private readonly Action<LogLevel, string> _sink;
    public int width = 1280, height = 720;
    public float dt = 1f / 60f;

    /// <param name="dataDir">A data directory of the test's own (left as it is, not created); by default a fresh temporary one.</param>
    public TestWorld(IReadOnlyList<SceneDefinition>? scenes = null, Action? scene = null, string? dataDir = null)
    {
        if (dataDir != null) this.dataDir = dataDir;
        else this.dataDir = TempFolder.Make("test");
        dataDir = this.dataDir;
        platform = new DesktopPlatform(dataDir, () => (width, height)) { OpenLinks = false };
        _sink = (l, t) => { lock (log) log.Add((l, t)); };
        Log.ClearSinks();
        Log.AddSink(_sink);
        scenes ??= new[] { new SceneDefinition("test", scene ?? (() => { })) };
        runtime = new Runtime(scenes, platform, input, Services);
        // Services stay quiet unless a test switches them on: no adverts served, consent rules not applying.
        CityDrive.Game.Services.AdSettings.Mode = CityDrive.Game.Services.AdMode.Off;
        CityDrive.Game.Services.Consent.ConsentSettings.Mode = CityDrive.Game.Services.Consent.ConsentRules.NotApplies;
        host = new Host(backend, runtime) { fixedDelta = dt };
    }

    /// <summary>The frames run through the same host as the window's, on a backend without a window.</summary>
    public readonly HeadlessBackend backend = new(1280, 720);
    public readonly Host host;

    /// <summary>What every test world is built with: the real font's text widths, the default seed and physics.</summary>
    public static readonly RuntimeServices Services = new() { measureText = CityDrive.Engine.Raylib.TextMeasure.Measure, prepare = CityDrive.Game.CityDriveGame.Prepare };

    public void Load(int index = 0) => runtime.LoadSceneNow(index);

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) host.RunFrame(dt);
    }

    /// <summary>Runs frames until the condition holds; fails saying what was awaited.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            host.RunFrame(dt);
        }
        if (!condition()) throw new Xunit.Sdk.XunitException($"Still waiting after {maxFrames} frames for: {what}");
    }

    /// <summary>
    /// Waits until work on another thread posts its result to the main thread, then runs the one frame that handles it.
    /// The time limit only stops a test that would hang: the frames run do not depend on how long the work took.
    /// </summary>
    public void FrameAfterPostedWork(string what)
    {
        if (!MainThread.WaitForWork(TimeSpan.FromSeconds(30))) throw new Xunit.Sdk.XunitException($"Nothing was posted to the main thread for: {what}");
        host.RunFrame(dt);
    }

    /// <summary>Presses the left mouse button (touch 0) at a GUI point on one frame and releases it on the next.</summary>
    public void Tap(Vector2 p)
    {
        input.Press(p); Frame();
        input.Release(); Frame();
    }

    /// <summary>Taps the centre of the control with this caption in the last repaint pass.</summary>
    public void Tap(string caption)
    {
        var d = runtime.lastGui.FindByCaption(caption) ?? throw new Xunit.Sdk.XunitException($"No control captioned \"{caption}\" was drawn.");
        Tap(GuiRecord.ScreenCenter(d));
    }

    public bool Drawn(string caption) => runtime.lastGui.HasText(caption);

    public string[] Errors() { lock (log) return log.Where(l => l.level == LogLevel.Error).Select(l => l.text).ToArray(); }

    public void Dispose()
    {
        runtime.Dispose();
        Log.RemoveSink(_sink);
        if (Directory.Exists(dataDir)) TempFolder.Remove(dataDir);
    }
}
