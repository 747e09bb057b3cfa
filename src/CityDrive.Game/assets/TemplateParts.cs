using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Assets;

/// <summary>Building blocks that the car and bot templates share.</summary>
internal static class TemplateParts
{
    /// <summary>An empty child on the parent's layer, placed (and optionally turned) in the parent's space.</summary>
    public static GameObject Child(GameObject parent, string name, Vector3 pos, Quaternion? rot = null)
    {
        var go = new GameObject(name) { layer = parent.layer };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = pos;
        if (rot != null) go.transform.localRotation = rot.Value;
        return go;
    }
}
