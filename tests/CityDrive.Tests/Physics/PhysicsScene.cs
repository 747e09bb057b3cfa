using System.Numerics;
using CityDrive.Engine;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Physics;

/// <summary>A headless world with physics, one fixed step per frame, and helpers to build ground and run seconds.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public readonly TestWorld tw;

    public PhysicsScene()
    {
        tw = new TestWorld();
        tw.dt = 0.02f;
        tw.Load();
    }

    public Runtime runtime => tw.runtime;

    /// <summary>
    /// A static box one metre thick whose top face passes through (0, <paramref name="top"/>, 0); a
    /// <paramref name="rotation"/> tilts it about that point, so a slope still has its top there.
    /// </summary>
    public GameObject Ground(float top = 0f, float size = 4000f, Quaternion? rotation = null)
    {
        var g = new GameObject("ground");
        var q = rotation ?? Quaternion.Identity;
        g.transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0f, -0.5f, 0f), q) + new Vector3(0f, top, 0f), q);
        g.AddComponent<BoxCollider>(b => b.size = new Vector3(size, 1f, size));
        return g;
    }

    public void Seconds(float s) => tw.Frame((int)MathF.Round(s / tw.dt));

    public string[] Warnings() { lock (tw.log) return tw.log.Where(l => l.level != LogLevel.Info).Select(l => l.text).ToArray(); }

    public void Dispose() => tw.Dispose();
}
