namespace CityDrive.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>A perspective camera. Cameras draw in order of depth; one with a target texture draws into it.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Bit per layer that this camera draws.</summary>
    public int cullingMask = -1;
    public RenderTexture? targetTexture;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return null;
            foreach (var c in rt.cameras) if (c.isActiveAndEnabled && c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>Asks the backend to render the six faces chosen by the mask (bit per face +X, -X, +Y, -Y, +Z, -Z) into a cube map this frame.</summary>
    public bool RenderToCubemap(RenderTexture cube, int faceMask = 63)
    {
        if (!cube.isCubemap) return false;
        pendingCubeRenders.Add((cube, faceMask));
        return true;
    }

    public readonly List<(RenderTexture cube, int faceMask)> pendingCubeRenders = new();

    protected internal override void OnEnable()
    {
        var list = gameObject.runtime?.cameras;
        if (list == null) return;
        list.Add(this);
        list.Sort(static (a, b) => a.depth.CompareTo(b.depth));
    }

    protected internal override void OnDisable() { gameObject.runtime?.cameras.Remove(this); }
}
