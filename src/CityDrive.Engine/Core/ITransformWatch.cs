namespace CityDrive.Engine;

/// <summary>Hears that a transform (or one of its ancestors) was moved.</summary>
internal interface ITransformWatch
{
    void Moved(Transform t);
}
