namespace CityDrive.Engine;

/// <summary>A window (or none): input, drawing, sound and frame pacing around the runtime's frame.</summary>
public interface IBackend : IDisposable
{
    int Width { get; }
    int Height { get; }
    IInputSource LiveInput { get; }
    bool CloseRequested { get; }
    /// <summary>Polls window events; called first in every frame.</summary>
    void BeginFrame();
    /// <summary>Draws every camera (calling <see cref="Runtime.RenderCamera"/> around each).</summary>
    void RenderScene(Runtime runtime);
    /// <summary>Draws the repaint record over the scene.</summary>
    void RenderGui(GuiRecord record);
    /// <summary>Brings the sound sources up to date.</summary>
    void UpdateAudio(Runtime runtime);
    /// <summary>Saves what was drawn this frame as a PNG; false when there is nothing to save.</summary>
    bool SaveScreenshot(string path);
    /// <summary>Shows the frame and waits to keep the target frame rate (0 or less: no cap).</summary>
    void EndFrame(int targetFrameRate);
    /// <summary>Full screen at the desktop's resolution, or the window; a change takes effect at the next <see cref="BeginFrame"/>.</summary>
    bool FullScreen { get; set; }
}

/// <summary>No window and no sound; the GUI still runs at the given size.</summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(int width, int height) { Width = width; Height = height; }
    public int Width { get; set; }
    public int Height { get; set; }
    public IInputSource LiveInput { get; } = new NullInput();
    public bool CloseRequested => false;
    public void BeginFrame() { }
    public void RenderScene(Runtime runtime)
    {
        var order = runtime.CamerasByDepth();
        for (int i = 0; i < order.Count; i++)
            if (order[i].isActiveAndEnabled) runtime.RenderCamera(order[i], static () => { });
    }
    public void RenderGui(GuiRecord record) { }
    public void UpdateAudio(Runtime runtime) { }
    /// <summary>Stands in for the window's picture (tests); without it nothing can be saved.</summary>
    public Func<string, bool>? screenshotSaver { get; set; }
    public bool SaveScreenshot(string path) => screenshotSaver?.Invoke(path) ?? false;
    public void EndFrame(int targetFrameRate) { }
    public bool FullScreen { get; set; }
    public void Dispose() { }
}
