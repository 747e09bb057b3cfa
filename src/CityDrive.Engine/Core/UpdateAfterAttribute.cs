namespace CityDrive.Engine;

/// <summary>
/// The component reads, in its per-frame handlers, what components of the named types write in theirs during the same
/// frame: each of them must have run its handlers first. The order itself comes from <see cref="UpdateOrderAttribute"/>
/// (or, on one object, from the order the components were added); <see cref="Wiring.CheckOrder"/> checks a built scene
/// against these declarations.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class UpdateAfterAttribute(params Type[] writers) : Attribute
{
    public IReadOnlyList<Type> writers { get; } = writers;
}
