using System.Globalization;
using CityDrive.Engine;
using CityDrive.Game;

namespace CityDrive;

/// <summary>One CSV row per frame with the player car's values.</summary>
public sealed class Telemetry : IDisposable
{
    private readonly StreamWriter _writer;

    public Telemetry(string path)
    {
        _writer = new StreamWriter(path, false) { NewLine = "\n" };
        _writer.WriteLine(CityDriveGame.TelemetryHeader);
    }

    public void Row()
    {
        _writer.Write(Time.frameCount.ToString(CultureInfo.InvariantCulture));
        _writer.Write(',');
        _writer.Write(Time.timeAsDouble.ToString("0.####", CultureInfo.InvariantCulture));
        _writer.Write(',');
        _writer.Write(SceneManager.loadedSceneIndex.ToString(CultureInfo.InvariantCulture));
        _writer.Write(',');
        _writer.WriteLine(CityDriveGame.TelemetryCarFields());
    }

    public void Dispose() => _writer.Dispose();
}
