using System.Numerics;

namespace CityDrive.Engine;

public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>One finger. Position in pixels with the origin at the bottom left of the screen.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);
