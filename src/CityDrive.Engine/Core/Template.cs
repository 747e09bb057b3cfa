namespace CityDrive.Engine;

/// <summary>A prefab: a named builder that makes a fresh object tree each time it is instantiated.</summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build) { this.name = name; _build = build; }

    public string name { get; }

    /// <summary>Builds the tree. Call through <see cref="GameObject.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion)"/> so that Awake runs after the whole tree exists.</summary>
    internal GameObject Build() => _build();

    public override string ToString() => name;
}
