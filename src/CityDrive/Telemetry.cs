using System.Globalization;
using CityDrive.Engine;
using CityDrive.Game;

namespace CityDrive;

/// <summary>One CSV row per frame with the player car's values. A file that can no longer be written (a full disk) costs one error line, not the game.</summary>
public sealed class Telemetry : IDisposable
{
    private readonly string _path;
    private StreamWriter? _writer;

    public Telemetry(string path)
    {
        _path = path;
        _writer = new StreamWriter(path, false) { NewLine = "\n" };
        Guard(w => w.WriteLine(CityDriveGame.TelemetryHeader));
    }

    public void Row() => Guard(w =>
    {
        w.Write(Time.frameCount.ToString(CultureInfo.InvariantCulture));
        w.Write(',');
        w.Write(Time.timeAsDouble.ToString("0.####", CultureInfo.InvariantCulture));
        w.Write(',');
        w.Write(SceneManager.loadedSceneIndex.ToString(CultureInfo.InvariantCulture));
        w.Write(',');
        w.WriteLine(CityDriveGame.TelemetryCarFields());
    });

    public void Dispose()
    {
        Guard(w => w.Flush());
        Close();
    }

    private void Guard(Action<StreamWriter> write)
    {
        if (_writer == null) return;
        try { write(_writer); }
        catch (IOException e)
        {
            Log.Error($"Telemetry stopped: cannot write {Echo.Cut(_path)}: {Echo.Cut(e.Message)}");
            Close();
        }
    }

    private void Close()
    {
        var w = _writer;
        _writer = null;
        // What is still buffered cannot reach a full disk either: drop it quietly, the error is logged.
        try { w?.Dispose(); } catch (IOException) { }
    }
}
