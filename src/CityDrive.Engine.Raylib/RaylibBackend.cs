using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineTexture = CityDrive.Engine.Texture2D;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// The desktop window: a resizable raylib window that draws the runtime's cameras
/// and GUI record, samples input, plays sound and keeps the frame rate. Escape does not close it
/// (it is the game's back key); the close button does. Only construct it when a display exists:
/// without one raylib's GL side crashes the process.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private readonly SceneRenderer _scene;
    private readonly GuiRenderer _gui;
    private readonly FontSet _fonts;
    private readonly AudioOutput? _audio;
    private readonly RaylibInput _input;
    private int _frame;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private double _frameStart;
    private bool _disposed;
    private bool _drawing;
    private bool? _wantFullScreen;
    private bool _logSize;
    private (int w, int h) _windowed;
    private System.Numerics.Vector2 _windowedAt;

    /// <param name="antiAliasing">Ask for a multisampled window; the quality level then switches smoothing on or off.</param>
    /// <param name="audio">False leaves the sound device alone (benchmarks, tests).</param>
    /// <param name="title">The window's title; <paramref name="icon"/> its picture in the title bar and task bar.</param>
    public RaylibBackend(int width, int height, bool fullscreen, bool antiAliasing = true, bool audio = true, bool hidden = false,
        string title = "", EngineTexture? icon = null)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeLog.Install();
        width = Math.Clamp(width, 160, 16384);
        height = Math.Clamp(height, 120, 16384);
        // Xvfb's software rasteriser gains nothing visible from multisampling and pays for it every frame.
        // The window cannot be reopened there (the server resets when its last client leaves), so ask first.
        if (antiAliasing && UnderXvfb()) antiAliasing = false;
        Open(width, height, antiAliasing, hidden, title);
        renderer = GlNative.Renderer();
        if (antiAliasing && GlNative.Samples() is >= 0 and < 2) { antiAliasing = false; Log.Info("This display offers no multisampling: edges stay unsmoothed."); }
        multisampled = antiAliasing;
        RL.SetWindowMinSize(160, 120);
        SetIcon(icon);
        _windowed = (width, height);
        if (fullscreen) EnterFullScreen();
        Log.Info($"{(fullscreen ? "Full screen" : "Window")} {Width}x{Height} on {(renderer.Length > 0 ? renderer : "an unknown renderer")}{(antiAliasing ? ", 4x multisampling" : "")}.");
        // Escape is the game's back key, not a way out.
        RL.SetExitKey(KeyboardKey.Null);
        // The frame rate is kept here, not by raylib: the work of a frame, apart from the wait, is what the
        // dynamic resolution reads.
        RL.SetTargetFPS(0);

        _fonts = new FontSet();
        _scene = new SceneRenderer();
        _gui = new GuiRenderer(_fonts, _scene.textures);
        _input = new RaylibInput(() => RL.WindowShouldClose());
        if (audio) _audio = new AudioOutput();
        else Log.Info("Sound is off.");
    }

    /// <summary>The picture of the title bar and task bar (texture rows run bottom up, the window's top down).</summary>
    private static unsafe void SetIcon(EngineTexture? icon)
    {
        if (icon == null) return;
        int w = icon.width, h = icon.height;
        var rows = new Color32[w * h];
        for (int y = 0; y < h; y++) Array.Copy(icon.pixels, (h - 1 - y) * w, rows, y * w, w);
        fixed (Color32* p = rows)
            RL.SetWindowIcon(new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    private static void Open(int width, int height, bool antiAliasing, bool hidden, string title)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (antiAliasing) flags |= ConfigFlags.Msaa4xHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        NativeLog.Write(NativeLog.Collect(() => RL.InitWindow(width, height, title)), "Window");
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 context).");
    }

    /// <summary>xvfb-run gives its server an authority file in a folder of its own.</summary>
    private static bool UnderXvfb() =>
        OperatingSystem.IsLinux() && (Environment.GetEnvironmentVariable("XAUTHORITY") ?? "").Contains("xvfb-run", StringComparison.Ordinal);

    /// <summary>The OpenGL renderer's name.</summary>
    public string renderer { get; }
    /// <summary>The window has a multisampled framebuffer (the quality level switches it on and off).</summary>
    public bool multisampled { get; }

    public int Width => Math.Max(1, RL.GetRenderWidth());
    public int Height => Math.Max(1, RL.GetRenderHeight());
    public IInputSource LiveInput => _input;
    public bool CloseRequested => RL.WindowShouldClose();
    public bool soundReady => _audio?.ready == true;
    /// <summary>Meshes drawn in the last frame (one per part and material), for benchmarks.</summary>
    public int drawCalls => _scene.drawCalls;
    /// <summary>Triangles drawn in the last frame (shadow pass included), for benchmarks.</summary>
    public int triangles => _scene.triangles;
    public string? fontPath => _fonts.path;
    /// <summary>The renderer's savings, to switch one off for a comparison.</summary>
    public RenderLevers levers => _scene.levers;

    public bool FullScreen
    {
        get => _wantFullScreen ?? RL.IsWindowFullscreen();
        set => _wantFullScreen = value;
    }

    /// <summary>Switches between the window and full screen, between frames (never while drawing).</summary>
    private void ApplyFullScreen()
    {
        if (_wantFullScreen is not { } want) return;
        _wantFullScreen = null;
        if (want == RL.IsWindowFullscreen()) return;
        if (want)
        {
            _windowed = (RL.GetScreenWidth(), RL.GetScreenHeight());
            _windowedAt = RL.GetWindowPosition();
            EnterFullScreen();
        }
        else
        {
            RL.ToggleFullscreen();
            RL.SetWindowSize(_windowed.w, _windowed.h);
            RL.SetWindowPosition((int)_windowedAt.X, (int)_windowedAt.Y);
        }
        _logSize = true;
    }

    /// <summary>Full screen at the resolution the desktop already has, so the monitor does not change mode.</summary>
    private static void EnterFullScreen()
    {
        int m = RL.GetCurrentMonitor();
        RL.SetWindowSize(RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
        RL.ToggleFullscreen();
    }

    public void BeginFrame()
    {
        // The new size shows once the window system has answered, a frame after the switch.
        if (_logSize) { _logSize = false; Log.Info($"{(RL.IsWindowFullscreen() ? "Full screen" : "Window")} {Width}x{Height}."); }
        ApplyFullScreen();
        _frame++;
        RL.BeginDrawing();
        _drawing = true;
    }

    public void RenderScene(Runtime runtime)
    {
        EnsureDrawing();
        _scene.Render(runtime, Width, Height);
    }

    public void RenderGui(GuiRecord record)
    {
        EnsureDrawing();
        _gui.Draw(record, _frame);
    }

    /// <summary>Waits until the GL has drawn everything issued so far: lets a benchmark time each phase of a frame.</summary>
    public static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
    }

    public void UpdateAudio(Runtime runtime)
    {
        try { _audio?.Update(runtime); }
        catch (Exception e) { Log.WarningOnce("audio-update", $"Sound update failed and is skipped: {e.Message}"); }
    }

    /// <summary>
    /// Saves what has been drawn so far this frame (call it before <see cref="EndFrame"/>). The PNG is encoded in
    /// memory and written whole beside the path, then renamed over it: a full disk or a kill never leaves a
    /// cut-off picture, and a failed write is reported as one.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (!_drawing) return false;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            SafeFile.WriteAtomic(path, ScreenPng());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Screenshot {Echo.Cut(path)} could not be written: {Echo.Cut(e.Message)}");
            return false;
        }
    }

    /// <summary>The window's pixels as PNG bytes.</summary>
    private static unsafe byte[] ScreenPng()
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = RL.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0) throw new InvalidOperationException("the picture could not be encoded as PNG");
            try { return new ReadOnlySpan<byte>(png, size).ToArray(); }
            finally { RL.MemFree(png); }
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>The share of the window's width and height the scene was drawn at in the last frame.</summary>
    public float renderScale => _scene.renderScale;

    /// <summary>
    /// Shows the frame, then waits out what is left of the cap's frame time (0 or less: no cap). The work from
    /// the end of the last wait to the frame shown tells the dynamic resolution how close the frames run to the cap.
    /// </summary>
    public void EndFrame(int targetFrameRate)
    {
        int fps = Math.Max(0, targetFrameRate);
        EnsureDrawing();
        RL.EndDrawing();
        _drawing = false;
        double work = _clock.Elapsed.TotalMilliseconds - _frameStart;
        _scene.FrameDone(work, fps);
        if (fps > 0)
        {
            double left = 1000.0 / fps - work;
            if (left > 0) RL.WaitTime(left / 1000.0);
        }
        _frameStart = _clock.Elapsed.TotalMilliseconds;
    }

    private void EnsureDrawing()
    {
        if (_drawing) return;
        RL.BeginDrawing();
        _drawing = true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_drawing) { RL.EndDrawing(); _drawing = false; }
        _audio?.Dispose();
        _scene.Dispose();
        _fonts.Dispose();
        RL.CloseWindow();
    }
}
