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

    /// <summary>
    /// Asks the backend to render the faces chosen by the mask (bit per face +X, -X, +Y, -Y, +Z, -Z) into a cube
    /// map from this camera's position this frame. The camera may be disabled (cube cameras render only on request).
    /// </summary>
    public bool RenderToCubemap(RenderTexture cube, int faceMask = 63)
    {
        if (!cube.isCubemap) return false;
        faceMask &= 63;
        if (faceMask == 0) return true;
        // Requests for the same cube within a frame merge, so a run without a window does not pile them up.
        for (int i = 0; i < pendingCubeRenders.Count; i++)
            if (pendingCubeRenders[i].cube == cube)
            {
                pendingCubeRenders[i] = (cube, pendingCubeRenders[i].faceMask | faceMask);
                return true;
            }
        pendingCubeRenders.Add((cube, faceMask));
        if (pendingCubeRenders.Count == 1)
        {
            Prune();
            CubeQueue.Add(this);
        }
        return true;
    }

    public readonly List<(RenderTexture cube, int faceMask)> pendingCubeRenders = new();

    private static List<Camera> CubeQueue => Runtime.Active.cubeQueue;

    /// <summary>Cameras with cube-map requests, enabled or not, for the backend; it clears each camera's requests once drawn.</summary>
    public static List<Camera> camerasWithCubeRequests => Prune();

    /// <summary>Drops cameras that are gone or belong to an earlier runtime (tests build many; a window has one).</summary>
    private static List<Camera> Prune()
    {
        var current = Runtime.Current;
        for (int i = CubeQueue.Count - 1; i >= 0; i--)
            if (CubeQueue[i].gameObject.runtime != current || CubeQueue[i].gameObject.destroyed) CubeQueue.RemoveAt(i);
        return CubeQueue;
    }

    protected internal override void OnEnable()
    {
        var list = gameObject.runtime?.cameras;
        if (list == null) return;
        list.Add(this);
        list.Sort(static (a, b) => a.depth.CompareTo(b.depth));
    }

    protected internal override void OnDisable() { gameObject.runtime?.cameras.Remove(this); }
}
