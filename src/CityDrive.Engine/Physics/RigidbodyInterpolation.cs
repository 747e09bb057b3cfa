namespace CityDrive.Engine;

/// <summary>
/// How a rigid body is drawn between physics steps. None shows the pose of the latest step; Interpolate shows the
/// pose blended between the last two steps by the time since, so a body moves on every frame at any frame rate
/// (it is drawn up to one step behind the simulation).
/// </summary>
public enum RigidbodyInterpolation { None, Interpolate }
