namespace CityDrive.Engine;

/// <summary>
/// Where a component type's FixedUpdate, Update and LateUpdate run among the others: lower orders first; within one
/// order, components run in the order they were made. Undeclared types have order 0. Where it matters (the drive
/// input before the car reads it, the car before the camera that follows it) the order is declared here rather than
/// left to the order the objects happen to be built in.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class UpdateOrderAttribute(int order) : Attribute
{
    public int order { get; } = order;
}

/// <summary>The per-frame handlers that run in a declared order, in the order the frame runs them.</summary>
public enum FramePhase { FixedUpdate, Update, LateUpdate }
