namespace CityDrive.Engine;

/// <summary>
/// The sibling components a component cannot work without: each named type (or one derived from it) must sit on
/// the same object. The runtime logs a component whose sibling is missing when it wakes, and the wiring lint of the
/// tests checks every scene and template, so a missing part is found at once rather than read as a quiet null.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresAttribute(params Type[] siblings) : Attribute
{
    public IReadOnlyList<Type> siblings { get; } = siblings;
}
